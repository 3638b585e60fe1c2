namespace Perch.Scenes;

/// <summary>
/// A scene or template file as parsed: plain data, no engine objects, safe to build on any thread.
/// </summary>
/// <remarks>
/// A scene file holds any number of top-level objects; a template file holds exactly one. Field values
/// stay as JSON until the file is compiled against the component types.
/// </remarks>
internal sealed class SceneData
{
    public SceneData(string path, IReadOnlyList<ObjectData> roots)
    {
        Path = path;
        Roots = roots;
    }

    /// <summary>Content path the file was read from, used in every error about it.</summary>
    public string Path { get; }

    /// <summary>Top-level objects in file order.</summary>
    public IReadOnlyList<ObjectData> Roots { get; }
}
