/*
 * Compares three views of one box: the vertices of the drawn mesh, the collider as rays find it,
 * and the mesh baked by static merging. Rig builds the hierarchy, DrawnBounds and RayBounds reduce
 * mesh and collider to world-space corners, and AssertNear compares them. A frame must run between
 * a change to the hierarchy and the rays that measure it. The remaining tests cover what bounds
 * can't: a shear, a capsule, and balls meeting a rail.
 */
using System.Numerics;
using Perch.Core;
using Perch.Physics;
using Perch.Rendering;

namespace Perch.Tests.Physics;

/// <summary>
/// Colliders under stretched, turned parents must stand where their meshes are drawn: the renderer's world matrix
/// is what the player sees, so every check measures the physics against it.
/// </summary>
public sealed class ScaledParentColliderTests
{
    /// <summary>
    /// Three different sizes and an off-centre box, so that a stretch applied to the wrong axis or
    /// a lost centre offset changes the measured faces.
    /// </summary>
    private static readonly Vector3 s_boxSize = new(1.6f, 0.6f, 0.8f);
    private static readonly Vector3 s_boxCentre = new(0.3f, 0.2f, -0.1f);

    // Parent scale, parent euler angles, child euler angles (degrees). Quarter turns only: any other turn between
    // a non-uniform scale shears the mesh, and a box cannot follow a shear.
    public static TheoryData<Vector3, Vector3, Vector3> Rigs => new()
    {
        { new Vector3(2f, 1f, 1f), Vector3.Zero, Vector3.Zero },
        { new Vector3(2f, 1f, 1f), Vector3.Zero, new Vector3(0f, 90f, 0f) },
        { new Vector3(2f, 1f, 1f), Vector3.Zero, new Vector3(0f, -90f, 0f) },
        { new Vector3(1f, 3f, 1f), Vector3.Zero, new Vector3(90f, 0f, 0f) },
        { new Vector3(2f, 3f, 0.5f), Vector3.Zero, new Vector3(0f, 0f, 90f) },
        { new Vector3(2f, 3f, 0.5f), Vector3.Zero, new Vector3(90f, 90f, 0f) },
        { new Vector3(2f, 1f, 1f), new Vector3(0f, 90f, 0f), new Vector3(0f, 90f, 0f) },
        { new Vector3(0.5f, 2f, 3f), new Vector3(0f, 180f, 90f), new Vector3(0f, 90f, 0f) },
        { new Vector3(-2f, 1f, 1f), Vector3.Zero, new Vector3(0f, 90f, 0f) },
    };

    /// <summary>
    /// The second rig shows the trap: a child turned 90 degrees about y has its z along the
    /// parent's x, so a parent scale of 2 on x must stretch the box's depth from 0.8 to 1.6 and
    /// leave its 1.6 width, now along the world's z, alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rigs))]
    public void Box_Collider_Answers_Rays_At_The_Faces_Of_Its_Drawn_Mesh(Vector3 parentScale, Vector3 parentEuler, Vector3 childEuler)
    {
        using var scene = new PhysicsScene(withGround: false);
        MeshRenderer drawn = Rig(scene.Engine, parentScale, parentEuler, childEuler);
        scene.Frames(1);

        (Vector3 min, Vector3 max) = DrawnBounds(drawn);
        (Vector3 hitMin, Vector3 hitMax) = RayBounds(scene.Physics, (min + max) * 0.5f);

        AssertNear(min, hitMin, "lower faces");
        AssertNear(max, hitMax, "upper faces");
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Box_Collider_Follows_When_The_Parent_Is_Stretched_After_It_Was_Added(Vector3 parentScale, Vector3 parentEuler, Vector3 childEuler)
    {
        using var scene = new PhysicsScene(withGround: false);
        // Built unscaled and stepped once, so the collider already exists with its unstretched
        // size when the scale changes.
        MeshRenderer drawn = Rig(scene.Engine, Vector3.One, parentEuler, childEuler);
        scene.Frames(1);
        // Two levels up from the mesh is the scaled parent. Neither the collider nor its own
        // object is touched, so the change has to be noticed through the hierarchy.
        drawn.Transform.Parent!.Parent!.LocalScale = parentScale;
        scene.Frames(1);

        (Vector3 min, Vector3 max) = DrawnBounds(drawn);
        (Vector3 hitMin, Vector3 hitMax) = RayBounds(scene.Physics, (min + max) * 0.5f);

        AssertNear(min, hitMin, "lower faces");
        AssertNear(max, hitMax, "upper faces");
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Merged_Static_Mesh_Stands_Where_The_Collider_Answers_Rays(Vector3 parentScale, Vector3 parentEuler, Vector3 childEuler)
    {
        using var scene = new PhysicsScene(withGround: false);
        SceneObject camera = scene.Engine.CreateObject("Main Camera");
        camera.Tag = Camera.MAIN_CAMERA_TAG;
        camera.AddComponent<Camera>();
        MeshRenderer drawn = Rig(scene.Engine, parentScale, parentEuler, childEuler);
        // Set before MergeStatic is called; the IsMerged check below confirms that the mesh was
        // really taken up, so the test can't pass on an unmerged draw.
        drawn.IsStatic = true;
        RenderSystem render = scene.Engine.GetSystem<RenderSystem>();
        render.MergeStatic(scene.Engine.Scenes.ActiveScene);
        scene.Frames(2);

        Assert.True(drawn.IsMerged);
        // The rig has the scene's only renderer, so the first draw is the merged mesh.
        MeshDraw draw = render.Frame.Meshes[0];
        MeshData baked = ((HeadlessRenderBackend)scene.Engine.Device.Renderer).GetMeshData(draw.Mesh)!;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Vector3 p in baked.Positions)
        {
            // Applying the draw's own matrix makes the result independent of how the merge splits
            // the placement between baked vertices and matrix.
            Vector3 w = Vector3.Transform(p, draw.World);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }

        (Vector3 hitMin, Vector3 hitMax) = RayBounds(scene.Physics, (min + max) * 0.5f);
        AssertNear(min, hitMin, "lower faces");
        AssertNear(max, hitMax, "upper faces");
    }

    [Fact]
    public void Box_Under_A_Shearing_Parent_Keeps_Its_Centre_On_The_Drawn_Mesh()
    {
        using var scene = new PhysicsScene(withGround: false);
        // A 30 degree turn under a scale of 2 and 3 on x and z shears the mesh, so its faces can't
        // match a box's and only the centre is compared.
        MeshRenderer drawn = Rig(scene.Engine, new Vector3(2f, 1f, 3f), Vector3.Zero, new Vector3(0f, 30f, 0f));
        scene.Frames(1);
        var box = drawn.Transform.Parent!.SceneObject.GetComponent<BoxCollider>()!;

        PhysicsBody body = box.StaticBody!;
        // The shape's centre is given in the body's space, so it is rotated by the body before the
        // body's position is added.
        Vector3 centre = body.Position + Vector3.Transform(box.Shape!.Geometry.Center, body.Rotation);

        // The mesh object sits at the box's centre in the child's space, which makes its world
        // position the expected centre.
        AssertNear(drawn.Transform.Position, centre, "centre");
    }

    [Fact]
    public void Capsule_Under_A_Stretched_Parent_Is_Stretched_Along_Its_Own_Turned_Axis()
    {
        // The capsule runs along its local y, which the child's quarter roll lays along the parent's x (stretched 2).
        using var scene = new PhysicsScene(withGround: false);
        SceneObject parent = scene.Engine.CreateObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        SceneObject child = scene.Engine.CreateObject("Child", parent.Transform);
        child.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        CapsuleCollider capsule = child.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 2f;
        scene.Frames(1);

        Assert.True(scene.Physics.Raycast(new Vector3(10f, 0f, 0f), -Vector3.UnitX, out RaycastHit tip, 20f));
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit side, 20f));

        // Half the height is 1 and the stretch of 2 puts the tip at x = 2. Across the capsule the
        // parent's scale is 1, so the side stays at the radius, 0.25.
        Assert.Equal(2f, tip.Point.X, 3);
        Assert.Equal(0.25f, side.Point.Y, 3);
    }

    [Fact]
    public void Ball_Dropped_Beside_A_Stretched_Turned_Rail_Reaches_The_Ground_And_One_Pushed_Stops_At_Its_Drawn_Side()
    {
        // A rail like a pier's: 4 long along its own x, turned a quarter so it runs along the world's z, under a
        // parent stretched 2 along x. Drawn, it spans z -2..2 and x -0.2..0.2, 1 high.
        using var scene = new PhysicsScene();
        SceneObject pier = scene.Engine.CreateObject("Pier");
        pier.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        SceneObject rail = scene.Box("Rail", Vector3.Zero, new Vector3(4f, 1f, 0.2f), parent: pier.Transform);
        rail.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        rail.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        // Stands at z = 3, past the rail's drawn end at z = 2. If the stretch went along the
        // rail's own length, the rail would reach z = 4 and catch the ball instead of letting it
        // land with its centre at 0.25.
        SceneObject dropped = scene.Ball("Dropped", new Vector3(0f, 2f, 3f), radius: 0.25f);
        PhysicsScene.Body(dropped);
        SceneObject pushed = scene.Ball("Pushed", new Vector3(2f, 0.25f, 1f), radius: 0.25f);
        Rigidbody pushedBody = PhysicsScene.Body(pushed);
        pushedBody.UseGravity = false;
        // Crosses the 1.55 m to the rail in about 26 of the 75 frames. With gravity off it does
        // not press on the ground on the way.
        pushedBody.Velocity = new Vector3(-3f, 0f, 0f);

        // Keeps the closest approach, since the ball may bounce back after touching the rail.
        float nearestX = float.MaxValue;
        for (int i = 0; i < 75; i++)
        {
            scene.Frames(1);
            nearestX = MathF.Min(nearestX, pushed.Transform.Position.X);
        }

        Assert.InRange(dropped.Transform.Position.Y, 0.2f, 0.3f);
        // The drawn half width of 0.2 plus the radius of 0.25 stops the centre at 0.45. An
        // unstretched rail would let it come to 0.35, outside this range.
        Assert.InRange(nearestX, 0.2f + 0.25f - 0.03f, 0.2f + 0.25f + 0.05f);
    }

    // Parent (scaled, turned) > child (turned, carries the box collider) > mesh placed and sized like the box.
    private static MeshRenderer Rig(Engine engine, Vector3 parentScale, Vector3 parentEuler, Vector3 childEuler)
    {
        SceneObject parent = engine.CreateObject("Parent");
        parent.Transform.Position = new Vector3(1f, 2f, -1f);
        parent.Transform.LocalEulerAngles = parentEuler;
        parent.Transform.LocalScale = parentScale;
        SceneObject child = engine.CreateObject("Child", parent.Transform);
        // Every offset is non-zero, so the parent's scale and turn also have to be applied to the
        // child's position and not only to its size.
        child.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0.75f);
        child.Transform.LocalEulerAngles = childEuler;
        BoxCollider box = child.AddComponent<BoxCollider>();
        box.Size = s_boxSize;
        box.Center = s_boxCentre;
        SceneObject mesh = engine.CreateObject("Mesh", child.Transform);
        mesh.Transform.LocalPosition = s_boxCentre;
        // The cube primitive scaled by the box's size fills the same volume as the collider,
        // provided both share the child's space.
        mesh.Transform.LocalScale = s_boxSize;
        MeshRenderer renderer = mesh.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Cube;
        return renderer;
    }

    /// <summary>
    /// Takes every vertex through the full world matrix, so negative scales and turns need no
    /// special case: min and max are sorted out per axis afterwards.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) DrawnBounds(MeshRenderer renderer)
    {
        Matrix4x4 world = renderer.Transform.LocalToWorld;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Vector3 p in StaticMerger.Primitive(renderer.Shape).Positions)
        {
            Vector3 w = Vector3.Transform(p, world);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }

        return (min, max);
    }

    // The box's faces as the physics sees them: a ray from far out along each world axis towards the centre.
    private static (Vector3 Min, Vector3 Max) RayBounds(PhysicsSystem physics, Vector3 centre)
    {
        Vector3 min = default;
        Vector3 max = default;
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 direction = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            // Starts 20 outside and reaches 20 beyond the centre, so a centre at x = 1 is
            // approached from x = 21 down to x = -19. A miss fails here rather than yielding a
            // false bound.
            Assert.True(physics.Raycast(centre + (direction * 20f), -direction, out RaycastHit upper, 40f));
            Assert.True(physics.Raycast(centre - (direction * 20f), direction, out RaycastHit lower, 40f));
            // The dot product picks the hit's coordinate on this axis and the multiplication puts
            // it back in that component alone, so the three passes fill x, y and z without
            // disturbing each other.
            min += direction * Vector3.Dot(lower.Point, direction);
            max += direction * Vector3.Dot(upper.Point, direction);
        }

        return (min, max);
    }

    /// <summary>
    /// The distance covers all three axes together, so errors on several of them share the 0.002
    /// allowance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 2e-3f, what + ": collider at " + actual + ", drawn at " + expected);
}
