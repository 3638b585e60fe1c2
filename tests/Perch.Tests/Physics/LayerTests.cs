/*
 * Checks that the world's layer matrix decides which bodies touch, both for new contacts and for a
 * body already at rest. The ground is on layer 0 and the test boxes are on layer 4, so Set(0, 4,
 * ...) switches exactly that pair. The last test uses a matrix alone, without a world.
 */
using System.Numerics;
using Perch.Physics;

namespace Perch.Tests.Physics;

public sealed class LayerTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Body_On_A_Layer_The_Ground_Ignores_Falls_Through_It(bool collide, bool rests)
    {
        using var t = new PhysicsTestWorld();
        t.World.Layers.Set(0, 4, collide);
        PhysicsBody box = t.Box(BodyKind.Dynamic, new Vector3(0f, 2f, 0f), layer: 4);

        t.Steps(100);

        Assert.Equal(rests, box.Position.Y > 0f);
    }

    [Fact]
    public void Changing_The_Matrix_Releases_A_Body_Already_Resting_On_The_Ground()
    {
        using var t = new PhysicsTestWorld();
        PhysicsBody box = t.Box(BodyKind.Dynamic, new Vector3(0f, 0.5f, 0f), layer: 4);
        t.Steps(300);

        // The box has had 6 s to settle, so this must end an existing contact; one second of
        // falling then takes it below -1.
        t.World.Layers.Set(0, 4, false);
        t.Steps(50);

        Assert.True(box.Position.Y < -1f, $"still held at {box.Position.Y}");
    }

    [Fact]
    public void Set_All_Needs_Both_Directions_On_And_Rejects_A_Wrong_Size()
    {
        var matrix = new LayerCollisionMatrix();
        var grid = new bool[32, 32];
        // Only one direction is set for 1 and 2, so the pair must stay off, while 3 and 4 are set
        // both ways.
        grid[1, 2] = true;
        grid[3, 4] = true;
        grid[4, 3] = true;

        matrix.SetAll(grid);

        Assert.False(matrix.Collides(1, 2));
        Assert.True(matrix.Collides(4, 3));
        Assert.False(matrix.Collides(0, 0));
        Assert.Throws<ArgumentException>(() => matrix.SetAll(new bool[31, 32]));
        Assert.Throws<ArgumentOutOfRangeException>(() => matrix.Set(32, 0, true));
    }
}
