using System.Numerics;
using System.Text.Json;
using Perch.Core;

namespace Perch.Scenes;

/// <summary>
/// The project settings from content/project.json: build list, tags, layers and their collision matrix,
/// physics step, window defaults, and free-form navigation and mixer sections.
/// </summary>
/// <remarks>
/// Read once when the engine starts; immutable afterwards, so any thread may read it. A broken file is
/// a broken build, so loading throws <see cref="InvalidDataException"/> with the key that is wrong.
/// </remarks>
public sealed partial class ProjectSettings
{
    /// <summary>Number of layers; layer numbers run 0..31.</summary>
    public const int LAYER_COUNT = 32;

    /// <summary>Content path of the settings file.</summary>
    public const string FILE_PATH = "content/project.json";

    private static readonly string[] s_standardTags = ["Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController"];

    private readonly string[] _buildList;
    private readonly string[] _tags;
    private readonly string[] _layers;

    // One bit per layer pair: bit b of _ignoreMask[a] set means layers a and b do not collide.
    private readonly uint[] _ignoreMask;

    private ProjectSettings(string[] buildList, string[] tags, string[] layers, uint[] ignoreMask)
    {
        _buildList = buildList;
        _tags = tags;
        _layers = layers;
        _ignoreMask = ignoreMask;
    }

    /// <summary>Settings for a run with no project file: empty build list, the standard tags and layers.</summary>
    public static ProjectSettings Default { get; } = Parse("{}", "(defaults)");

    /// <summary>Scene files in build order; a scene's build index is its place in this list.</summary>
    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>Tags objects may carry; "Untagged" and the other standard tags are always present.</summary>
    public IReadOnlyList<string> Tags => _tags;

    /// <summary>Seconds per fixed physics step (default 0.02).</summary>
    public float FixedStepSeconds { get; private init; }

    /// <summary>Most fixed steps run in one frame before the rest of the accumulated time is dropped (default 8).</summary>
    public int MaxStepsPerFrame { get; private init; }

    /// <summary>Gravity in metres per second squared (default (0, −9.81, 0)).</summary>
    public Vector3 Gravity { get; private init; }

    /// <summary>Default window width in pixels (540).</summary>
    public int WindowWidth { get; private init; }

    /// <summary>Default window height in pixels (960).</summary>
    public int WindowHeight { get; private init; }

    /// <summary>The window's title ("window.title"); the engine names no game, so it is empty when the file gives none.</summary>
    public string WindowTitle { get; private init; } = "";

    /// <summary>
    /// Scene, template, data-asset and clip files larger than this are refused by name before they are read
    /// ("content.maxFileBytes", default 4 MiB): a damaged or runaway file must not take the game's memory.
    /// </summary>
    public long MaxContentFileBytes { get; private init; }
    /// <summary>True to smooth edges with 4x multisampling (default). Costs a weak machine several milliseconds a frame.</summary>
    public bool IsMultisampled { get; private init; }

    /// <summary>The "navigationAreas" section as written (an empty object when absent).</summary>
    public JsonElement NavigationAreas { get; private init; }

    /// <summary>The "audioMixer" section as written (an empty object when absent).</summary>
    public JsonElement AudioMixer { get; private init; }

    /// <summary>Reads and checks a settings file.</summary>
    /// <exception cref="InvalidDataException">The file is missing, malformed or has a wrong value.</exception>
    public static ProjectSettings Load(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        string json;
        try
        {
            json = File.ReadAllText(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"PROJECT: cannot read {filePath}: {e.Message}", e);
        }

        return Parse(json, filePath);
    }

    /// <summary>Checks settings given as JSON text; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="InvalidDataException">The text is malformed or has a wrong value.</exception>
    public static ProjectSettings Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(source);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ContentJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            throw Fail(source, null, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}");
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(source, null, "the file must hold one JSON object");
            }

            var layers = ReadLayers(source, root);
            var (step, maxSteps, gravity) = ReadPhysics(source, root);
            var (width, height, title, isMultisampled) = ReadWindow(source, root);
            return new ProjectSettings(ReadBuildList(source, root), ReadTags(source, root), layers, ReadIgnoreMatrix(source, root, layers))
            {
                FixedStepSeconds = step,
                MaxStepsPerFrame = maxSteps,
                Gravity = gravity,
                WindowWidth = width,
                WindowHeight = height,
                WindowTitle = title,
                MaxContentFileBytes = ReadMaxContentFileBytes(source, root),
                IsMultisampled = isMultisampled,
                NavigationAreas = ReadFreeForm(source, root, "navigationAreas"),
                AudioMixer = ReadFreeForm(source, root, "audioMixer"),
            };
        }
    }

    /// <summary>The name of a layer, or an empty string when it has none.</summary>
    public string LayerToName(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LAYER_COUNT);
        return _layers[layer];
    }

    /// <summary>The number of the layer with this name, or −1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
        {
            return -1;
        }

        return Array.IndexOf(_layers, name);
    }

    /// <summary>Whether this tag is declared.</summary>
    public bool HasTag(string tag) => Array.IndexOf(_tags, tag) >= 0;

    /// <summary>Whether bodies on these two layers collide (every pair does unless the matrix lists it).</summary>
    public bool LayersCollide(int layerA, int layerB)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layerA);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerA, LAYER_COUNT);
        ArgumentOutOfRangeException.ThrowIfNegative(layerB);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerB, LAYER_COUNT);
        return (_ignoreMask[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, one bit per layer.</summary>
    public uint CollisionMask(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LAYER_COUNT);
        return ~_ignoreMask[layer];
    }
}
