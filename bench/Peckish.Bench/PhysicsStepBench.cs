using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Perch.Physics;

namespace Peckish.Bench;

/// <summary>
/// One 0.02 s step of a park-sized scene (500 dynamic balls, 50 walking characters, 100 triggers) through the
/// engine's physics layer, against the raw library doing the same work by hand.
/// </summary>
/// <remarks>
/// Both worlds hold the same bodies with the same shapes, masses, drag, sleep settings (the library's defaults)
/// and layers: one body per object, so a trigger-only object is one body carrying its trigger box. The balls rest
/// on the ground, one layer deep, and are asleep after the warm-up. The characters walk in circles far enough
/// apart that they never touch each other or the balls. Half the triggers stand still and half circle over the
/// balls, so every step does the same work.
///
/// Raw side: it sets the characters' and moving triggers' velocities, runs one single-threaded step, then runs
/// the minimal trigger pass of the library notes. Each trigger queries the tree with its exact box and runs an
/// exact overlap test per candidate that passes the layer matrix. It keeps the enter/stay/leave sets per trigger
/// and writes each event to a list. Its broad-phase filter drops trigger pairs and applies the layer matrix.
///
/// Our side: it calls <see cref="PhysicsBody.MoveTo"/> on the same bodies and <see cref="PhysicsWorld.Step"/>,
/// which does everything the game gets. That is drives by velocity (characters are taken back to their own
/// velocity after the step), one-step forces, the step, and the trigger pass with its events. The ratio is
/// what our layer costs on top of doing the same job directly.
/// </remarks>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float DT = 0.02f;
    private const int DYNAMIC = 500;
    private const int CHARACTERS = 50;
    private const int TRIGGERS = 100;
    private const int GROUND_LAYER = 1;
    private const int CHARACTER_LAYER = 2;
    private const int BALL_LAYER = 3;
    private const int TRIGGER_LAYER = 0;
    private const float BALL_MASS = 1f;
    private const float CHARACTER_MASS = 5f;
    // Our bodies' default drag: none along the way, 0.05 per second on turning.
    private const float ANGULAR_DRAG = 0.05f;
    // Long enough for the balls to settle and sleep in both worlds, so each measured step costs the same.
    private const int WARM_UP_STEPS = 1000;

    private readonly List<PhysicsBody> _characters = new(CHARACTERS);
    private readonly List<PhysicsBody> _movingTriggers = new(TRIGGERS);
    private readonly List<RigidBody> _rawCharacters = new(CHARACTERS);
    private readonly List<RigidBody> _rawMovingTriggers = new(TRIGGERS);
    private readonly List<RawTrigger> _rawTriggers = new(TRIGGERS);
    private readonly List<RawEvent> _rawEvents = new(512);
    private readonly List<IDynamicTreeProxy> _rawScratch = new(64);
    private readonly RawLayers _rawLayers = new();
    private PhysicsWorld _ours = null!;
    private World _raw = null!;
    private int _ourStep;
    private int _rawStep;

    [GlobalSetup]
    public void Setup()
    {
        BuildOurs();
        BuildRaw();
        for (int i = 0; i < WARM_UP_STEPS; i++)
        {
            OurLayer();
            RawJitter();
        }

        // Equal work or the ratio means nothing: the same trigger reports and the same bodies awake.
        int ourEvents = OurLayer();
        int rawEvents = RawJitter();
        int ourAwake = _ours.Jitter.RigidBodies.ActiveCount;
        int rawAwake = _raw.RigidBodies.ActiveCount;
        if (ourEvents != rawEvents || ourAwake != rawAwake)
        {
            throw new InvalidOperationException(
                $"The two scenes drifted apart: {ourEvents} vs {rawEvents} trigger events, {ourAwake} vs {rawAwake} bodies awake.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ours.Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int RawJitter()
    {
        float t = _rawStep++ * DT;
        for (int i = 0; i < _rawCharacters.Count; i++)
        {
            _rawCharacters[i].Velocity = WalkVelocity(i, t);
        }

        for (int i = 0; i < _rawMovingTriggers.Count; i++)
        {
            _rawMovingTriggers[i].Velocity = TriggerVelocity(t);
        }

        _raw.Step(DT, multiThread: false);
        _rawEvents.Clear();
        for (int i = 0; i < _rawTriggers.Count; i++)
        {
            UpdateRawTrigger(_rawTriggers[i]);
        }

        return _rawEvents.Count;
    }

    [Benchmark]
    public int OurLayer()
    {
        float t = _ourStep++ * DT;
        for (int i = 0; i < _characters.Count; i++)
        {
            PhysicsBody c = _characters[i];
            c.MoveTo(c.Position + WalkVelocity(i, t) * DT, c.Rotation);
        }

        for (int i = 0; i < _movingTriggers.Count; i++)
        {
            PhysicsBody trigger = _movingTriggers[i];
            trigger.MoveTo(trigger.Position + TriggerVelocity(t) * DT, Quaternion.Identity);
        }

        _ours.Step(DT);
        return _ours.TriggerEvents.Length;
    }

    private static Vector3 WalkVelocity(int i, float t) => new(MathF.Cos(t + i) * 2f, 0f, MathF.Sin(t + i) * 2f);

    private static Vector3 TriggerVelocity(float t) => new(MathF.Cos(t), 0f, MathF.Sin(t));

    private static Vector3 BallPosition(int i) => new(i % 25 * 1.5f - 18f, 0.5f, i / 25 * 1.5f - 22f);

    // Each character walks a circle of radius 2 m that passes through its start; 9 m apart, no two circles
    // come within a body width of each other, and the nearest row stays clear of the balls.
    private static Vector3 CharacterPosition(int i) => new(i % 10 * 9f - 40.5f, 1f, i / 10 * 9f + 12.5f);

    private static Vector3 TriggerPosition(int i) => new(i % 10 * 4f - 18f, 1f, i / 10 * 4f - 18f);

    private static float AngularDamping() => 1f - MathF.Exp(-ANGULAR_DRAG * DT);

    private void BuildOurs()
    {
        _ours = new PhysicsWorld();
        _ours.Layers.Set(TRIGGER_LAYER, GROUND_LAYER, false);
        PhysicsBody ground = _ours.CreateBody(BodyKind.Static, new Vector3(0f, -0.5f, 0f));
        ground.AddShape(ShapeGeometry.Box(new Vector3(120f, 1f, 120f)), layer: GROUND_LAYER);
        for (int i = 0; i < DYNAMIC; i++)
        {
            PhysicsBody ball = _ours.CreateBody(BodyKind.Dynamic, BallPosition(i));
            ball.AddShape(ShapeGeometry.Sphere(0.5f), layer: BALL_LAYER);
            ball.Mass = BALL_MASS;
        }

        for (int i = 0; i < CHARACTERS; i++)
        {
            PhysicsBody c = _ours.CreateBody(BodyKind.Dynamic, CharacterPosition(i));
            c.AddShape(ShapeGeometry.Capsule(0.4f, 2f), layer: CHARACTER_LAYER);
            c.Constraints = RigidbodyConstraints.OnlyYaw;
            c.Mass = CHARACTER_MASS;
            _characters.Add(c);
        }

        // The triggers' layer ignores the ground's; half stand still, half circle.
        for (int i = 0; i < TRIGGERS; i++)
        {
            BodyKind kind = i % 2 == 0 ? BodyKind.Static : BodyKind.Kinematic;
            PhysicsBody trigger = _ours.CreateBody(kind, TriggerPosition(i));
            trigger.AddShape(ShapeGeometry.Box(new Vector3(2f)), isTrigger: true, layer: TRIGGER_LAYER);
            if (kind == BodyKind.Kinematic)
            {
                _movingTriggers.Add(trigger);
            }
        }
    }

    private void BuildRaw()
    {
        _rawLayers.Set(TRIGGER_LAYER, GROUND_LAYER, false);
        _raw = new World { BroadPhaseFilter = _rawLayers };
        RigidBody ground = _raw.CreateRigidBody();
        ground.Tag = new RawCollider(GROUND_LAYER, isTrigger: false);
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddShape(new BoxShape(120f, 1f, 120f));
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < DYNAMIC; i++)
        {
            RigidBody b = _raw.CreateRigidBody();
            b.Tag = new RawCollider(BALL_LAYER, isTrigger: false);
            b.Position = BallPosition(i);
            b.AddShape(new SphereShape(0.5f));
            b.SetMassInertia(BALL_MASS);
            b.Damping = (0f, AngularDamping());
        }

        for (int i = 0; i < CHARACTERS; i++)
        {
            RigidBody c = _raw.CreateRigidBody();
            c.Tag = new RawCollider(CHARACTER_LAYER, isTrigger: false);
            c.Position = CharacterPosition(i);
            c.AddShape(new CapsuleShape(0.4f, 1.2f));
            c.SetMassInertia(CHARACTER_MASS);
            c.Damping = (0f, AngularDamping());
            c.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
            c.EnableCcd = true;
            _rawCharacters.Add(c);
        }

        for (int i = 0; i < TRIGGERS; i++)
        {
            RigidBody trigger = _raw.CreateRigidBody();
            var collider = new RawCollider(TRIGGER_LAYER, isTrigger: true);
            trigger.Tag = collider;
            trigger.Position = TriggerPosition(i);
            trigger.AddShape(new BoxShape(2f), MassInertiaUpdateMode.Preserve);
            trigger.AffectedByGravity = false;
            trigger.MotionType = i % 2 == 0 ? MotionType.Static : MotionType.Kinematic;
            _rawTriggers.Add(new RawTrigger(trigger, collider));
            if (i % 2 == 1)
            {
                _rawMovingTriggers.Add(trigger);
            }
        }
    }

    // The trigger pass exactly as the library notes give it: exact box, tree query, exact overlap, set swap.
    private void UpdateRawTrigger(RawTrigger trigger)
    {
        HashSet<RawCollider> now = trigger.Now;
        HashSet<RawCollider> inside = trigger.Inside;
        now.Clear();
        RigidBody body = trigger.Body;
        ref RigidBodyData td = ref body.Data;
        int layer = trigger.Collider.Layer;
        foreach (RigidBodyShape shape in body.Shapes)
        {
            shape.CalculateBoundingBox(td.Orientation, td.Position, out JBoundingBox box);
            _rawScratch.Clear();
            var sink = new CollectionSink<IDynamicTreeProxy>(_rawScratch);
            _raw.DynamicTree.Query(ref sink, box);
            for (int i = 0; i < _rawScratch.Count; i++)
            {
                if (_rawScratch[i] is not RigidBodyShape other || other.RigidBody == body)
                {
                    continue;
                }

                if (other.RigidBody.Tag is not RawCollider oc || oc.IsTrigger || now.Contains(oc))
                {
                    continue;
                }

                if (!_rawLayers.Collides(layer, oc.Layer))
                {
                    continue;
                }

                ref RigidBodyData od = ref other.RigidBody.Data;
                if (NarrowPhase.Overlap(shape, other, td.Orientation, od.Orientation, td.Position, od.Position))
                {
                    now.Add(oc);
                }
            }
        }

        foreach (RawCollider c in now)
        {
            _rawEvents.Add(new RawEvent(inside.Contains(c) ? TriggerPhase.Stay : TriggerPhase.Enter, trigger.Collider, c));
        }

        foreach (RawCollider c in inside)
        {
            if (!now.Contains(c))
            {
                _rawEvents.Add(new RawEvent(TriggerPhase.Leave, trigger.Collider, c));
            }
        }

        trigger.Inside = now;
        trigger.Now = inside;
    }

    private sealed class RawCollider(int layer, bool isTrigger)
    {
        public int Layer { get; } = layer;

        public bool IsTrigger { get; } = isTrigger;
    }

    private sealed class RawTrigger(RigidBody body, RawCollider collider)
    {
        public RigidBody Body { get; } = body;

        public RawCollider Collider { get; } = collider;

        public HashSet<RawCollider> Inside { get; set; } = new(16);

        public HashSet<RawCollider> Now { get; set; } = new(16);
    }

    private readonly record struct RawEvent(TriggerPhase Phase, RawCollider Trigger, RawCollider Other);

    // The notes' layer matrix as the broad-phase filter: no contacts for triggers, solid pairs by layer.
    private sealed class RawLayers : IBroadPhaseFilter
    {
        private readonly uint[] _rows = CreateRows();

        public void Set(int a, int b, bool on)
        {
            if (on)
            {
                _rows[a] |= 1u << b;
                _rows[b] |= 1u << a;
            }
            else
            {
                _rows[a] &= ~(1u << b);
                _rows[b] &= ~(1u << a);
            }
        }

        public bool Collides(int a, int b) => (_rows[a] & (1u << b)) != 0;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            {
                return true;
            }

            if (a.RigidBody.Tag is not RawCollider ca || b.RigidBody.Tag is not RawCollider cb)
            {
                return true;
            }

            return !ca.IsTrigger && !cb.IsTrigger && Collides(ca.Layer, cb.Layer);
        }

        private static uint[] CreateRows()
        {
            var rows = new uint[32];
            Array.Fill(rows, uint.MaxValue);
            return rows;
        }
    }
}
