using Perch.Core;

namespace Perch.Scenes;

/// <summary>The objects one built instance of a file registered, for resolving that file's references.</summary>
internal sealed class BuildScope
{
    private readonly Dictionary<string, SceneObject> _topLevel = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _ids = new(StringComparer.Ordinal);

    public void Add(ScopeEntry entry, SceneObject created)
    {
        if (entry.TopLevelName != null)
        {
            _topLevel.TryAdd(entry.TopLevelName, created);
        }

        if (entry.Id != null)
        {
            _ids.TryAdd(entry.Id, created);
        }
    }

    public SceneObject? FindTopLevel(string name) => _topLevel.GetValueOrDefault(name);

    public SceneObject? FindId(string id) => _ids.GetValueOrDefault(id);
}

/// <summary>
/// The scopes open at one point of a build: an immutable chain, innermost first. Template instances push
/// their own scope, so two instances of one template never see each other's objects.
/// </summary>
internal sealed class BuildScopes
{
    private readonly FileScope _key;
    private readonly BuildScope _scope;
    private readonly BuildScopes? _outer;

    public BuildScopes(FileScope key, BuildScope scope, BuildScopes? outer)
    {
        _key = key;
        _scope = scope;
        _outer = outer;
    }

    public BuildScopes Push(FileScope inner) => new(inner, new BuildScope(), this);

    public BuildScope? Find(FileScope file)
    {
        for (BuildScopes? s = this; s != null; s = s._outer)
        {
            if (s._key == file)
            {
                return s._scope;
            }
        }

        return null;
    }
}
