/*
 * Checks the engine-level raycast, which reports the collider component it hit, along with
 * distance, point and normal. Each test places objects with PhysicsScene and casts straight down,
 * so expected distances follow from the height of a top face. Covered are range, layer mask, a
 * start inside a collider and object scale.
 */
using System.Numerics;
using Perch.Core;
using Perch.Physics;

namespace Perch.Tests.Physics;

public sealed class PhysicsSystemRaycastTests
{
    // Straight down from (0, 10, 0) onto a platform top at y = 2 (layer 4) above the ground top at y = 0 (layer 0).
    [Theory]
    [InlineData(20f, PhysicsSystem.ALL_LAYERS, "Platform", 8f)]
    [InlineData(7.9f, PhysicsSystem.ALL_LAYERS, null, 0f)]
    [InlineData(20f, 1 << 0, "Ground", 10f)]
    [InlineData(20f, 1 << 5, null, 0f)]
    public void Downward_Ray_Hits_Or_Misses_By_Distance_And_Mask(float maxDistance, int mask, string? expected, float distance)
    {
        using var scene = new PhysicsScene();
        // A 1 m cube centred at y = 1.5 has its top at 2, which is 8 m below the ray's start, so a
        // range of 7.9 just misses.
        SceneObject platform = scene.Box("Platform", new Vector3(0f, 1.5f, 0f));
        platform.Layer = 4;
        scene.Frames(1);

        bool hit = scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit result, maxDistance, mask);

        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, result.Collider.Name);
            Assert.Equal(distance, result.Distance, 3);
            // The ray starts at y = 10, so a distance of 8 must give a point at y = 2.
            Assert.Equal(10f - distance, result.Point.Y, 3);
            Assert.Equal(1f, result.Normal.Y, 3);
        }
    }

    [Fact]
    public void Ray_From_Inside_A_Collider_Hits_What_Lies_Below_It()
    {
        using var scene = new PhysicsScene();
        scene.Box("Platform", new Vector3(0f, 1.5f, 0f));

        // The ray starts at the platform's centre, which must not count as a hit; the ground's top
        // is 1.5 m below.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 1.5f, 0f), -Vector3.UnitY, out RaycastHit hit, 5f));

        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(1.5f, hit.Distance, 3);
    }

    [Fact]
    public void Scaled_Object_Scales_Its_Collider()
    {
        using var scene = new PhysicsScene(withGround: false);
        SceneObject ball = scene.Ball("Ball", Vector3.Zero, radius: 0.5f);
        ball.Transform.LocalScale = new Vector3(4f);
        scene.Frames(1);

        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit, 20f));
        // Radius 0.5 scaled by 4 is 2, so the ray from y = 10 meets the ball after 8 m; unscaled
        // it would be 9.5.
        Assert.Equal(8f, hit.Distance, 3);
    }
}
