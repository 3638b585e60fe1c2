/*
 * Checks the camera's mapping between world space and screen pixels, and the lookup of the main
 * camera. Each test builds its own engine and, through MakeCamera, a tagged camera, then compares
 * projected points with pixel values worked out by hand. The expected numbers rest on a 540 by 960
 * test screen, so its centre is (270, 480).
 */
using System.Numerics;
using Perch.Core;
using Perch.Rendering;
using Perch.Tests.Core;

namespace Perch.Tests.Rendering;

public class CameraProjectionTests
{
    /// <summary>
    /// Position is set before LookAt because the direction to the target depends on where the eye
    /// stands.
    /// </summary>
    private static Camera MakeCamera(Engine engine, Vector3 eye, Vector3 target, float fov = 60f)
    {
        SceneObject o = engine.CreateObject("Camera");
        o.Tag = Camera.MAIN_CAMERA_TAG;
        o.Transform.Position = eye;
        o.Transform.LookAt(target);
        Camera camera = o.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// The target lies on the view axis, so its depth equals its straight distance from the eye.
    /// For the first row that is sqrt(5² + 10²), about 11.18.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, -10f, 0f, 0f, 0f)]
    [InlineData(3f, 2f, 7f, -1f, 0.5f, 2f)]
    [InlineData(-8f, 12f, -3f, 4f, 0f, 4f)]
    public void World_To_Screen_Point_Maps_Look_At_Point_To_Screen_Centre_With_Distance_As_Depth(
        float ex, float ey, float ez, float tx, float ty, float tz)
    {
        Engine engine = TestEngines.Create();
        var eye = new Vector3(ex, ey, ez);
        var target = new Vector3(tx, ty, tz);
        Camera camera = MakeCamera(engine, eye, target);

        Vector3 p = camera.WorldToScreenPoint(target);

        Assert.Equal(540 / 2f, p.X, 2);
        Assert.Equal(960 / 2f, p.Y, 2);
        Assert.Equal(Vector3.Distance(eye, target), p.Z, 3);
    }

    [Fact]
    public void World_To_Screen_Point_Measures_From_Lower_Left_With_X_Right_And_Y_Up()
    {
        Engine engine = TestEngines.Create();

        // Looking along +z from the origin: world +x is screen right, world +y is screen up.
        Camera camera = MakeCamera(engine, Vector3.Zero, new Vector3(0, 0, 10));

        // At depth 10 a 60 degree view reaches 10 * tan(30°) = 5.77 up from the centre, so a
        // height of 1 lands about 83 pixels above row 480.
        Vector3 upRight = camera.WorldToScreenPoint(new Vector3(1, 1, 10));
        Vector3 downLeft = camera.WorldToScreenPoint(new Vector3(-1, -1, 10));

        Assert.True(upRight.X > 270 && upRight.Y > 480, "up-right should be above and right of the centre: " + upRight);
        Assert.True(downLeft.X < 270 && downLeft.Y < 480, "down-left should be below and left of the centre: " + downLeft);
    }

    [Fact]
    public void World_To_Screen_Point_Puts_The_Top_Edge_Of_The_Field_Of_View_At_The_Top_Row()
    {
        Engine engine = TestEngines.Create();
        Camera camera = MakeCamera(engine, Vector3.Zero, new Vector3(0, 0, 1), fov: 90f);

        // With a 90 degree vertical field of view the top edge at distance 1 is at height 1.
        Vector3 top = camera.WorldToScreenPoint(new Vector3(0, 1, 1));

        Assert.Equal(960f, top.Y, 2);
    }

    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(270f, 480f)]
    [InlineData(500f, 900f)]
    public void Screen_Point_To_Ray_Passes_Back_Through_The_Projected_Point(float sx, float sy)
    {
        Engine engine = TestEngines.Create();
        Camera camera = MakeCamera(engine, new Vector3(2, 6, -9), new Vector3(0, 0, 1));

        // All points on the ray share one pixel, so the distance of 25 is arbitrary; what counts
        // is that unprojecting and projecting again cancel out.
        Ray ray = camera.ScreenPointToRay(new Vector2(sx, sy));
        Vector3 far = ray.GetPoint(25f);
        Vector3 back = camera.WorldToScreenPoint(far);

        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void Camera_With_Target_Texture_Projects_Into_The_Texture_Size()
    {
        Engine engine = TestEngines.Create();
        Camera camera = MakeCamera(engine, Vector3.Zero, new Vector3(0, 0, 5));
        // The centre must move from (270, 480) to half of 256 by 128, which shows that the
        // texture's size replaces the screen's.
        camera.TargetTexture = new RenderTexture(256, 128);

        Vector3 centre = camera.WorldToScreenPoint(new Vector3(0, 0, 5));

        Assert.Equal(128f, centre.X, 2);
        Assert.Equal(64f, centre.Y, 2);
    }

    [Fact]
    public void Find_Main_Returns_The_First_Enabled_Camera_Tagged_Main_Camera()
    {
        Engine engine = TestEngines.Create();
        // Created first and given no tag, so a lookup that ignored tags would return this camera
        // instead.
        SceneObject other = engine.CreateObject("Other");
        other.AddComponent<Camera>();
        Camera main = MakeCamera(engine, Vector3.Zero, Vector3.UnitZ);

        Assert.Same(main, Camera.FindMain(engine));

        // The other camera is still enabled here, so null also proves there is no fallback to an
        // untagged one.
        main.Enabled = false;
        Assert.Null(Camera.FindMain(engine));
    }
}
