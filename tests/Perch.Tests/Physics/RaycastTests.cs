/*
 * Checks raycasts directly on the physics world: closest hit, range, layer mask, triggers, a start
 * inside a shape, and bodies that are rotated or moved. Tests that need several targets in a row
 * share the Lane helper, whose shapes carry their names in Owner so that a hit can be identified.
 * No step is run before most casts, so new bodies must be found at once.
 */
using System.Numerics;
using Perch.Physics;

namespace Perch.Tests.Physics;

public sealed class RaycastTests
{
    // Along +x from the origin: a trigger at x = 2 (layer 1), a box face at x = 4.5 (layer 2), a sphere at x = 9.5 (layer 3).
    [Theory]
    [InlineData(100f, PhysicsWorld.ALL_LAYERS, false, "box", 4.5f)]
    [InlineData(100f, PhysicsWorld.ALL_LAYERS, true, "trigger", 1.5f)]
    [InlineData(4.4f, PhysicsWorld.ALL_LAYERS, false, null, 0f)]
    [InlineData(4.6f, PhysicsWorld.ALL_LAYERS, false, "box", 4.5f)]
    [InlineData(100f, 1 << 3, false, "sphere", 9.5f)]
    [InlineData(100f, (1 << 1) | (1 << 3), true, "trigger", 1.5f)]
    [InlineData(100f, 1 << 1, false, null, 0f)]
    [InlineData(100f, 0, true, null, 0f)]
    public void Ray_Hits_The_Closest_Shape_Within_Distance_And_Mask(float maxDistance, int mask, bool hitTriggers, string? expected,
        float distance)
    {
        using PhysicsTestWorld t = Lane();

        // The direction is deliberately 3 long: the reported distance must still be in metres, 4.5
        // for the box and not 1.5. Triggers are skipped unless hitTriggers is set, even when the
        // mask selects only their layer.
        bool hit = t.World.Raycast(Vector3.Zero, new Vector3(3f, 0f, 0f), maxDistance, mask, out PhysicsRaycastHit result,
            hitTriggers);

        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, result.Shape.Owner);
            Assert.Equal(distance, result.Distance, 3);
            Assert.Equal(new Vector3(distance, 0f, 0f), result.Point);
            Assert.Equal(-1f, result.Normal.X, 3);
        }
    }

    [Fact]
    public void Ray_From_Inside_A_Shape_Skips_It_And_Hits_What_Lies_Beyond()
    {
        using PhysicsTestWorld t = Lane();

        // Starts at the box's centre, so the first hit is the sphere's near side at x = 9.5, 4.5 m
        // on.
        Assert.True(t.World.Raycast(new Vector3(5f, 0f, 0f), Vector3.UnitX, 100f, PhysicsWorld.ALL_LAYERS, out PhysicsRaycastHit hit));

        Assert.Equal("sphere", hit.Shape.Owner);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void Ray_Down_Onto_A_Rotated_Capsule_With_A_Centre_Offset_Hits_Its_Side()
    {
        using var t = new PhysicsTestWorld(withGround: false);
        PhysicsBody log = t.World.CreateBody(BodyKind.Static, new Vector3(0f, 0f, 0f));
        // Lies along z, centred 1 m up: its top is at y = 1.5 everywhere along -1 < z < 1.
        log.AddShape(ShapeGeometry.Capsule(0.5f, 3f, CapsuleDirection.ZAxis, new Vector3(0f, 1f, 0f)));

        // A 3 m capsule of radius 0.5 has a straight part reaching 1 m either way, so z = 0.9
        // still meets the flat top line and the normal points straight up.
        Assert.True(t.World.Raycast(new Vector3(0f, 5f, 0.9f), -Vector3.UnitY, 10f, PhysicsWorld.ALL_LAYERS, out PhysicsRaycastHit hit));
        // At x = 0.9 the ray passes beside the 0.5 m radius; it would hit if the capsule lay along
        // x.
        Assert.False(t.World.Raycast(new Vector3(0.9f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsWorld.ALL_LAYERS, out _));

        Assert.Equal(1.5f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
    }

    [Fact]
    public void Ray_Against_A_Body_That_Moved_Hits_It_Where_It_Is_Now()
    {
        using var t = new PhysicsTestWorld(withGround: false);
        PhysicsBody box = t.Box(BodyKind.Kinematic, new Vector3(5f, 0f, 0f));
        t.Steps(1);
        // Set after the last step and with none following, so the ray must use the new position:
        // the near face is at z = 5 - 0.5 = 4.5.
        box.Position = new Vector3(0f, 0f, 5f);

        Assert.True(t.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, PhysicsWorld.ALL_LAYERS, out PhysicsRaycastHit hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static PhysicsTestWorld Lane()
    {
        var t = new PhysicsTestWorld(withGround: false);
        t.Box(BodyKind.Static, new Vector3(2f, 0f, 0f), layer: 1, trigger: true).GetShape(0).Owner = "trigger";
        t.Box(BodyKind.Static, new Vector3(5f, 0f, 0f), layer: 2).GetShape(0).Owner = "box";
        t.Sphere(BodyKind.Static, new Vector3(10f, 0f, 0f), layer: 3).GetShape(0).Owner = "sphere";
        return t;
    }
}
