using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Perch.Physics;

/// <summary>Grows the library's world-wide pair and island bookkeeping ahead of the bodies a scene brings.</summary>
/// <remarks>
/// The library keeps touching pairs in a table split into shards, recycles pair objects through a pool, and splits
/// islands with search queues, all of which start small and only ever grow: each time play reached a new number of
/// pairs (or a new island size) it allocated, a few bytes a frame in a crowded scene that died away only over tens of
/// thousands of frames. They are sized here for twice the bodies simulated whenever the count passes the last reserve,
/// which happens while a scene is built, not in steady play. Jitter2 2.13 offers no public way to size them, so the
/// fields are found by name once per world; should a later version rename them, that part of the reserve is skipped.
/// Only capacity changes here: no pair, contact or island is made, so the simulation runs exactly as without it.
/// </remarks>
internal sealed class WorldCapacity
{
    // Pairs the stress park holds per body (foods in touching rows: ground and neighbours) with room to spare.
    private const int PAIRS_PER_BODY = 2;

    // Bodies a world is first reserved for; the constructor's pair reserve already covers this many.
    private const int FIRST_BODIES = 256;

    private const BindingFlags INSTANCE = BindingFlags.Instance | BindingFlags.NonPublic;
    private const BindingFlags STATIC = BindingFlags.Static | BindingFlags.NonPublic;

    private readonly Dictionary<ArbiterKey, Arbiter>[]? _pairShards;
    private readonly Stack<Arbiter>? _pairPool;
    private readonly List<FieldInfo> _islandSearches = new(4);
    private int _reservedBodies = FIRST_BODIES;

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
    }

    /// <summary>Bodies the bookkeeping is sized for now.</summary>
    public int ReservedBodies => _reservedBodies;

    /// <summary>Makes room for pairs and island searches of <paramref name="bodies"/> bodies, when past the last reserve.</summary>
    public void Reserve(int bodies)
    {
        if (bodies <= _reservedBodies)
        {
            return;
        }

        _reservedBodies = 2 * bodies;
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
    }
}
