/*
 * Runs Controller and PlayerController in a headless GameWorld to check how the model turns, how
 * the IK blends in and out, and what a joystick at rest does. The tests create a pigeon, set its
 * fields, advance the world with Frames and then read the state back. A blend is spread over
 * several frames and touches two separate flags, IKEnabled on the pigeon and Enabled on its
 * solver, so tests have to step the world before judging both.
 */
using System.Numerics;
using Peckish.Gameplay;
using Perch.Core;

namespace Peckish.Tests.Gameplay;

public class ControllerTests
{
    [Fact]
    public void Model_Turns_Fifteen_Percent_Of_The_Remaining_Angle_Every_Physics_Step()
    {
        using var world = new GameWorld();
        Controller pigeon = world.Pigeon<Controller>("Walker", Vector3.Zero);
        SceneObject goal = world.Engine.CreateObject("Goal");
        goal.Transform.Position = new Vector3(100f, 0f, 0f);
        pigeon.target = goal;

        // Facing +z, heading +x: 90° left, and each step covers 15 % of what is left.
        float expected = 90f;
        // The remaining angle runs 90, 76.5, 65.0, 55.3, 47.0, 39.9. One frame must equal one
        // physics step for this to hold, and the goal lies far along +x so that the heading stays
        // the same while the body walks.
        for (int step = 0; step < 5; step++)
        {
            expected *= 1f - ModelTurn.STEP_FRACTION;
            world.Frames(1);
            float remaining = VectorMath.Angle(pigeon.pigeon!.Transform.Forward, Vector3.UnitX);
            Assert.Equal(expected, remaining, 0.05f);
        }
    }

    [Fact]
    public void Model_Keeps_Its_Rotation_While_Eating_But_The_Body_Still_Moves()
    {
        using var world = new GameWorld();
        Controller pigeon = world.Pigeon<Controller>("Walker", Vector3.Zero);
        SceneObject goal = world.Engine.CreateObject("Goal");
        goal.Transform.Position = new Vector3(100f, 0f, 0f);
        pigeon.target = goal;
        pigeon.isEating = true;
        pigeon.speed = 0.01f;
        world.Frames(3);

        // The goal lies along +x, so a model that still faces +z has not turned at all.
        Assert.True(VectorMath.AreEqual(pigeon.pigeon!.Transform.Forward, Vector3.UnitZ));
        // Three frames cover more than 1 unit at speed 0.01, so speed cannot be read as a distance
        // per frame, which would give only 0.03.
        Assert.True(pigeon.Transform.Position.X > 1f);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void Blend_With_One_Step_Shows_Its_Poses_Over_The_Expected_Frames(bool blendIn, int poseFrames)
    {
        using var world = new GameWorld();
        Controller pigeon = world.Pigeon<Controller>("Walker", Vector3.Zero);
        pigeon.steps = 1;
        world.Frames(1);
        // Starts the solver in the opposite state, so the loop below has something to wait for in
        // both rows.
        pigeon.ikSolver!.Enabled = !blendIn;

        pigeon.ActivateIK(blendIn);
        int frames = 0;
        // Counts frames until both flags have the wanted value; the limit of 10 turns a blend that
        // hangs into a failed test instead of an endless loop.
        while (pigeon.IKEnabled != blendIn || pigeon.ikSolver.Enabled != blendIn)
        {
            world.Frames(1);
            frames++;
            Assert.True(frames < 10, "the blend never ended");
        }

        // The routine ends in the frame after its last pose.
        Assert.Equal(poseFrames, frames);
    }

    [Fact]
    public void Blend_In_Then_Out_In_One_Frame_Ends_With_The_IK_On()
    {
        using var world = new GameWorld();
        Controller pigeon = world.Pigeon<Controller>("Walker", Vector3.Zero);
        pigeon.steps = 3;
        world.Frames(1);

        pigeon.ActivateIK(true);
        pigeon.ActivateIK(false);
        // ActivateIK(false) clears the flag during the call, before any frame has run; the final
        // state is settled only by the frames that follow.
        Assert.False(pigeon.IKEnabled);
        world.Frames(10);

        Assert.True(pigeon.ikSolver!.Enabled);
        Assert.True(pigeon.IKEnabled);
    }

    [Fact]
    public void Blends_Allocate_Nothing_Once_One_Of_Each_Kind_Has_Run()
    {
        using var world = new GameWorld();
        Controller pigeon = world.Pigeon<Controller>("Walker", Vector3.Zero);
        pigeon.steps = 3;
        world.Frames(1);
        // One blend of each kind runs to its end before measuring, so that allocations made on
        // first use are not counted.
        pigeon.ActivateIK(false);
        pigeon.ActivateIK(true);
        world.Frames(10);

        // A neck whose target keeps crossing the edge of its sector blends out and in over and over.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            pigeon.ActivateIK(false);
            world.Frames(6);
            // CheckIKActive starts a blend only while the solver is off, so the six frames before
            // it must be enough for the blend out to finish.
            pigeon.CheckIKActive();
            world.Frames(6);
        }

        // Taken before the assertions, whose own allocations would otherwise be included.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.True(pigeon.IKEnabled && pigeon.ikSolver!.Enabled);
    }

    [Fact]
    public void Check_IK_Active_Does_Nothing_While_The_Solver_Is_On()
    {
        using var world = new GameWorld();
        Controller pigeon = world.Pigeon<Controller>("Walker", Vector3.Zero);
        world.Frames(1);
        pigeon.ikSolver!.Enabled = true;
        // The flags are set to disagree, so a blend started by mistake would show as IKEnabled
        // becoming true.
        pigeon.IKEnabled = false;

        pigeon.CheckIKActive();
        world.Frames(10);

        Assert.False(pigeon.IKEnabled);
    }

    [Fact]
    public void Joystick_At_Rest_Leaves_The_Player_Still_With_Run_Off()
    {
        using var world = new GameWorld();
        world.Engine.CreateObject("Joystick").AddComponent<Perch.UI.Joystick>();
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", new Vector3(1f, 0f, 2f), "Player");
        // Run starts out true, so finding it false proves that the player cleared it.
        player.anim!.SetBool("Run", true);
        Quaternion facing = player.pigeon!.Transform.Rotation;

        world.Frames(10);

        Assert.NotNull(player.joy);
        Assert.Equal(Vector3.Zero, player.dir);
        Assert.False(player.anim.GetBool("Run"));
        Assert.Equal(new Vector3(1f, 0f, 2f), player.Transform.Position);
        Assert.Equal(facing, player.pigeon.Transform.Rotation);
    }

    /// <summary>
    /// The counts match adding 1 / steps from 0 while the sum is at most 1. Eighths add up exactly,
    /// giving 9 values; ten float additions of 0.1 end just above 1, so the last value drops out
    /// and 10 remain.
    /// </summary>
    [Theory]
    [InlineData(1f, 2)]
    [InlineData(8f, 9)]
    [InlineData(10f, 10)]
    public void Blend_Fraction_Counts_Steps_In_Single_Precision(float steps, int expected) =>
        Assert.Equal(expected, BlendFraction.CountSteps(steps));
}
