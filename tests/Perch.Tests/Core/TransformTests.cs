/*
 * Checks Transform placement through parents (reparenting, child order, lossy scale, look-at,
 * translation) and the VectorMath helpers for Euler angles, slerp and thresholds. The transform
 * tests build a small hierarchy in a fresh engine, change it, and compare world values with ones
 * worked out by hand. The expected values rest on one convention: forward is +Z, and a yaw of 90
 * degrees turns it to +X and turns right to −Z.
 */
using System.Numerics;
using Perch.Core;

namespace Perch.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares the length of the difference, not each component, so small errors on several axes
    /// add up against the one tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Length() < tolerance, "expected " + expected + " but was " + actual);

    [Fact]
    public void Reparenting_Keeps_The_World_Placement()
    {
        Engine engine = TestEngines.Create();
        Transform parent = engine.CreateObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = VectorMath.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Transform child = engine.CreateObject("Child").Transform;
        child.Position = new Vector3(1, 2, 3);

        child.SetParent(parent);

        AssertNear(new Vector3(1, 2, 3), child.Position);
        AssertNear(new Vector3(1, 1, 1), child.LossyScale);
        // Moving the parent by 10 along X must carry the child from 1 to 11. This shows that the
        // child really hangs under the parent and did not merely keep its old world position.
        parent.Position = new Vector3(20, 0, 0);
        AssertNear(new Vector3(11, 2, 3), child.Position);
    }

    [Fact]
    public void Children_Keep_Their_Order_When_One_Leaves_And_Every_One_Follows_The_Parent()
    {
        Engine engine = TestEngines.Create();
        Transform parent = engine.CreateObject("Parent").Transform;
        var children = new Transform[6];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = engine.CreateObject("Child" + i).Transform;
            children[i].SetParent(parent);
            children[i].LocalPosition = new Vector3(i, 0, 0);
        }

        // One child leaves by detaching and one by destruction. The frame that follows lets the
        // destruction take effect, as it happens at the end of a frame.
        children[2].SetParent(null);
        engine.Destroy(children[4].SceneObject);
        engine.RunFrames(1);
        parent.Position = new Vector3(0, 10, 0);

        Assert.Equal(["Child0", "Child1", "Child3", "Child5"], Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).Name));
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(parent.ChildCount));
        AssertNear(new Vector3(5, 10, 0), children[5].Position);
        // The detached child stays at height 0 while the parent rises to 10, so it no longer
        // follows.
        AssertNear(new Vector3(2, 0, 0), children[2].Position);
    }

    [Fact]
    public void Setting_Position_And_Rotation_At_Once_Places_A_Child_Of_A_Turned_Scaled_Parent_And_Moves_Its_Children()
    {
        Engine engine = TestEngines.Create();
        Transform parent = engine.CreateObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = VectorMath.FromEuler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Transform body = engine.CreateObject("Body").Transform;
        // World placement is kept here, so under a parent of scale 2 the body ends with a local
        // scale of 0.5. The beak joins without keeping its placement and is then given a local
        // offset of 1.
        body.SetParent(parent);
        Transform beak = engine.CreateObject("Beak").Transform;
        beak.SetParent(body, keepWorldPlacement: false);
        beak.LocalPosition = new Vector3(0, 0, 1);
        // Both versions are read before the move so that the last two assertions can tell that it
        // reached the body and its child.
        int bodyVersion = body.Version;
        int beakVersion = beak.Version;

        Quaternion turn = VectorMath.FromEuler(0, -90, 0);
        body.SetPositionAndRotation(new Vector3(1, 2, 3), turn);

        AssertNear(new Vector3(1, 2, 3), body.Position);
        // A quaternion and its negation describe the same rotation, hence the absolute value of
        // the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, body.Rotation)) > 0.9999f, "rotation was " + body.Rotation);

        // The body kept its world size when it joined the parent, so the beak sits one metre along its new forward (−x).
        AssertNear(new Vector3(0, 2, 3), beak.Position);
        Assert.NotEqual(bodyVersion, body.Version);
        Assert.NotEqual(beakVersion, beak.Version);
    }

    // Parent scale, parent yaw, child scale, child yaw (degrees), then the child's expected lossy scale.
    public static TheoryData<Vector3, float, Vector3, float, Vector3> LossyScales => new()
    {
        { new Vector3(2, 1, 1), 0, new Vector3(1, 1, 1), 0, new Vector3(2, 1, 1) },
        { new Vector3(2, 1, 1), 0, new Vector3(1, 1, 1), 90, new Vector3(1, 1, 2) },
        { new Vector3(2, 3, 4), 90, new Vector3(0.5f, 1, 1), 0, new Vector3(1, 3, 4) },
        { new Vector3(3, 3, 3), 90, new Vector3(1, 2, 0.5f), 0, new Vector3(3, 6, 1.5f) },
        { new Vector3(-2, 1, 1), 0, new Vector3(1, 1, 1), 0, new Vector3(-2, 1, 1) },
        { new Vector3(-2, 1, 1), 0, new Vector3(1, 1, 1), 90, new Vector3(1, 1, -2) },
    };

    /// <summary>
    /// Scale is measured along the child's own axes. With a parent scale of (2, 1, 1) and a child
    /// yaw of 90, the child's Z lies along the parent's X, so the 2 shows up in Z: (1, 1, 2). A
    /// mirrored axis carries its sign along in the same way, while the parent's own yaw changes
    /// nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(LossyScales))]
    public void Lossy_Scale_Is_The_Stretch_Along_The_Objects_Own_Axes(Vector3 parentScale, float parentYaw, Vector3 childScale,
        float childYaw, Vector3 expected)
    {
        Engine engine = TestEngines.Create();
        Transform parent = engine.CreateObject("Parent").Transform;
        parent.LocalScale = parentScale;
        parent.LocalEulerAngles = new Vector3(0, parentYaw, 0);
        Transform child = engine.CreateObject("Child").Transform;
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalScale = childScale;
        child.LocalEulerAngles = new Vector3(0, childYaw, 0);

        AssertNear(expected, child.LossyScale);
    }

    /// <summary>
    /// The yaws differ by multiples of 90 degrees, so the child's axes stay in line with the
    /// parent's and a local scale can undo the stretch exactly. In the first row the child's Z lies
    /// along the parent's X, so its scale of 2 becomes a local 2 / 2 = 1. At other angles an uneven
    /// stretch would shear the child, which position, rotation and scale cannot express.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 1, 90, 0)]
    [InlineData(2, 1, 1, 90, 90)]
    [InlineData(-2, 1, 3, 90, 0)]
    [InlineData(0.5f, 2, 3, -90, 180)]
    public void Reparenting_Under_A_Turned_Stretched_Parent_Keeps_The_Drawn_Shape(float sx, float sy, float sz, float parentYaw, float childYaw)
    {
        Engine engine = TestEngines.Create();
        Transform parent = engine.CreateObject("Parent").Transform;
        parent.Position = new Vector3(3, 0, 1);
        parent.LocalScale = new Vector3(sx, sy, sz);
        parent.LocalEulerAngles = new Vector3(0, parentYaw, 0);
        Transform child = engine.CreateObject("Child").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.LocalScale = new Vector3(1, 0.5f, 2);
        child.LocalEulerAngles = new Vector3(0, childYaw, 0);
        Matrix4x4 before = child.LocalToWorld;

        child.SetParent(parent);

        Matrix4x4 after = child.LocalToWorld;
        // The first three matrix rows are the child's X, Y and Z axes in world space with their
        // scale. Comparing them catches a wrong size, a flipped sign or shear, which a comparison
        // of positions would miss.
        AssertNear(new Vector3(before.M11, before.M12, before.M13), new Vector3(after.M11, after.M12, after.M13));
        AssertNear(new Vector3(before.M21, before.M22, before.M23), new Vector3(after.M21, after.M22, after.M23));
        AssertNear(new Vector3(before.M31, before.M32, before.M33), new Vector3(after.M31, after.M32, after.M33));
        AssertNear(before.Translation, after.Translation);
    }

    /// <summary>
    /// A positive pitch looks down: 90 degrees about X turns forward to −Y.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    public void Euler_Angles_Turn_Forward_As_Expected(float x, float y, float z, float fx, float fy, float fz)
    {
        Engine engine = TestEngines.Create();
        Transform t = engine.CreateObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 0)]
    public void Euler_Round_Trip_Gives_The_Same_Rotation(float x, float y, float z)
    {
        Quaternion q = VectorMath.FromEuler(x, y, z);
        Quaternion back = VectorMath.FromEuler(VectorMath.ToEuler(q));
        // The rotations are compared, not the angles, because different triples can mean the same
        // turn, such as 350 and −10 degrees.
        Assert.True(VectorMath.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Look_At_Points_Forward_At_The_Target_With_World_Up()
    {
        Engine engine = TestEngines.Create();
        Transform t = engine.CreateObject("T").Transform;
        t.Position = new Vector3(1, 1, 1);
        // The target is (3, 0, 4) away, a distance of 5, so forward is (0.6, 0, 0.8). It lies at
        // the same height, which is why up must stay exactly world up.
        t.LookAt(new Vector3(4, 1, 5));
        AssertNear(Vector3.Normalize(new Vector3(3, 0, 4)), t.Forward);
        AssertNear(Vector3.UnitY, t.Up);
        AssertNear(Vector3.Normalize(new Vector3(4, 0, -3)), t.Right);
    }

    [Fact]
    public void Translate_Moves_Along_Own_Axes_By_Default_And_World_Axes_On_Request()
    {
        Engine engine = TestEngines.Create();
        Transform t = engine.CreateObject("T").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        // After the yaw of 90 degrees, the object's own Z is world X, so this step moves along X
        // and the next one, in world space, along Z.
        t.Translate(new Vector3(0, 0, 2));
        AssertNear(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        AssertNear(new Vector3(2, 0, 2), t.Position);
    }

    /// <summary>
    /// Halfway along the arc both components are cos 45° ≈ 0.7071, where a straight blend would
    /// give 0.5. Fractions of 2 and −1 must act as 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0.7071068f, 0f, 0.7071068f)]
    [InlineData(2f, 0f, 0f, 1f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    public void Vector_Slerp_Turns_Along_The_Arc_With_The_Fraction_Clamped(float t, float x, float y, float z) =>
        AssertNear(new Vector3(x, y, z), VectorMath.Slerp(Vector3.UnitX, Vector3.UnitZ, t));

    [Fact]
    public void Vector_Slerp_Changes_Length_Linearly()
    {
        // Lengths 2 and 4 must give 3 halfway. The midpoint of the straight line between them, (1,
        // 0, 2), is only about 2.24 long.
        Vector3 halfway = VectorMath.Slerp(Vector3.UnitX * 2, Vector3.UnitZ * 4, 0.5f);
        Assert.Equal(3f, halfway.Length(), 4);
    }

    [Theory]
    [InlineData(1e-5f, true)]
    [InlineData(2e-5f, false)]
    public void Equality_And_Normalisation_Rules_Hold_At_Their_Thresholds(float offset, bool isEqual)
    {
        // Equality is tested at half the offset: points 0.5e-5 apart count as equal and points
        // 1e-5 apart do not. Normalising uses the full offset: a length of 1e-5 still gives zero,
        // and 2e-5 gives a unit vector.
        Assert.Equal(isEqual, VectorMath.AreEqual(Vector3.One, Vector3.One + new Vector3(offset * 0.5f, 0, 0)));
        Assert.Equal(isEqual ? Vector3.Zero : Vector3.UnitX, VectorMath.SafeNormalize(new Vector3(offset, 0, 0)));
    }
}
