using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Perch.Physics;

/// <summary>Grows the library's world-wide pair, island, sweep and step bookkeeping ahead of the bodies a scene brings.</summary>
/// <remarks>
/// The library keeps touching pairs in a table split into shards and recycles pair objects through a pool; it
/// splits islands with search queues, sweeps with one query per sweeping shape, and steps with working lists of
/// moved tree entries, pairs and islands. All of them start small and only ever grow: each time play reached a new
/// number of pairs, a new island size or more sweeping bodies, it allocated, a few bytes a frame in a crowded park
/// that died away only over tens of thousands of frames. They are sized here for twice the bodies simulated
/// whenever the count passes the last reserve, which happens while a scene is built, not in steady play.
/// Jitter2 2.13 offers no public way to size them, so the fields are found by name once per world; should a later
/// version rename them, that part of the reserve is skipped and only those growths come back. Only capacity
/// changes here: no pair, contact or island is made, and every list keeps its entries in their order, so the
/// simulation runs exactly as without it. Still left to grow in play: an island of more bodies than
/// <see cref="BodyCapacity"/> prepares, and one body (a ground) touching more shapes at once than ever before.
/// </remarks>
internal sealed class WorldCapacity
{
    // Pairs the stress park holds per body (foods in touching rows: ground and neighbours) with room to spare.
    private const int PAIRS_PER_BODY = 2;

    // Bodies a world is first reserved for; the constructor's pair reserve already covers this many.
    private const int FIRST_BODIES = 256;

    // Only bodies moved by code sweep, and only in a step whose hop reaches something new: characters, a few
    // in each hundred bodies. A sweep meets a handful of shapes on its way.
    private const int BODIES_PER_SWEEP = 8;
    private const int HITS_PER_SWEEP = 8;

    private const BindingFlags INSTANCE = BindingFlags.Instance | BindingFlags.NonPublic;
    private const BindingFlags STATIC = BindingFlags.Static | BindingFlags.NonPublic;

    // The sweep pass's lists, and the step's lists that hold up to one entry per body or pair.
    private static readonly string[] s_sweepListNames = ["ccdBodies", "ccdShapes", "ccdContacts", "ccdPairs", "ccdBodySet"];
    private static readonly string[] s_stepListNames =
        ["deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters", "inactivateIslands", "islandPool"];

    private readonly Dictionary<ArbiterKey, Arbiter>[]? _pairShards;
    private readonly Stack<Arbiter>? _pairPool;
    private readonly List<FieldInfo> _islandSearches = new(4);
    private readonly List<object> _sweepLists = new(8);
    private readonly IList? _sweepQueries;
    private readonly Func<object>? _newSweepQuery;
    private readonly FieldInfo? _sweepHits;
    private readonly List<object> _stepLists = new(8);
    private int _reservedBodies;

    public WorldCapacity(World world)
    {
        object? sharded = typeof(World).GetField("arbiters", INSTANCE)?.GetValue(world);
        _pairShards = sharded?.GetType().GetField("dictionaries", INSTANCE)?.GetValue(sharded) as Dictionary<ArbiterKey, Arbiter>[];
        _pairPool = typeof(World).GetField("arbiterPool", INSTANCE)?.GetValue(world) as Stack<Arbiter>;
        Type? islandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        if (islandHelper != null)
        {
            foreach (FieldInfo field in islandHelper.GetFields(STATIC))
            {
                if (field.FieldType == typeof(Queue<RigidBody>) || field.FieldType == typeof(List<RigidBody>))
                {
                    _islandSearches.Add(field);
                }
            }
        }

        // The sweep pass keeps its working lists, and one query (with its list of hits) per sweeping shape, from
        // step to step, growing them the first time more bodies sweep, or a query meets more hits, than before.
        foreach (string name in s_sweepListNames)
        {
            if (typeof(World).GetField(name, INSTANCE)?.GetValue(world) is { } list)
            {
                _sweepLists.Add(list);
            }
        }

        _sweepQueries = typeof(World).GetField("ccdQueries", INSTANCE)?.GetValue(world) as IList;
        Type? queryType = _sweepQueries?.GetType().GetGenericArguments()[0];
        ConstructorInfo? makeQuery = queryType?.GetConstructor(INSTANCE | BindingFlags.Public, [typeof(World)]);
        _sweepHits = queryType?.GetField("Hits", INSTANCE | BindingFlags.Public);
        if (makeQuery != null && _sweepHits != null)
        {
            _newSweepQuery = () => makeQuery.Invoke([world]);
        }

        // Working lists of the step that hold up to one entry per body or pair: bodies moved in the tree, pairs
        // waiting to be made or dropped, islands going to sleep and islands given back to the pool.
        object? tree = world.DynamicTree;
        AddStepList(tree.GetType().GetField("movedProxies", INSTANCE)?.GetValue(tree));
        foreach (string name in s_stepListNames)
        {
            AddStepList(typeof(World).GetField(name, INSTANCE)?.GetValue(world));
        }

        ReserveFor(FIRST_BODIES);
    }

    /// <summary>Makes room for the bookkeeping of <paramref name="bodies"/> bodies, when past the last reserve.</summary>
    /// <remarks>Called as bodies are made, so the growth falls in the scene's set-up; main thread only.</remarks>
    public void Reserve(int bodies)
    {
        if (bodies > _reservedBodies)
        {
            ReserveFor(2 * bodies);
        }
    }

    private void ReserveFor(int bodies)
    {
        _reservedBodies = bodies;
        int pairs = PAIRS_PER_BODY * _reservedBodies;
        int live = 0;
        if (_pairShards != null)
        {
            // Keys spread over the shards by hash, unevenly; half again of a fair share covers the fullest shard.
            int perShard = pairs / _pairShards.Length * 3 / 2;
            foreach (Dictionary<ArbiterKey, Arbiter> shard in _pairShards)
            {
                live += shard.Count;
                shard.EnsureCapacity(perShard);
            }
        }

        if (_pairPool != null)
        {
            // A pair object from the pool is filled in exactly as a new one would be.
            _pairPool.EnsureCapacity(pairs);
            for (int i = live + _pairPool.Count; i < pairs; i++)
            {
                _pairPool.Push(new Arbiter());
            }
        }

        // A split searches at most the bodies of one island, never more than the world holds. The search lists
        // belong to the thread that steps (this one), and are made on its first split unless they are here already.
        foreach (FieldInfo field in _islandSearches)
        {
            object? search = field.GetValue(null);
            if (search is Queue<RigidBody> queue)
            {
                queue.EnsureCapacity(_reservedBodies);
            }
            else if (search is List<RigidBody> list)
            {
                list.Capacity = Math.Max(list.Capacity, _reservedBodies);
            }
            else if (search == null)
            {
                field.SetValue(null, field.FieldType == typeof(Queue<RigidBody>)
                    ? new Queue<RigidBody>(_reservedBodies)
                    : new List<RigidBody>(_reservedBodies));
            }
        }

        ReserveSweeps(_reservedBodies / BODIES_PER_SWEEP);
        foreach (object list in _stepLists)
        {
            Grow(list, pairs);
        }
    }

    private void AddStepList(object? list)
    {
        if (list != null)
        {
            _stepLists.Add(list);
        }
    }

    // Lists, stacks and the library's own bag keep their entries in one array that only grows; a longer array
    // with the same entries in the same order is what the next growth would have made.
    private static void Grow(object list, int length)
    {
        Type type = list.GetType();
        if (type.GetMethod("EnsureCapacity", [typeof(int)]) is { } ensure)
        {
            ensure.Invoke(list, [length]);
            return;
        }

        FieldInfo? field = type.GetField("array", INSTANCE);
        if (field?.GetValue(list) is Array array && array.Length < length)
        {
            var longer = Array.CreateInstance(array.GetType().GetElementType()!, length);
            Array.Copy(array, longer, array.Length);
            field.SetValue(list, longer);
        }
    }

    private void ReserveSweeps(int sweeps)
    {
        foreach (object list in _sweepLists)
        {
            switch (list)
            {
                case List<RigidBody> bodies:
                    bodies.Capacity = Math.Max(bodies.Capacity, sweeps);
                    break;
                case List<Jitter2.Collision.Shapes.RigidBodyShape> shapes:
                    shapes.Capacity = Math.Max(shapes.Capacity, sweeps);
                    break;
                case List<Arbiter> contacts:
                    contacts.Capacity = Math.Max(contacts.Capacity, sweeps * HITS_PER_SWEEP);
                    break;
                case Dictionary<ArbiterKey, Arbiter> pairs:
                    pairs.EnsureCapacity(sweeps * HITS_PER_SWEEP);
                    break;
                case HashSet<RigidBody> set:
                    set.EnsureCapacity(sweeps);
                    break;
            }
        }

        if (_sweepQueries == null || _newSweepQuery == null)
        {
            return;
        }

        // A query made here is the same as one the pass would make when it first needs it.
        while (_sweepQueries.Count < sweeps)
        {
            _sweepQueries.Add(_newSweepQuery());
        }

        foreach (object query in _sweepQueries)
        {
            if (_sweepHits!.GetValue(query) is IList hits && hits.GetType().GetProperty("Capacity") is { } capacity
                && (int)capacity.GetValue(hits)! < HITS_PER_SWEEP)
            {
                capacity.SetValue(hits, HITS_PER_SWEEP);
            }
        }
    }
}
