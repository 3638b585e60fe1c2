using System.Numerics;
using Perch.Physics;

namespace Perch.Tests.Physics;

public sealed class FaceContactTests
{
    [Fact]
    public void Extra_Face_Contacts_Are_Made_Only_While_Some_Body_Can_Tip()
    {
        using var world = new PhysicsTestWorld();
        PhysicsBody walker = world.Box(BodyKind.Dynamic, new Vector3(0f, 0.5f, 0f));
        walker.Constraints = RigidbodyConstraints.OnlyYaw;
        world.Box(BodyKind.Kinematic, new Vector3(3f, 0.5f, 0f));
        var seen = new List<string>();
        void Look(string when)
        {
            world.Steps(1);
            seen.Add(when + ": " + (world.World.Jitter.EnableAuxiliaryContactPoints ? "on" : "off"));
        }

        Look("yaw-only and kinematic bodies");
        PhysicsBody crate = world.Box(BodyKind.Dynamic, new Vector3(-3f, 0.5f, 0f));
        Look("a free crate");
        crate.Constraints = RigidbodyConstraints.FreezeRotationX;
        Look("crate tips about z");
        crate.Constraints = RigidbodyConstraints.FreezeRotation;
        Look("crate locked");
        crate.Constraints = RigidbodyConstraints.None;
        crate.Kind = BodyKind.Kinematic;
        Look("crate kinematic");
        crate.Kind = BodyKind.Dynamic;
        crate.IsEnabled = false;
        Look("crate disabled");
        crate.IsEnabled = true;
        Look("crate enabled");
        world.World.DestroyBody(crate);
        Look("crate destroyed");

        Assert.Equal(
            [
                "yaw-only and kinematic bodies: off", "a free crate: on", "crate tips about z: on", "crate locked: off",
                "crate kinematic: off", "crate disabled: off", "crate enabled: on", "crate destroyed: off",
            ],
            seen);
    }

    [Fact]
    public void Locked_Box_Pushed_Along_The_Ground_Ends_Where_It_Would_With_Face_Contacts()
    {
        Vector3 without = PushFood(withTippingCrate: false);
        Vector3 with = PushFood(withTippingCrate: true);

        // As far along the push and resting as high; pushing a box with a box lets it slip a little sideways
        // either way, which one contact point or four decide differently, but it stays in front of the walker.
        string both = $"pushed to {without} without face contacts, {with} with them";
        Assert.True(without.X > 0.5f, both);
        Assert.True(MathF.Abs(without.X - with.X) < 0.01f, both);
        Assert.True(MathF.Abs(without.Y - with.Y) < 0.005f, both);
        Assert.True(MathF.Abs(without.Z) < 0.15f && MathF.Abs(with.Z) < 0.15f, both);
    }

    // A walker driven into a rotation-locked box across the ground, as a pigeon walks into food; a free crate
    // far away, when asked for, makes the world add face contacts to every touching pair.
    private static Vector3 PushFood(bool withTippingCrate)
    {
        using var world = new PhysicsTestWorld();
        PhysicsBody walker = world.Box(BodyKind.Dynamic, new Vector3(-1f, 0.5f, 0f));
        walker.Constraints = RigidbodyConstraints.OnlyYaw;
        PhysicsBody food = world.Box(BodyKind.Dynamic, new Vector3(0.1f, 0.25f, 0f), size: 0.5f);
        food.Constraints = RigidbodyConstraints.FreezeRotation;
        food.LinearDrag = 1.5f;
        if (withTippingCrate)
        {
            world.Box(BodyKind.Dynamic, new Vector3(15f, 0.5f, 15f));
        }

        world.Steps(20);
        for (int step = 0; step < 60; step++)
        {
            Vector3 at = walker.Position;
            walker.MoveTo(at + new Vector3(1.5f * PhysicsTestWorld.DT, 0f, 0f), Quaternion.Identity);
            world.Steps(1);
        }

        world.Steps(60);
        Assert.Equal(withTippingCrate, world.World.Jitter.EnableAuxiliaryContactPoints);
        return food.Position;
    }
}
