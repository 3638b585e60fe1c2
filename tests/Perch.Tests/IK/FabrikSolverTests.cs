/*
 * Checks the FabrikSolver component inside a running engine, where it bends a chain of nested
 * bones towards a target each frame. The constructor builds the body, four bones, target and
 * solver anew for each test, and Dispose ends that engine. A test then places the target, runs
 * frames and reads the bones' world positions back through Positions. Later tests add an Animator
 * or particles to check the order in which they act on the chain and that steady frames do not
 * allocate.
 */
using System.Numerics;
using Perch.Animation;
using Perch.Core;
using Perch.IK;
using Perch.Particles;

namespace Perch.Tests.IK;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps them from
/// disturbing the allocation count below.
/// </summary>
[Collection(SteadyAllocationCollection.NAME)]
public sealed class FabrikSolverTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly SceneObject[] _bones = new SceneObject[4];
    private readonly Transform _target;
    private readonly FabrikSolver _solver;

    public FabrikSolverTests()
    {
        // A neck: four nested bones one unit apart along +Z, the first at (0, 1, 0).
        SceneObject body = _engine.CreateObject("Body");
        body.Transform.Position = new Vector3(0f, 1f, 0f);
        Transform parent = body.Transform;
        for (int i = 0; i < _bones.Length; i++)
        {
            // Each bone is the parent of the next, so turning one carries the rest of the chain
            // along. The three gaps of one unit give a reach of 3 from the root.
            _bones[i] = _engine.CreateObject("Bone" + i, parent);
            _bones[i].Transform.LocalPosition = i == 0 ? Vector3.Zero : Vector3.UnitZ;
            parent = _bones[i].Transform;
        }

        _target = _engine.CreateObject("Target").Transform;
        _solver = body.AddComponent<FabrikSolver>();
        _solver.Bones = _bones;
        _solver.Target = _target;
        _solver.Iterations = 30;
    }

    public void Dispose() => _engine.Dispose();

    private Vector3[] Positions() => [.. _bones.Select(b => b.Transform.Position)];

    /// <summary>
    /// The targets lie about 2.35, 2.06 and 2 units from the root, inside the reach of 3. The last
    /// is the hard one: the chain starts out straight along the line to it and has to buckle
    /// sideways to get shorter.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.5f, 1.5f)]
    [InlineData(-1.5f, 0f, 1f)]
    [InlineData(0f, 1f, 2f)]        // straight ahead on the chain's own line
    public void Reachable_Target_Is_Reached_And_Every_Bone_Points_At_The_Next(float x, float y, float z)
    {
        _target.Position = new Vector3(x, y, z);

        _engine.RunFrames(1);

        Vector3[] joints = Positions();
        Assert.True(Vector3.Distance(joints[^1], _target.Position) <= 0.001f, $"tip at {joints[^1]}");
        Assert.Equal(new Vector3(0f, 1f, 0f), joints[0]);
        // The last bone has no next joint to point at, so the loop stops one short of it.
        for (int i = 0; i < joints.Length - 1; i++)
        {
            Assert.Equal(1f, Vector3.Distance(joints[i], joints[i + 1]), 3);
            Vector3 pointing = _bones[i].Transform.Forward;
            Assert.True(Vector3.Dot(pointing, Vector3.Normalize(joints[i + 1] - joints[i])) > 0.9999f, $"bone {i} points {pointing}");
        }

        Assert.True(_solver.LastResult.IsReachable);
    }

    [Fact]
    public void Disabled_Solver_Leaves_The_Pose_Alone()
    {
        // Bends the chain first, so that a solver which still ran, or which reset the bones, would
        // show up against the pose saved here.
        _bones[1].Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        Vector3[] before = Positions();
        Quaternion[] rotations = [.. _bones.Select(b => b.Transform.Rotation)];
        _target.Position = new Vector3(2f, 2f, 0f);
        _solver.Enabled = false;

        _engine.RunFrames(3);

        Assert.Equal(before, Positions());
        Assert.Equal(rotations, _bones.Select(b => b.Transform.Rotation));
    }

    [Fact]
    public void Unreachable_Target_Points_The_Chain_Straight_At_It()
    {
        // The target is 10 units straight above the root, beyond the reach of 3, so the joints
        // must stand at heights 2, 3 and 4.
        _target.Position = new Vector3(0f, 11f, 0f);

        _engine.RunFrames(1);

        Vector3[] joints = Positions();
        for (int i = 1; i < joints.Length; i++)
        {
            Assert.True(Vector3.Distance(new Vector3(0f, 1f + i, 0f), joints[i]) < 1e-3f, $"joint {i} at {joints[i]}");
        }

        Assert.False(_solver.LastResult.IsReachable);
    }

    [Fact]
    public void Destroyed_Target_Is_Logged_Once_And_The_Chain_Is_Left_As_It_Is()
    {
        var log = new MemoryLogSink();
        _engine.Log.AddSink(log);
        _target.SceneObject.Destroy();
        _engine.RunFrames(1);                                   // still solved this frame: destruction is at its end
        Vector3[] before = Positions();

        _engine.RunFrames(3);

        Assert.Equal(before, Positions());
        // Three frames pass without a target, yet exactly one matching line may be logged.
        Assert.Single(log.Lines, line => line.Contains("needs a target", StringComparison.Ordinal));
    }

    [Fact]
    public void Solver_Bends_The_Animated_Pose_And_Disabling_It_Hands_The_Chain_Back_To_The_Animation()
    {
        // A looping clip that swings Bone1 down by 40 degrees; the solver runs after it every frame.
        var swing = new AnimationClip("Swing", isLooping: true, [
            new AnimationClipCurve(new AnimationBinding("Bone0/Bone1", AnimatedProperty.RotationX), AnimationCurve.Constant(40f)),
        ], lengthSeconds: 1f);
        var controller = new AnimatorController([], [swing], [new AnimatorState("Swing", "Swing")], []);
        // The animator sits on the body, so the clip's path "Bone0/Bone1" starts from there. It is
        // added after the solver, so the result must not depend on the order of adding.
        Animator animator = _solver.SceneObject.AddComponent<Animator>();
        animator.Controller = controller;
        _target.Position = new Vector3(1f, 2f, 2f);

        _engine.RunFrames(3);
        Assert.True(Vector3.Distance(_bones[^1].Transform.Position, _target.Position) <= 0.001f);

        _solver.Enabled = false;
        _engine.RunFrames(1);

        // The solver had turned Bone1 elsewhere, so 40 degrees shows that the clip wrote it again
        // in this one frame. The curve is constant, so the time reached in the loop does not
        // matter.
        Assert.Equal(40f, _bones[1].Transform.LocalEulerAngles.X, 2);
        Assert.True(Vector3.Distance(_bones[^1].Transform.Position, _target.Position) > 0.5f);
    }

    [Fact]
    public void Steady_Frames_With_Animation_Particles_And_IK_Do_Not_Allocate()
    {
        var bob = new AnimationClip("Bob", isLooping: true, [
            new AnimationClipCurve(new AnimationBinding("Bone0", AnimatedProperty.PositionY), AnimationCurve.EaseInOut(0f, 0f, 1f, 0.2f)),
        ]);
        Animator animator = _solver.SceneObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController([new("Run", false)], [bob], [new AnimatorState("Bob", "Bob")], []);
        ParticleEmitter emitter = _engine.CreateObject("Confetti").AddComponent<ParticleEmitter>();
        emitter.Play();
        _target.Position = new Vector3(1f, 2f, 2f);
        // Runs 30 frames first so that buffers and other one-time allocations are in place before
        // counting starts.
        _engine.RunFrames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The flag flips and new particles are emitted on every pass, so the count covers
            // these calls as well as the frames.
            animator.SetBool("Run", (i & 1) == 0);
            emitter.Emit(new Vector3(i, 0f, 0f), 2);
            _engine.RunFrames(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that particles were alive, as an emitter with nothing to do would make the zero
        // above mean little.
        Assert.True(emitter.ParticleCount > 0);
    }
}
