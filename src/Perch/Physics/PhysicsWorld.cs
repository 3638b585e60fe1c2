using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Perch.Physics;

/// <summary>The engine's physics layer: bodies, shapes, layers, one fixed step, trigger reports and ray casts.</summary>
/// <remarks>
/// The only type (with its helpers in this folder) that talks to the physics library. Everything runs on the
/// main thread: create, change and destroy bodies between steps, never from another thread. A steady step
/// allocates nothing. Dispose it with the scene or engine that owns it.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private const float DEFAULT_STEP = 0.02f;

    // More touching pairs than a level holds at once; see ReserveContactPairs.
    private const int RESERVED_CONTACT_PAIRS = 512;

    private readonly List<PhysicsBody> _simulated = new(256);
    private readonly List<PhysicsBody> _driveQueue = new(64);
    private readonly List<PhysicsBody> _drivenLastStep = new(64);
    private readonly List<PhysicsBody> _forceQueue = new(64);
    private readonly List<Arbiter> _contactScratch = new(16);
    [ThreadStatic]
    private static bool s_isNarrowPhaseWarm;

    private readonly LayerFilter _filter;
    private readonly WorldCapacity _capacity;
    private bool _layersChanged;
    private bool _isDisposed;

    /// <summary>Creates an empty world with gravity (0, −9.81, 0) and every layer pair colliding.</summary>
    public PhysicsWorld()
    {
        Jitter = new World();
        Layers = new LayerCollisionMatrix();
        Layers.Changed += OnLayersChanged;
        _filter = new LayerFilter(Layers);
        Jitter.BroadPhaseFilter = _filter;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        ReserveContactPairs();
        _capacity = new WorldCapacity(Jitter);
        WarmNarrowPhase();
    }

    /// <summary>Which layers collide (and which solid shapes each trigger reports).</summary>
    public LayerCollisionMatrix Layers { get; }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => Jitter.Gravity;
        set => Jitter.Gravity = value;
    }

    /// <summary>Whether ray casts hit trigger shapes unless told otherwise; on by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of bodies in the simulation.</summary>
    public int SimulatedBodyCount => _simulated.Count;

    internal World Jitter { get; }

    // Simulated dynamic bodies free to turn about a level axis. Extra contact points across touching faces only
    // steady a body that can rock or tip; one that can only slide and yaw comes to rest the same on one point a
    // step, so while no body can tip the collision pass skips making them.
    internal int TippingBodies { get; set; }

    // Step length the drag factors were last computed for.
    internal float DampingStep { get; private set; } = DEFAULT_STEP;

    /// <summary>Creates a body at a pose; add shapes to it with <see cref="PhysicsBody.AddShape"/>.</summary>
    public PhysicsBody CreateBody(BodyKind kind, Vector3 position, Quaternion rotation)
    {
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        return new PhysicsBody(this, kind, position, rotation);
    }

    /// <summary>Creates a body at a position with no rotation.</summary>
    public PhysicsBody CreateBody(BodyKind kind, Vector3 position) => CreateBody(kind, position, Quaternion.Identity);

    /// <summary>Removes a body and its shapes for good; triggers it was inside report one leave at the next step.</summary>
    public void DestroyBody(PhysicsBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.World != this)
        {
            throw new ArgumentException("The body belongs to another world.", nameof(body));
        }

        if (!body.IsDestroyed)
        {
            body.MarkDestroyed();
        }
    }

    /// <summary>Frees the library's buffers; the world cannot be used afterwards.</summary>
    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        Layers.Changed -= OnLayersChanged;
        Jitter.Dispose();
    }

    internal void RegisterSimulated(PhysicsBody body)
    {
        body.WorldIndex = _simulated.Count;
        _simulated.Add(body);
        _capacity.Reserve(_simulated.Count);
    }

    internal void UnregisterSimulated(PhysicsBody body)
    {
        int index = body.WorldIndex;
        int last = _simulated.Count - 1;
        if (index < 0 || index > last)
        {
            return;
        }

        PhysicsBody moved = _simulated[last];
        _simulated[index] = moved;
        moved.WorldIndex = index;
        _simulated.RemoveAt(last);
        body.WorldIndex = -1;
    }

    internal void QueueDrive(PhysicsBody body) => _driveQueue.Add(body);

    internal void QueueForce(PhysicsBody body) => _forceQueue.Add(body);

    internal static PhysicsShape? ShapeOf(RigidBody? body, Jitter2.Collision.Shapes.RigidBodyShape shape) =>
        body?.Tag is PhysicsBody owner ? owner.FindShape(shape) : null;

    // The library keeps touching pairs in a table whose parts only ever grow, and recycles pair objects
    // through a pool that starts empty, so each time play reaches a new number of pairs it allocates (the
    // patrol level did so a few times a minute). Making and dropping that many pairs once, under ids the
    // library never hands out (it counts up from 1), grows both up front; steady play then allocates nothing.
    private void ReserveContactPairs()
    {
        var pairs = new Arbiter[RESERVED_CONTACT_PAIRS];
        RigidBody none = Jitter.NullBody;
        for (int i = 0; i < pairs.Length; i++)
        {
            ulong id = ulong.MaxValue - 2UL * (ulong)i;
            Jitter.GetOrCreateArbiter(id - 1UL, id, none, none, out pairs[i]);
        }

        for (int i = 0; i < pairs.Length; i++)
        {
            Jitter.Remove(pairs[i]);
        }
    }

    // The library's deep-penetration solver keeps its working arrays per thread and makes them (35 KB) the first
    // time two shapes sink well into each other, which in play can be any frame (a rival pushed into a bench). One
    // query of two overlapping boxes makes them now, while the level loads.
    private static void WarmNarrowPhase()
    {
        if (s_isNarrowPhaseWarm)
        {
            return;
        }

        s_isNarrowPhaseWarm = true;
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        JQuaternion turn = JQuaternion.Identity;
        JVector offset = new(0.1f, 0.2f, 0.05f);
        NarrowPhase.Collision(a, b, turn, offset, out _, out _, out _, out _);
    }

    // Drops the contacts of one shape of a body (the body's other contacts stay).
    internal void RemoveContactsOf(RigidBody body, Jitter2.Collision.Shapes.RigidBodyShape shape)
    {
        ulong id = shape.ShapeId;
        _contactScratch.Clear();
        foreach (Arbiter arbiter in body.Contacts)
        {
            ArbiterKey key = arbiter.Handle.Data.Key;
            if (key.Key1 == id || key.Key2 == id)
            {
                _contactScratch.Add(arbiter);
            }
        }

        for (int i = 0; i < _contactScratch.Count; i++)
        {
            Jitter.Remove(_contactScratch[i]);
        }

        _contactScratch.Clear();
    }

    private void OnLayersChanged()
    {
        _layersChanged = true;
        _triggerHistoryStale = true;
    }
}
