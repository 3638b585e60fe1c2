namespace Perch.Scenes;

/// <summary>
/// The names references of one file can use: its top-level objects as written and its ids. Used while
/// compiling to check references; at build time each instance gets a <see cref="BuildScope"/> for it.
/// </summary>
internal sealed class FileScope(string file)
{
    private readonly Dictionary<string, NodePlan> _topLevel = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NodePlan> _ids = new(StringComparer.Ordinal);

    public string File { get; } = file;

    /// <summary>Records a top-level object; with duplicate names the first one wins, as in a path lookup.</summary>
    public void AddTopLevel(string name, NodePlan node) => _topLevel.TryAdd(name, node);

    /// <summary>Records an id; false when the file already uses it.</summary>
    public bool AddId(string id, NodePlan node) => _ids.TryAdd(id, node);

    public NodePlan? FindTopLevel(string name) => _topLevel.GetValueOrDefault(name);

    public NodePlan? FindId(string id) => _ids.GetValueOrDefault(id);
}
