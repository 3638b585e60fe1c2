using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Perch.Physics;

namespace Peckish.Bench;

/// <summary>
/// One 0.02 s step of a park-sized scene (500 dynamic balls, 50 walking characters, 100 triggers) through the
/// engine's physics layer, against the raw library stepping the same bodies with the same drives.
/// </summary>
/// <remarks>
/// The balls rest one layer deep on the ground (asleep after the warm-up) while the characters walk in circles
/// and half the triggers sweep over the balls, so the scene stays the same from step to step. The difference
/// between the two is our per-step work: drives, one-step forces, and the trigger overlap pass.
/// </remarks>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float DT = 0.02f;
    private const int DYNAMIC = 500;
    private const int CHARACTERS = 50;
    private const int TRIGGERS = 100;
    // Long enough for the balls to settle and sleep in both worlds, so each measured step costs the same.
    private const int WARM_UP_STEPS = 1000;

    private static readonly object s_triggerMark = new();

    private readonly List<PhysicsBody> _characters = new(CHARACTERS);
    private readonly List<PhysicsBody> _movingTriggers = new(TRIGGERS);
    private readonly List<RigidBody> _rawCharacters = new(CHARACTERS);
    private readonly List<RigidBody> _rawMovingTriggers = new(TRIGGERS);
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ours.Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawJitter()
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

    private static Vector3 CharacterPosition(int i) => new(i % 10 * 3f - 15f, 1f, i / 10 * 3f + 12f);

    private static Vector3 TriggerPosition(int i) => new(i % 10 * 4f - 18f, 1f, i / 10 * 4f - 18f);

    private void BuildOurs()
    {
        _ours = new PhysicsWorld();
        _ours.Layers.Set(0, 1, false);
        PhysicsBody ground = _ours.CreateBody(BodyKind.Static, new Vector3(0f, -0.5f, 0f));
        ground.AddShape(ShapeGeometry.Box(new Vector3(100f, 1f, 100f)), layer: 1);
        for (int i = 0; i < DYNAMIC; i++)
        {
            _ours.CreateBody(BodyKind.Dynamic, BallPosition(i)).AddShape(ShapeGeometry.Sphere(0.5f), layer: 3);
        }

        for (int i = 0; i < CHARACTERS; i++)
        {
            PhysicsBody c = _ours.CreateBody(BodyKind.Dynamic, CharacterPosition(i));
            c.AddShape(ShapeGeometry.Capsule(0.4f, 2f), layer: 2);
            c.Constraints = RigidbodyConstraints.OnlyYaw;
            c.Mass = 5f;
            _characters.Add(c);
        }

        // The triggers' layer (0) ignores the ground's (1); half stand still, half circle.
        for (int i = 0; i < TRIGGERS; i++)
        {
            BodyKind kind = i % 2 == 0 ? BodyKind.Static : BodyKind.Kinematic;
            PhysicsBody trigger = _ours.CreateBody(kind, TriggerPosition(i));
            trigger.AddShape(ShapeGeometry.Box(new Vector3(2f)), isTrigger: true, layer: 0);
            if (kind == BodyKind.Kinematic)
            {
                _movingTriggers.Add(trigger);
            }
        }
    }

    private void BuildRaw()
    {
        _raw = new World { BroadPhaseFilter = new RawTriggerFilter() };
        RigidBody ground = _raw.CreateRigidBody();
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddShape(new BoxShape(100f, 1f, 100f));
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < DYNAMIC; i++)
        {
            RigidBody b = _raw.CreateRigidBody();
            b.Position = BallPosition(i);
            b.AddShape(new SphereShape(0.5f));
            b.Damping = (0f, 1f - MathF.Exp(-0.05f * DT));
        }

        for (int i = 0; i < CHARACTERS; i++)
        {
            RigidBody c = _raw.CreateRigidBody();
            c.Position = CharacterPosition(i);
            c.AddShape(new CapsuleShape(0.4f, 1.2f));
            c.SetMassInertia(5f);
            c.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
            c.EnableCcd = true;
            _rawCharacters.Add(c);
        }

        for (int i = 0; i < TRIGGERS; i++)
        {
            RigidBody trigger = _raw.CreateRigidBody();
            trigger.Tag = s_triggerMark;
            trigger.Position = TriggerPosition(i);
            trigger.AddShape(new BoxShape(2f), MassInertiaUpdateMode.Preserve);
            trigger.AffectedByGravity = false;
            trigger.MotionType = i % 2 == 0 ? MotionType.Static : MotionType.Kinematic;
            if (i % 2 == 1)
            {
                _rawMovingTriggers.Add(trigger);
            }
        }
    }

    private sealed class RawTriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || (a.RigidBody.Tag != s_triggerMark && b.RigidBody.Tag != s_triggerMark);
    }
}
