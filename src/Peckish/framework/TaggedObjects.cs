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
        if (IsWatchingUntagged(tags))
        {
            CollectByWalk(tags, results);
            return;
        }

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

    private static bool IsWatchingUntagged(IReadOnlyList<string> tags)
    {
        for (int i = 0; i < tags.Count; i++)
        {
            if (string.Equals(tags[i], SceneObject.UNTAGGED, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasAny(SceneObject o, IReadOnlyList<string> tags)
    {
        for (int i = 0; i < tags.Count; i++)
        {
            if (tags[i] is not null && o.CompareTag(tags[i]))
            {
                return true;
            }
        }

        return false;
    }

    // The lists leave out the untagged majority; whoever watches for "Untagged" walks the scenes as before.
    private void CollectByWalk(IReadOnlyList<string> tags, List<SceneObject> results)
    {
        Engine.GetActiveObjects(_walk);
        for (int i = 0; i < _walk.Count; i++)
        {
            if (HasAny(_walk[i], tags))
            {
                results.Add(_walk[i]);
            }
        }

        _walk.Clear();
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
        string? lastTag = null;
        List<Entry>? lastList = null;
        for (int i = 0; i < _walk.Count; i++)
        {
            SceneObject o = _walk[i];

            // Most objects carry no tag, and nobody watches for that: they are left out (see Collect).
            if (o.Tag is null || string.Equals(o.Tag, SceneObject.UNTAGGED, StringComparison.Ordinal))
            {
                continue;
            }

            // Neighbours in the walk often share a tag (the pieces of one ring): no lookup for those.
            if (lastList is null || !string.Equals(o.Tag, lastTag, StringComparison.Ordinal))
            {
                if (!_byTag.TryGetValue(o.Tag, out lastList))
                {
                    lastList = new List<Entry>();
                    _byTag[o.Tag] = lastList;
                }

                lastTag = o.Tag;
            }

            lastList.Add(new Entry(i, o));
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
