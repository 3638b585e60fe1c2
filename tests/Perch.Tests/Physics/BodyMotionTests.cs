/*
 * Checks how PhysicsBody moves under gravity, impulses, forces, drag, rotation locks and
 * disabling. Tests set up bodies, usually through PhysicsTestWorld, advance a fixed number of
 * steps and compare position, velocity or tilt with values worked out by hand. Timing is part of
 * what is checked: an impulse shows in the velocity at once, while a force waits for the next
 * step. Settings such as mass, gravity and drag are therefore made before the push they are meant
 * to affect.
 */
using System.Numerics;
using Perch.Physics;

namespace Perch.Tests.Physics;

public sealed class BodyMotionTests
{
    [Fact]
    public void Dynamic_Box_Dropped_On_Static_Ground_Comes_To_Rest_On_It()
    {
        using var t = new PhysicsTestWorld();
        PhysicsBody box = t.Box(BodyKind.Dynamic, new Vector3(0f, 3f, 0f));

        t.Steps(150);

        // The window is lopsided around 0.5: it allows 0.02 of sinking into the ground but only
        // 0.01 of hovering above it.
        Assert.InRange(box.Position.Y, 0.48f, 0.51f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
    }

    [Theory]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 3f)]
    [InlineData(2f, -4f)]
    public void Impulse_Changes_Velocity_By_Impulse_Over_Mass_Before_The_Next_Step(float mass, float impulse)
    {
        using var t = new PhysicsTestWorld(withGround: false);
        PhysicsBody body = t.Sphere(BodyKind.Dynamic, Vector3.Zero);
        body.Mass = mass;
        body.UseGravity = false;

        body.AddImpulse(new Vector3(0f, impulse, 0f));

        // No step has run, so the change must come from AddImpulse itself: 3 / 0.5 = 6, 3 / 1 = 3
        // and -4 / 2 = -2.
        Assert.Equal(impulse / mass, body.Velocity.Y, 4);
    }

    [Fact]
    public void One_Step_Force_Acts_During_The_Next_Step_Only()
    {
        using var t = new PhysicsTestWorld(withGround: false);
        PhysicsBody body = t.Sphere(BodyKind.Dynamic, Vector3.Zero);
        body.Mass = 2f;
        body.UseGravity = false;
        // Any drag would take a little off the speed and spoil the exact values below.
        body.LinearDrag = 0f;

        body.AddForceForNextStep(new Vector3(100f, 0f, 0f));
        body.AddForceForNextStep(new Vector3(100f, 0f, 0f));
        // The forces are only queued so far; velocity must not change until a step runs.
        Assert.Equal(0f, body.Velocity.X);
        t.Steps(1);
        float afterFirst = body.Velocity.X;
        float movedInFirst = body.Position.X;
        t.Steps(1);

        // Two forces of 100 N on 2 kg for 0.02 s: Δv = 2 m/s, and nothing more afterwards.
        Assert.Equal(2f, afterFirst, 4);
        Assert.Equal(2f, body.Velocity.X, 4);
        // The body moves with the velocity it gained in the same step, 2 × 0.02 = 0.04 m. Moving
        // with the old velocity would give 0.
        Assert.Equal(2f * PhysicsTestWorld.DT, movedInFirst, 4);
    }

    [Theory]
    [InlineData(BodyKind.Static)]
    [InlineData(BodyKind.Kinematic)]
    public void Non_Dynamic_Bodies_Ignore_Gravity_Impulses_And_Forces(BodyKind kind)
    {
        using var t = new PhysicsTestWorld(withGround: false);
        PhysicsBody body = t.Sphere(kind, new Vector3(1f, 2f, 3f));

        body.AddImpulse(Vector3.UnitX * 10f);
        body.AddForceForNextStep(Vector3.UnitY * 1000f);
        t.Steps(10);

        Assert.Equal(new Vector3(1f, 2f, 3f), body.Position);
    }

    [Fact]
    public void Gravity_Off_Body_Floats_Gravity_On_Body_Falls()
    {
        using var t = new PhysicsTestWorld(withGround: false);
        PhysicsBody floating = t.Sphere(BodyKind.Dynamic, new Vector3(-5f, 0f, 0f));
        floating.UseGravity = false;
        PhysicsBody falling = t.Sphere(BodyKind.Dynamic, new Vector3(5f, 0f, 0f));

        t.Steps(50);

        Assert.Equal(0f, floating.Position.Y, 5);
        // One second of free fall at 9.81 m/s² covers about 4.9 m, so -4 leaves room for drag and
        // step error.
        Assert.True(falling.Position.Y < -4f, $"fell only to {falling.Position.Y}");
    }

    [Theory]
    [InlineData(0.02f, 50)]
    [InlineData(0.01f, 100)]
    public void Linear_Drag_Is_A_Rate_Per_Second_Whatever_The_Step_Length(float dt, int steps)
    {
        using var world = new PhysicsWorld();
        PhysicsBody body = world.CreateBody(BodyKind.Dynamic, Vector3.Zero);
        body.AddShape(ShapeGeometry.Sphere(0.5f));
        body.UseGravity = false;
        body.LinearDrag = 1f;
        body.Velocity = new Vector3(10f, 0f, 0f);

        for (int i = 0; i < steps; i++)
        {
            world.Step(dt);
        }

        // Both cases simulate one second and must end at 10/e ≈ 3.68. Scaling by 1 - drag × dt
        // would give 10 × 0.98^50 ≈ 3.64 with the longer step and fail at two decimals.
        Assert.Equal(10f * MathF.Exp(-1f), body.Velocity.X, 2);
    }

    [Fact]
    public void Only_Yaw_Lock_Keeps_A_Capsule_Upright_When_Shoved_At_Head_Height()
    {
        using var t = new PhysicsTestWorld();
        PhysicsBody locked = t.World.CreateBody(BodyKind.Dynamic, new Vector3(-3f, 1f, 0f));
        locked.AddShape(ShapeGeometry.Capsule(0.4f, 2f));
        locked.Constraints = RigidbodyConstraints.OnlyYaw;
        PhysicsBody free = t.World.CreateBody(BodyKind.Dynamic, new Vector3(3f, 1f, 0f));
        free.AddShape(ShapeGeometry.Capsule(0.4f, 2f));
        t.Steps(10);

        // The impulse goes straight to the Jitter body because it needs a point of attack: 0.9
        // above the centre, it adds an angular impulse of 20 × 0.9 = 18.
        locked.Jitter!.ApplyImpulse(new Vector3(20f, 0f, 0f), locked.Position + new Vector3(0f, 0.9f, 0f));
        free.Jitter!.ApplyImpulse(new Vector3(20f, 0f, 0f), free.Position + new Vector3(0f, 0.9f, 0f));
        t.Steps(100);

        Assert.True(TiltDegrees(locked.Rotation) < 0.5f, $"locked capsule tilted {TiltDegrees(locked.Rotation)}°");
        // The free capsule is the control. It shows that the shove is strong enough to topple a
        // body without the lock.
        Assert.True(TiltDegrees(free.Rotation) > 30f, $"free capsule tilted only {TiltDegrees(free.Rotation)}°");
    }

    [Fact]
    public void Disabled_Body_Keeps_Its_Pose_And_Velocity_And_Goes_On_When_Enabled()
    {
        using var t = new PhysicsTestWorld(withGround: false);
        PhysicsBody body = t.Sphere(BodyKind.Dynamic, Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        t.Steps(10);
        Vector3 before = body.Position;

        body.IsEnabled = false;
        t.Steps(10);
        Assert.Equal(before, body.Position);
        body.IsEnabled = true;
        t.Steps(10);

        // Velocity is not set again after enabling, so the further 10 × 0.02 × 1 = 0.2 m shows
        // that it was kept.
        Assert.Equal(before.X + 10 * PhysicsTestWorld.DT, body.Position.X, 3);
        Assert.Equal(1, t.World.SimulatedBodyCount);
    }

    private static float TiltDegrees(Quaternion rotation)
    {
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        // The Y part of the rotated up vector is the cosine of the tilt, and pure yaw leaves it at
        // 1. Rounding can push it just past 1, where Acos returns NaN and the comparisons would
        // fail, hence the clamp.
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI;
    }
}
