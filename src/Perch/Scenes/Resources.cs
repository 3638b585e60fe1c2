using System.Text.Json;
using Perch.Core;

namespace Perch.Scenes;

/// <summary>
/// Designer assets by path: data assets (JSON files deserialised into a class), text files, templates, and any
/// asset type a subsystem registers a loader for. Each asset loads once and is cached until unloaded.
/// </summary>
/// <remarks>
/// <para>Resource paths are relative to <c>content/resources/</c> and name the file without its extension:
/// <c>Load&lt;DataAsset&gt;("Vornel/Localisation/Data/English")</c> reads
/// <c>content/resources/Vornel/Localisation/Data/English.json</c>. A path starting with <c>content/</c> is a
/// full content path instead. A missing file gives null, never an exception; a malformed one is logged once
/// and gives null. Data assets bind the type's <see cref="DesignerAttribute"/> fields (or, for a type with none,
/// its public fields and settable properties), exactly like components in scene files.</para>
/// <para>Thread-safe: scenes loaded asynchronously use it from a worker thread. The objects it returns are
/// shared and owned by it; treat them as read-only.</para>
/// </remarks>
public sealed class Resources
{
    /// <summary>Folder of resources inside the content folder.</summary>
    public const string RESOURCES_FOLDER = "content/resources/";

    private readonly object _sync = new();
    private readonly Engine _engine;
    private readonly Func<ProjectSettings> _settings;
    private readonly Dictionary<(string File, Type Type), object?> _assets = new();
    private readonly Dictionary<string, TemplateEntry> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<string, object?>> _loaders = new();
    private readonly HashSet<string> _inProgress = new(StringComparer.Ordinal);

    internal Resources(Engine engine, Func<ProjectSettings> settings)
    {
        _engine = engine;
        _settings = settings;
    }

    /// <summary>Loads (or returns the cached) asset at <paramref name="path"/>; null when there is none.</summary>
    /// <typeparam name="T"><c>string</c> for a text file, <see cref="Template"/>, a type with a registered loader,
    /// or any class with a parameterless constructor for a JSON data asset.</typeparam>
    public T? Load<T>(string path)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = FindFile(path, typeof(T));
        if (file == null)
        {
            return null;
        }

        try
        {
            return (T?)LoadFile(file.Value.Full, file.Value.Content, typeof(T));
        }
        catch (Exception e) when (e is SceneFormatException or DesignerValueException)
        {
            // Cache the failure so a broken file is reported once, not on every call.
            lock (_sync)
            {
                _assets[(file.Value.Full, typeof(T))] = null;
            }

            _engine.Log.Error(e is SceneFormatException ? e.Message : "RESOURCES: " + file.Value.Content + ": " + e.Message + ".");
            return null;
        }
    }

    /// <summary>Loads the template file at a content path ("content/templates/crumbs.json"); null (logged) on failure.</summary>
    public Template? LoadTemplate(string contentPath)
    {
        ArgumentNullException.ThrowIfNull(contentPath);
        var template = GetTemplateForCompile(contentPath, out var problem);
        if (template == null)
        {
            _engine.Log.Error(problem is SceneFormatException ? problem.Message : "SCENES: " + problem!.Message + ".");
            return null;
        }

        return template.Template;
    }

    /// <summary>Releases a loaded asset; the next load of its path reads the file again.</summary>
    public void Unload(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        lock (_sync)
        {
            foreach (var (key, value) in _assets)
            {
                if (ReferenceEquals(value, asset))
                {
                    _assets.Remove(key);
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Registers how files become assets of type <typeparamref name="T"/> (textures, fonts, clips). The loader gets
    /// the full file path of a content path written in a file, or of a resource path with any extension it
    /// finds; it returns null when the file is not usable. It may be called on a worker thread.
    /// </summary>
    public void RegisterLoader<T>(Func<string, T?> load)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        lock (_sync)
        {
            _loaders[typeof(T)] = load;
        }
    }

    /// <summary>True when <see cref="RegisterLoader{T}"/> was called for this type.</summary>
    internal bool HasLoader(Type type)
    {
        lock (_sync)
        {
            return _loaders.ContainsKey(type);
        }
    }

    /// <summary>A template for a template instance or field; null with the problem (a located error where possible).</summary>
    internal TemplateEntry? GetTemplateForCompile(string contentPath, out Exception? problem)
    {
        var full = ContentPath.Resolve(_engine, contentPath, out var pathProblem);
        if (full == null)
        {
            problem = new DesignerValueException(pathProblem!);
            return null;
        }

        lock (_sync)
        {
            if (_templates.TryGetValue(full, out var cached))
            {
                problem = cached.Error;
                return cached.Error == null ? cached : null;
            }

            if (!_inProgress.Add(full))
            {
                problem = new DesignerValueException($"the template {contentPath} instances itself");
                return null;
            }

            try
            {
                var entry = CompileTemplate(full, contentPath);
                _templates[full] = entry;
                problem = entry.Error;
                return entry.Error == null ? entry : null;
            }
            finally
            {
                _inProgress.Remove(full);
            }
        }
    }

    /// <summary>An asset for a field of a scene, template or data asset, written as a content path.</summary>
    /// <exception cref="DesignerValueException">The path is bad or the asset does not load.</exception>
    internal object GetAssetForField(string contentPath, Type type)
    {
        var full = ContentPath.Resolve(_engine, contentPath, out var problem)
            ?? throw new DesignerValueException(problem!);
        if (type == typeof(Template))
        {
            var template = GetTemplateForCompile(contentPath, out var templateProblem);
            return template?.Template ?? throw (templateProblem is SceneFormatException located
                ? new DesignerValueException("the template does not load (" + located.Message + ")")
                : (DesignerValueException)templateProblem!);
        }

        if (!File.Exists(full))
        {
            throw new DesignerValueException($"there is no file {contentPath}");
        }

        try
        {
            return LoadFile(full, contentPath, type) ?? throw new DesignerValueException($"{contentPath} is not a usable {type.Name}");
        }
        catch (SceneFormatException e)
        {
            throw new DesignerValueException("the asset does not load (" + e.Message + ")");
        }
    }

    private (string Full, string Content)? FindFile(string path, Type type)
    {
        string? full;
        string content;
        string? problem;
        if (path.StartsWith(ContentPath.PREFIX, StringComparison.Ordinal))
        {
            content = path;
            full = ContentPath.Resolve(_engine, path, out problem);
        }
        else
        {
            content = RESOURCES_FOLDER + path;
            full = ContentPath.Resolve(_engine, content, out problem);
        }

        if (full == null)
        {
            _engine.Log.Warning("RESOURCES: " + problem + "; nothing loaded.");
            return null;
        }

        if (File.Exists(full))
        {
            return (full, content);
        }

        // Resource paths leave the extension out: data assets and templates are .json, text may be either.
        string[] extensions = type == typeof(string) ? [".txt", ".json"] : [".json"];
        foreach (var extension in extensions)
        {
            if (File.Exists(full + extension))
            {
                return (full + extension, content + extension);
            }
        }

        if (_loaders.ContainsKey(type))
        {
            var folder = Path.GetDirectoryName(full);
            var name = Path.GetFileName(full) + ".";
            if (folder != null && Directory.Exists(folder))
            {
                foreach (var candidate in Directory.EnumerateFiles(folder, name + "*"))
                {
                    return (candidate, content + Path.GetExtension(candidate));
                }
            }
        }

        return null;
    }

    private object? LoadFile(string full, string contentPath, Type type)
    {
        lock (_sync)
        {
            var key = (full, type);
            if (_assets.TryGetValue(key, out var cached))
            {
                return cached;
            }

            if (type == typeof(Template))
            {
                return GetTemplateForCompile(contentPath, out var problem)?.Template
                    ?? throw (problem as SceneFormatException ?? new SceneFormatException(contentPath, problem!.Message));
            }

            if (!_inProgress.Add(full))
            {
                throw new SceneFormatException(contentPath, "the asset refers back to itself");
            }

            try
            {
                if (_loaders.ContainsKey(type))
                {
                    CheckLoaderFileSize(full, contentPath);
                }

                var asset = _loaders.TryGetValue(type, out var loader) ? loader(full)
                    : type == typeof(string) ? ReadText(full, contentPath)
                    : ReadDataAsset(full, contentPath, type);
                _assets[key] = asset;
                return asset;
            }
            finally
            {
                _inProgress.Remove(full);
            }
        }
    }

    private object ReadDataAsset(string full, string contentPath, Type type)
    {
        var text = ReadText(full, contentPath);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ContentJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new SceneFormatException(contentPath, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}");
        }

        using (document)
        {
            try
            {
                return DesignerValueReader.ReadRecord(document.RootElement, type, new AssetContext(this)).Create(null)!;
            }
            catch (DesignerValueException e)
            {
                throw new SceneFormatException(contentPath, null, type.Name, null, e.Message);
            }
        }
    }

    private string ReadText(string full, string contentPath) => ContentFile.ReadText(full, contentPath, _settings().MaxContentFileBytes);

    private void CheckLoaderFileSize(string full, string contentPath)
    {
        try
        {
            ContentFile.CheckSize(full, contentPath, _settings().MaxContentFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFormatException(contentPath, "cannot be read: " + e.Message);
        }
    }

    private TemplateEntry CompileTemplate(string full, string contentPath)
    {
        try
        {
            if (!File.Exists(full))
            {
                return new TemplateEntry(null, new DesignerValueException($"there is no template file {contentPath}"));
            }

            var data = SceneFileReader.ReadTemplate(contentPath, ReadText(full, contentPath));
            var compiled = SceneCompiler.Compile(this, _settings(), data, isTemplate: true);

            // Templates compile once per run, so their contained problems are told once, here.
            foreach (var problem in compiled.Problems)
            {
                _engine.Log.Error(problem);
            }

            return new TemplateEntry(new Template(compiled), null);
        }
        catch (SceneFormatException e)
        {
            return new TemplateEntry(null, e);
        }
    }

    /// <summary>A cached template, or the error that stopped it loading.</summary>
    internal sealed record TemplateEntry(Template? Template, Exception? Error)
    {
        public NodePlan Root => Template!.File!.Roots[0];
    }

    /// <summary>Data assets hold values and assets, never references into a scene.</summary>
    private sealed class AssetContext(Resources resources) : IDesignerValueContext
    {
        public ValuePlan Reference(string text, Type fieldType) =>
            throw new DesignerValueException($"a data asset cannot reference scene objects (\"{text}\")");

        public object? Asset(string path, Type fieldType)
        {
            try
            {
                return resources.GetAssetForField(path, fieldType);
            }
            catch (DesignerValueException e) when (resources.HasLoader(fieldType) && path.StartsWith(ContentPath.PREFIX, StringComparison.Ordinal))
            {
                // As in scenes: a sound, texture or font that does not load leaves its field empty.
                resources._engine.Log.Error("RESOURCES: " + e.Message + "; the field is left empty.");
                return null;
            }
        }

        public bool HasAssetLoader(Type fieldType) => resources.HasLoader(fieldType);
    }
}
