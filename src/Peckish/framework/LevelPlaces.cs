using System.Text.Json;
using Perch.Core;

namespace Peckish.Framework;

/// <summary>
/// The place of each level scene of the build (the text id its <see cref="LevelService"/> writes as <c>place</c>),
/// read from the scene file's text without building the scene, and kept once read.
/// </summary>
/// <remarks>
/// The level select lists every level, and building twenty or more scenes to name their places would take
/// seconds; one small file read and parse per level, the first time it is asked for, costs a millisecond or so.
/// The service is looked for among the scene's own objects and their children, as levels write it; a scene that
/// gets it from a template has no place here. Main thread only.
/// </remarks>
public sealed class LevelPlaces
{
    private static readonly string[] s_serviceTypes = [nameof(LevelService), typeof(LevelService).FullName!];
    private static readonly string[] s_fieldNames = ["place", "_place"];

    private readonly Engine _engine;
    private readonly Dictionary<string, string?> _byPath = new(StringComparer.Ordinal);

    /// <summary>Reads the scene files of <paramref name="engine"/>'s build.</summary>
    public LevelPlaces(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    /// <summary>
    /// The place id of the level scene at <paramref name="buildIndex"/>; null outside the build or when the file
    /// names none, cannot be read or is not well-formed (its loading reports that).
    /// </summary>
    public string? Of(int buildIndex)
    {
        IReadOnlyList<string> build = _engine.Scenes.Settings.BuildList;
        if (buildIndex < 0 || buildIndex >= build.Count)
        {
            return null;
        }

        string path = build[buildIndex];
        if (!_byPath.TryGetValue(path, out string? place))
        {
            place = Read(path);
            _byPath[path] = place;
        }

        return place;
    }

    private string? Read(string path)
    {
        string? text = _engine.Resources.Load<string>(path);
        if (text is null)
        {
            return null;
        }

        // The text is only needed here; the scene loader reads the file itself.
        _engine.Resources.Unload(text);
        return FromSceneText(text);
    }

    /// <summary>The place written on the first <see cref="LevelService"/> of a scene file's text; null for none.</summary>
    internal static string? FromSceneText(string text)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(text, ContentJson.DocumentOptions);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("objects", out JsonElement objects)
                ? FindInList(objects)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? FindInList(JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        foreach (JsonElement item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                continue;
            }

            if (item.TryGetProperty("components", out JsonElement components) && FindInComponents(components, out string? place))
            {
                return place;
            }

            if (item.TryGetProperty("children", out JsonElement children) && FindInList(children) is string inChild)
            {
                return inChild;
            }
        }

        return null;
    }

    // True once a level service is found, whether or not it names a place: the first one is the level's.
    private static bool FindInComponents(JsonElement components, out string? place)
    {
        place = null;
        if (components.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        foreach (JsonElement component in components.EnumerateArray())
        {
            if (component.ValueKind != JsonValueKind.Object
                || !component.TryGetProperty("type", out JsonElement type)
                || type.ValueKind != JsonValueKind.String
                || Array.IndexOf(s_serviceTypes, type.GetString()) < 0)
            {
                continue;
            }

            foreach (string field in s_fieldNames)
            {
                if (component.TryGetProperty(field, out JsonElement value) && value.ValueKind == JsonValueKind.String)
                {
                    string? written = value.GetString();
                    place = string.IsNullOrEmpty(written) ? null : written;
                    break;
                }
            }

            return true;
        }

        return false;
    }
}
