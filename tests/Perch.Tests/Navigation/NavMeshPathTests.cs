/*
 * Tests walkable surfaces baked from box geometry and the paths found on them. Each test places
 * walls in a NavScene, bakes once, and then queries the surface for paths, snapped positions or
 * the state of its grid. Geometry has to be in place before the bake, because queries work on the
 * baked result. Clearance is judged by sampling points along a path and measuring their flat
 * distance to the wall's known rectangle.
 */
using System.Numerics;
using Perch.Core;
using Perch.Navigation;
using Perch.Physics;

namespace Perch.Tests.Navigation;

public class NavMeshPathTests
{
    /// <summary>
    /// The clearance the tests expect around obstacles. No test passes it to the bake, so it has to
    /// agree with the radius the bake uses.
    /// </summary>
    private const float RADIUS = 0.3f;

    // Grid quantisation: a path point may come a little under a cell closer than the radius.
    private const float TOLERANCE = 0.13f;

    [Fact]
    public void Path_Goes_Around_A_Hedge_And_Keeps_The_Agent_Radius_From_It()
    {
        using var scene = new NavScene();
        scene.Wall(new Vector3(0f, 0f, 0f), new Vector3(6f, 1f, 1f));
        NavMeshSurface surface = scene.Bake();

        var corners = new List<Vector3>();
        Assert.True(surface.CalculatePath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), corners));

        // The two ends plus at least one bend.
        Assert.True(corners.Count >= 3, "a straight line would cross the hedge: " + string.Join(" ", corners));
        Assert.Equal(new Vector3(0f, 0f, -3f), corners[0]);
        Assert.Equal(new Vector3(0f, 0f, 3f), corners[^1]);
        foreach (Vector3 point in Sample(corners))
        {
            Assert.True(DistanceToBox(point, new Vector2(-3f, -0.5f), new Vector2(3f, 0.5f)) >= RADIUS - TOLERANCE,
                "the path comes too close to the hedge at " + point);
        }

        // Around one end of the hedge, not a wide detour: at most the way round plus a metre.
        float length = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }

        // Half the hedge is 3 and the radius 0.3, so the bend lies about 3.3 to the side. Each leg
        // is then about 4.46 and the way round about 8.9, which allows up to 9.9. The lower bound
        // of 6 is the straight distance between the ends.
        float around = 2f * MathF.Sqrt((3.3f * 3.3f) + (3f * 3f));
        Assert.InRange(length, 6f, around + 1f);
    }

    [Fact]
    public void Open_Ground_Gives_A_Straight_Path()
    {
        using var scene = new NavScene();
        NavMeshSurface surface = scene.Bake();

        var corners = new List<Vector3>();
        Assert.True(surface.CalculatePath(new Vector3(-4f, 0f, -4f), new Vector3(5f, 0f, 3f), corners));
        // Only the start and the goal: no needless corner may remain from the grid cells the path
        // crosses.
        Assert.Equal(2, corners.Count);
    }

    [Fact]
    public void An_Enclosed_Spot_Has_No_Path()
    {
        using var scene = new NavScene();
        var pen = new Vector3(5f, 0f, 5f);
        // Each wall reaches 2.2 from the pen's centre, as far as the outer faces of its
        // neighbours, so the corners overlap and leave no gap to slip through.
        scene.Wall(pen + new Vector3(0f, 0f, 2f), new Vector3(4.4f, 1f, 0.4f));
        scene.Wall(pen + new Vector3(0f, 0f, -2f), new Vector3(4.4f, 1f, 0.4f));
        scene.Wall(pen + new Vector3(2f, 0f, 0f), new Vector3(0.4f, 1f, 4.4f));
        scene.Wall(pen + new Vector3(-2f, 0f, 0f), new Vector3(0.4f, 1f, 4.4f));
        NavMeshSurface surface = scene.Bake();

        // Starts with a stale entry to show that a failed query empties the list instead of
        // leaving old corners behind.
        var corners = new List<Vector3> { Vector3.One };
        Assert.False(surface.CalculatePath(new Vector3(-5f, 0f, -5f), pen, corners));
        Assert.Empty(corners);
        // Rules out the other reason for failure: the goal itself is fine, and only the connection
        // is missing.
        Assert.True(surface.Grid!.IsWalkable(pen), "inside the pen is walkable, just cut off");
    }

    [Fact]
    public void A_Gap_Narrower_Than_The_Agent_Is_Closed_And_A_Wide_One_Is_Open()
    {
        using var scene = new NavScene();

        // Two walls across the floor at z = 0 with a 0.5 gap (too narrow for 2 × 0.3) and, further along, a 1.5 gap.
        scene.Wall(new Vector3(-5.25f, 0f, 0f), new Vector3(9.5f, 1f, 0.5f));
        // The first wall ends at x = -0.5 and this one spans 0 to 4, which leaves the narrow gap.
        // The next starts at 5.5, so the wide gap is 4 to 5.5.
        scene.Wall(new Vector3(2f, 0f, 0f), new Vector3(4f, 1f, 0.5f));
        scene.Wall(new Vector3(7.5f, 0f, 0f), new Vector3(4f, 1f, 0.5f));
        NavMeshSurface surface = scene.Bake();

        var corners = new List<Vector3>();
        // Start and goal face each other through the narrow gap, so a bake that left it open would
        // give a short path straight through it.
        Assert.True(surface.CalculatePath(new Vector3(-0.25f, 0f, -3f), new Vector3(-0.25f, 0f, 3f), corners));
        foreach (Vector3 point in Sample(corners))
        {
            if (MathF.Abs(point.Z) < 0.25f)
            {
                // Inside the wall's thickness, x must lie in the wide gap less the radius, with
                // the grid tolerance added: 4.17 to 5.33.
                Assert.InRange(point.X, 4f + 0.3f - 0.13f, 5.5f - 0.3f + 0.13f);
            }
        }
    }

    /// <summary>
    /// Each row holds the reason, the height of the block and whether it can be reached; the reason
    /// doubles as the failure message.
    /// </summary>
    public static TheoryData<string, float, bool> RaisedGround => new()
    {
        { "a kerb of 0.15 is stepped onto", 0.15f, true },
        { "a terrace of 1.0 without a ramp is out of reach", 1.0f, false },
    };

    [Theory]
    [MemberData(nameof(RaisedGround))]
    public void Raised_Ground_Is_Reached_Only_By_Steps_The_Agent_Can_Climb(string why, float height, bool reachable)
    {
        using var scene = new NavScene();
        scene.Wall(new Vector3(5f, 0f, 0f), new Vector3(6f, height, 6f));
        NavMeshSurface surface = scene.Bake();

        var corners = new List<Vector3>();
        Assert.True(reachable == surface.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, height, 0f), corners), why);
        if (reachable)
        {
            // The path must end on top of the block, not on the floor beneath it.
            Assert.Equal(height, corners[^1].Y, 3);
        }
    }

    [Fact]
    public void A_Ramp_Leads_Up_To_A_Terrace()
    {
        using var scene = new NavScene();
        scene.Wall(new Vector3(5f, 0f, 0f), new Vector3(6f, 1f, 6f));

        // A ramp 6 long rising 1 (about 10 degrees) from the floor to the terrace's west edge.
        float pitch = float.RadiansToDegrees(MathF.Atan2(1f, 6f));
        // The slab is 0.4 thick, so its centre goes 0.2 below the halfway height of 0.5. The yaw
        // turns its length along x, and 6.2 is slightly more than the slope's length of about
        // 6.08, so it meets the terrace edge at x = 2 without a gap.
        scene.Box("Ramp", new Vector3(-1f, 0.5f - 0.2f, 0f), new Vector3(1.6f, 0.4f, 6.2f), yawDegrees: 90f, pitchDegrees: -pitch);
        NavMeshSurface surface = scene.Bake();

        var corners = new List<Vector3>();
        Assert.True(surface.CalculatePath(new Vector3(-6f, 0f, 0f), new Vector3(6f, 1f, 0f), corners),
            "the ramp should connect the floor and the terrace");
        Assert.Equal(1f, corners[^1].Y, 2);
    }

    [Fact]
    public void Ends_Off_The_Surface_Snap_To_The_Nearest_Walkable_Cell()
    {
        using var scene = new NavScene();
        scene.Wall(new Vector3(0f, 0f, 0f), new Vector3(2f, 3f, 2f));
        NavMeshSurface surface = scene.Bake();

        Assert.True(surface.SamplePosition(new Vector3(0.2f, 0f, 0.1f), out Vector3 onSurface));
        Assert.True(DistanceToBox(onSurface, new Vector2(-1f, -1f), new Vector2(1f, 1f)) >= RADIUS - TOLERANCE);
        // The nearest free ground is about 1.1 away, past the side at x = 1 plus the radius. The
        // limit of 1.6 leaves room for cell size but not for a snap to some distant cell.
        Assert.True(Vector2.Distance(new Vector2(onSurface.X, onSurface.Z), new Vector2(0.2f, 0.1f)) < 1.6f);
        Assert.False(surface.SamplePosition(new Vector3(40f, 0f, 40f), out _), "far outside the level nothing is near");
    }

    /// <summary>
    /// Both probes are about 2.8 from the wall's centre, one along its length and one across it. A
    /// bake that ignored the rotation or turned it the other way would fail at least one of them.
    /// </summary>
    [Fact]
    public void A_Rotated_Wall_Blocks_Along_Its_Own_Length()
    {
        using var scene = new NavScene();
        scene.Wall(new Vector3(0f, 0f, 0f), new Vector3(8f, 1f, 0.4f), yawDegrees: 45f);
        NavMeshSurface surface = scene.Bake();

        Assert.False(surface.Grid!.IsWalkable(new Vector3(2f, 0f, -2f)), "on the wall's diagonal");
        Assert.True(surface.Grid.IsWalkable(new Vector3(2f, 0f, 2f)), "beside it");
    }

    [Fact]
    public void A_Turned_Rail_Under_A_Stretched_Parent_Is_Baked_Where_It_Is_Drawn()
    {
        // 4 long along its own x, turned to run along the world's z, under a parent stretched 2 along x: drawn,
        // it spans x -0.2..0.2 and z -2..2, 1 high.
        using var scene = new NavScene();
        SceneObject pier = scene.Engine.CreateObject("Pier");
        // The stretch must act on the rail after its turn: its thickness of 0.2 doubles to 0.4
        // across x, while its length of 4 along z stays as it is.
        pier.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        SceneObject rail = scene.Engine.CreateObject("Rail", pier.Transform);
        rail.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        BoxCollider box = rail.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 0.2f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        NavGrid grid = scene.Bake().Grid!;

        // x = 0.15 is on the rail only if the thickness was doubled, since unstretched it would
        // end at 0.1. The probe at z = 2.2 finds floor only if the length was not stretched.
        Assert.True(grid.TryGetHeight(new Vector3(0.15f, 0f, 0f), out float onRail));
        Assert.Equal(1f, onRail, 2);
        Assert.True(grid.TryGetHeight(new Vector3(0f, 0f, 2.2f), out float pastItsEnd));
        Assert.Equal(0f, pastItsEnd, 2);
        Assert.True(grid.IsWalkable(new Vector3(0f, 0f, 2.7f)), "the walk past the rail's end is open");
        // This point is 0.2 from the rail's side at x = 0.2, less than the radius of 0.3.
        Assert.False(grid.IsWalkable(new Vector3(0.4f, 0f, 0f)), "closer to the rail's side than the agent radius");
    }

    /// <summary>
    /// Yields 21 points for each segment, both ends included, so a shared corner comes twice. A
    /// list with fewer than two corners yields nothing.
    /// </summary>
    private static IEnumerable<Vector3> Sample(List<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            for (int s = 0; s <= 20; s++)
            {
                yield return Vector3.Lerp(corners[i - 1], corners[i], s / 20f);
            }
        }
    }

    /// <summary>
    /// Flat distance from a point to an axis-aligned rectangle, ignoring height; the Y of min and
    /// max holds world z. It is 0 inside. For the hedge, a point at x = 3.3, z = 0 gives dx = 0.3
    /// and dz = 0, so 0.3.
    /// </summary>
    private static float DistanceToBox(Vector3 point, Vector2 min, Vector2 max)
    {
        float dx = MathF.Max(0f, MathF.Max(min.X - point.X, point.X - max.X));
        float dz = MathF.Max(0f, MathF.Max(min.Y - point.Z, point.Z - max.Y));
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
