/*
 * Checks when a rigidbody's pose is written into its transform. Each test builds its own scene,
 * runs a few frames so that setup has settled, then acts and compares transform with body. A body
 * that stays still must cause no writes, yet a transform that code has moved away must be brought
 * back.
 */
using System.Numerics;
using Perch.Core;
using Perch.Physics;

namespace Perch.Tests.Physics;

public sealed class RestingBodyTests
{
    [Fact]
    public void Awake_Body_Held_Still_Leaves_Its_Transform_And_Children_Unmarked()
    {
        using var scene = new PhysicsScene();
        SceneObject food = scene.Box("Food", new Vector3(0f, 0.5f, 0f));
        Rigidbody body = PhysicsScene.Body(food);
        body.Constraints = RigidbodyConstraints.FreezeAll;
        SceneObject crust = scene.Engine.CreateObject("Crust", food.Transform);
        scene.Frames(3);
        int foodVersion = food.Transform.Version;
        int crustVersion = crust.Transform.Version;

        scene.Frames(10);

        // Being awake matters: a sleeping body is not read back at all, so unchanged versions
        // would then prove nothing.
        Assert.False(body.IsSleeping);
        Assert.Equal(foodVersion, food.Transform.Version);
        Assert.Equal(crustVersion, crust.Transform.Version);
    }

    [Fact]
    public void Transform_Placed_By_Code_Where_A_Still_Body_Cannot_Follow_Shows_The_Body_Again()
    {
        using var scene = new PhysicsScene();
        SceneObject pinned = scene.Box("Pinned", new Vector3(0f, 0.5f, 0f));
        Rigidbody body = PhysicsScene.Body(pinned);
        body.Constraints = RigidbodyConstraints.FreezeAll;
        scene.Frames(3);

        // FreezeAll keeps the body at x = 0, so the next frame must overwrite this 1 with 0.
        pinned.Transform.Position = new Vector3(1f, 0.5f, 0f);
        scene.Frames(1);

        Assert.False(body.IsSleeping);
        Assert.Equal(0f, pinned.Transform.Position.X, 4);
    }

    [Fact]
    public void Moving_Body_Still_Carries_Its_Transform()
    {
        using var scene = new PhysicsScene();
        SceneObject crate = scene.Box("Crate", new Vector3(0f, 0.5f, 0f));
        Rigidbody body = PhysicsScene.Body(crate);
        scene.Frames(2);

        body.Velocity = new Vector3(2f, 0f, 0f);
        scene.Frames(5);

        Assert.True(crate.Transform.Position.X > 0.1f, $"the crate's transform stayed at {crate.Transform.Position}");
        Assert.Equal(body.Body!.Position, crate.Transform.Position);
    }
}
