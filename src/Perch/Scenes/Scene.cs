using Perch.Core;

namespace Perch.Scenes;

/// <summary>A loaded scene: a named set of root objects, from a scene file of the build or made at run time.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex, string path)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
    }

    /// <summary>The scene's name (its file name without extension).</summary>
    public string Name { get; }

    /// <summary>Its place in the build list, or −1 for a scene made at run time.</summary>
    public int BuildIndex { get; }

    /// <summary>The scene file's path relative to the content root, or empty.</summary>
    public string Path { get; }

    /// <summary>True from when its objects exist until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>The root objects, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Adds the root objects to <paramref name="results"/>.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.AddRange(_roots);
    }

    /// <inheritdoc />
    public override string ToString() => Name + " (" + BuildIndex + ")";

    internal void AddRoot(SceneObject root) => _roots.Add(root);

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);
}
