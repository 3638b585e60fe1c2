using Perch.Core;

namespace Peckish.Framework;

/// <summary>
/// The active objects of every loaded scene sorted by tag, each tag's in the order of
/// <see cref="Engine.GetActiveObjects"/> (scenes in load order, then depth first), made again only after objects
/// have come, gone, moved or changed tag (<see cref="Engine.HierarchyVersion"/>).
/// </summary>
/// <remarks>
/// Every neck of a level collects its candidates at load and a ring goal looks for its pieces every frame; one walk
/// of the scenes serves them all instead of one walk each. The lists are dropped at the end of a frame in which
/// objects came or went, so no unloaded scene is kept alive by them. Main thread only; allocates only while its
/// lists grow.
/// </remarks>
public sealed class TaggedObjects : EngineSystem
{
    private readonly Dictionary<string, List<Entry>> _byTag = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _walk = new(1024);
    private readonly List<List<Entry>> _merging = new(4);
    private readonly List<int> _cursors = new(4);
    private long _builtVersion = -1;

    /// <summary>Walks of the scenes so far (for tools and tests).</summary>
    public int BuildCount { get; private set; }

    /// <summary>True when the objects have not come, gone, moved or changed tag since <paramref name="version"/>.</summary>
    public bool IsUnchangedSince(long version) => Engine.HierarchyVersion == version;

    /// <summary>
    /// Adds to <paramref name="results"/> every active object whose tag is one of <paramref name="tags"/> (exact,
    /// case-sensitive; a tag named twice counts once), in the order of <see cref="Engine.GetActiveObjects"/>.
    /// </summary>
    public void Collect(IReadOnlyList<string> tags, List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(tags);
        ArgumentNullException.ThrowIfNull(results);
        Refresh();
        _merging.Clear();
        _cursors.Clear();
        for (int i = 0; i < tags.Count; i++)
        {
            if (tags[i] is not null && !IsNamedBefore(tags, i) && _byTag.TryGetValue(tags[i], out List<Entry>? list) && list.Count > 0)
            {
                _merging.Add(list);
                _cursors.Add(0);
            }
        }

        // Each tag's list is in walk order already; merging them by that order gives the walk's own order.
        while (true)
        {
            int next = -1;
            int nextOrder = int.MaxValue;
            for (int k = 0; k < _merging.Count; k++)
            {
                if (_cursors[k] < _merging[k].Count && _merging[k][_cursors[k]].Order < nextOrder)
                {
                    next = k;
                    nextOrder = _merging[k][_cursors[k]].Order;
                }
            }

            if (next < 0)
            {
                break;
            }

            results.Add(_merging[next][_cursors[next]].Object);
            _cursors[next]++;
        }

        _merging.Clear();
    }

    /// <inheritdoc />
    protected override void OnEndFrame()
    {
        if (_builtVersion >= 0 && Engine.HierarchyVersion != _builtVersion)
        {
            Drop();
        }
    }

    private static bool IsNamedBefore(IReadOnlyList<string> tags, int index)
    {
        for (int i = 0; i < index; i++)
        {
            if (string.Equals(tags[i], tags[index], StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private void Refresh()
    {
        if (_builtVersion == Engine.HierarchyVersion)
        {
            return;
        }

        Drop();
        Engine.GetActiveObjects(_walk);
        for (int i = 0; i < _walk.Count; i++)
        {
            SceneObject o = _walk[i];
            if (o.Tag is null)
            {
                // Equal to no tag anyone can watch.
                continue;
            }

            if (!_byTag.TryGetValue(o.Tag, out List<Entry>? list))
            {
                list = new List<Entry>();
                _byTag[o.Tag] = list;
            }

            list.Add(new Entry(i, o));
        }

        _walk.Clear();
        _builtVersion = Engine.HierarchyVersion;
        BuildCount++;
    }

    private void Drop()
    {
        foreach (List<Entry> list in _byTag.Values)
        {
            list.Clear();
        }

        _builtVersion = -1;
    }

    private readonly record struct Entry(int Order, SceneObject Object);
}
