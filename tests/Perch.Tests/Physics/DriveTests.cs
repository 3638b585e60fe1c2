/*
 * Checks how bodies respond when code drives them with MoveTo, stepping a fresh PhysicsTestWorld
 * in each test. MoveTo sets a target for the coming step only, so the loops call it again before
 * each Steps(1). The kinematic tests expect the exact pose and a rider carried along by friction.
 * The dynamic tests expect walls, gravity and other bodies to keep acting on a driven character.
 */
using System.Numerics;
using Perch.Physics;

namespace Perch.Tests.Physics;

public sealed class DriveTests
{
    [Fact]
    public void Kinematic_Move_To_Reaches_The_Pose_In_One_Step_And_Stops_When_No_Longer_Driven()
    {
        using var t = new PhysicsTestWorld(withGround: false);
        PhysicsBody body = t.Box(BodyKind.Kinematic, Vector3.Zero);
        Quaternion target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        // One call serves one step: the pose must be reached after Steps(1), and the five undriven
        // steps that follow must leave the body there.
        body.MoveTo(new Vector3(1f, 2f, 3f), target);
        t.Steps(1);
        Vector3 reached = body.Position;
        Quaternion turned = body.Rotation;
        t.Steps(5);

        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), reached) < 1e-4f, $"reached {reached}");
        // The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(target, turned)) > 0.99999f, $"turned to {turned}");
        Assert.True(Vector3.Distance(reached, body.Position) < 1e-5f, "kept moving after the last drive");
    }

    [Fact]
    public void Kinematic_Platform_Driven_By_Velocity_Carries_The_Box_On_It()
    {
        using var t = new PhysicsTestWorld(withGround: false);
        PhysicsBody platform = t.World.CreateBody(BodyKind.Kinematic, Vector3.Zero);
        platform.AddShape(ShapeGeometry.Box(new Vector3(6f, 0.5f, 6f)));
        // The platform's top is at y = 0.25, so a 1 m box centred at 0.75 starts in contact with
        // it.
        PhysicsBody rider = t.Box(BodyKind.Dynamic, new Vector3(0f, 0.75f, 0f));
        rider.Constraints = RigidbodyConstraints.FreezeRotation;
        t.Steps(30);
        rider.AngularDrag = 0f;

        for (int i = 1; i <= 50; i++)
        {
            // 0.02 m per 0.02 s step is 1 m/s, so the platform ends at x = 1 and a rider that
            // slips at first ends somewhat behind it.
            platform.MoveTo(new Vector3(i * 0.02f, 0f, 0f), Quaternion.Identity);
            t.Steps(1);
        }

        // Friction (0.2) needs a quarter of a second to bring the rider up to speed; a teleported platform carries 0.
        Assert.InRange(rider.Position.X, 0.6f, 1.05f);
    }

    [Fact]
    public void Character_Moved_By_Code_Into_A_Wall_Stays_Out_Of_It_And_Does_Not_Bounce_Back()
    {
        using var t = new PhysicsTestWorld();
        // Wall face at x = 2.
        t.Box(BodyKind.Static, new Vector3(2.5f, 1f, 0f), size: 1f).GetShape(0).Geometry = ShapeGeometry.Box(new Vector3(1f, 4f, 4f));
        PhysicsBody character = t.World.CreateBody(BodyKind.Dynamic, new Vector3(0f, 1f, 0f));
        character.AddShape(ShapeGeometry.Capsule(0.5f, 2f));
        character.Constraints = RigidbodyConstraints.OnlyYaw;
        t.Steps(20);

        float deepest = 0f;
        for (int i = 0; i < 100; i++)
        {
            // 0.1 m per step into the wall, far more than the contact slop.
            character.MoveTo(character.Position + new Vector3(0.1f, 0f, 0f), character.Rotation);
            t.Steps(1);
            // The capsule's front is 0.5 m ahead of its centre: a centre at x = 1.52 counts as
            // 0.02 m deep.
            deepest = MathF.Max(deepest, character.Position.X + 0.5f - 2f);
        }

        Vector3 stopped = character.Position;
        t.Steps(20);

        Assert.True(deepest < 0.03f, $"sank {deepest} m into the wall");
        Assert.True(stopped.X > 1.4f, $"never reached the wall: {stopped}");
        Assert.True(MathF.Abs(character.Position.X - stopped.X) < 0.02f, $"bounced from {stopped} to {character.Position}");
        Assert.InRange(character.Position.Y, 0.95f, 1.01f);
    }

    [Fact]
    public void Character_Moved_By_Code_Still_Falls_Under_Gravity_And_Pushes_A_Dynamic_Box()
    {
        using var t = new PhysicsTestWorld();
        PhysicsBody character = t.World.CreateBody(BodyKind.Dynamic, new Vector3(0f, 3f, 0f));
        character.AddShape(ShapeGeometry.Capsule(0.5f, 2f));
        character.Constraints = RigidbodyConstraints.OnlyYaw;
        character.Mass = 70f;
        PhysicsBody crate = t.Box(BodyKind.Dynamic, new Vector3(2f, 0.5f, 0f));

        for (int i = 0; i < 100; i++)
        {
            // The target keeps the current height, yet the character must still drop from y = 3 to
            // rest at about 1.
            character.MoveTo(character.Position + new Vector3(0.05f, 0f, 0f), character.Rotation);
            t.Steps(1);
        }

        Assert.InRange(character.Position.Y, 0.95f, 1.01f);
        // The crate starts at x = 2, so passing 3 takes a real push and not a nudge at first
        // contact.
        Assert.True(crate.Position.X > 3f, $"crate only at {crate.Position}");
    }
}
