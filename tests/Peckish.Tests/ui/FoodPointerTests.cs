/*
 * Checks where the edge pointers sit, how they turn and which food they follow, without loading a
 * real level. The constructor builds the camera, the player and two pointers, and adds FoodPointer
 * last. A test then places food with FoodAt, runs some frames and reads the pointers back. WorldAt
 * turns a screen point into a world position, so cases can be written in pixels, including points
 * beyond the screen. The last two theories test the clamping and angle arithmetic directly.
 */
using System.Numerics;
using Peckish.Framework;
using Peckish.Gameplay;
using Peckish.UI;
using Perch.Core;
using Perch.Rendering;
using Perch.UI;

namespace Peckish.Tests.UI;

/// <summary>
/// The edge pointers against the real level service: a main camera at the origin looking along +z, food placed
/// where the camera projects it to a chosen screen point, and a pointer object laid out as the level UI has it.
/// </summary>
public sealed class FoodPointerTests : IDisposable
{
    /// <summary>
    /// Distance along z of the player and, unless a test says otherwise, of the food, so both
    /// normally lie in one plane facing the camera.
    /// </summary>
    private const float DEPTH = 10f;
    private readonly GameWorld _world = new();
    private readonly Camera _camera;
    private readonly FoodPointer _pointer;

    public FoodPointerTests()
    {
        SceneObject camera = _world.Engine.CreateObject("Camera");
        // The tag marks this camera as the main one.
        camera.Tag = Camera.MAIN_CAMERA_TAG;
        _camera = camera.AddComponent<Camera>();
        _world.Pigeon<PlayerController>("Player", new Vector3(0f, 0f, DEPTH), "Player");

        SceneObject root = _world.Engine.CreateObject("Pointers");
        for (int i = 0; i < 2; i++)
        {
            SceneObject pointer = _world.Engine.CreateObject("Pointer" + i, root.Transform);
            RectTransform rect = pointer.AddComponent<RectTransform>();
            // Both anchors sit in the parent's lower left corner, so an anchored position counts
            // from there, as screen points do. The start at -500 lies outside the inner rectangle,
            // whose lowest coordinate is 100, so a pointer that was never placed is easy to tell.
            rect.SetAnchors(Vector2.Zero, Vector2.Zero);
            rect.AnchoredPosition = new Vector2(-500f, -500f);
            pointer.AddComponent<Image>();
            SceneObject icon = _world.Engine.CreateObject("Icon", pointer.Transform);
            icon.AddComponent<RectTransform>();
            icon.AddComponent<Image>();
        }

        // Added only now, when both pointers with their images and icons are already in place
        // beneath it.
        _pointer = root.AddComponent<FoodPointer>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Width and height are read from the device on each use, because one test changes the screen
    /// size after construction.
    /// </summary>
    private int W => _world.Engine.Device.ScreenWidth;

    private int H => _world.Engine.Device.ScreenHeight;

    [Fact]
    public void Start_Logs_The_Empty_Target_List_Then_The_Pointer_Count()
    {
        _world.Frames(1);

        // Looks for a line that is exactly 0, the size of the still empty target list. If there is
        // none, the index is -1 and the assertion prints the whole log.
        int at = _world.Log.Lines.ToList().IndexOf("0");
        Assert.True(at >= 0, string.Join("\n", _world.Log.Lines));
        Assert.Equal("Pointer Count 2", _world.Log.Lines[at + 1]);
    }

    [Fact]
    public void No_Food_Off_Screen_Leaves_The_Pointers_Where_The_Scene_Has_Them()
    {
        FoodAt("Visible", W / 2f, H / 2f);
        _world.Frames(3);

        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(new Vector2(-500f, -500f), _pointer.GetRectangle(i)!.AnchoredPosition);
            Assert.Equal(0f, Angle(i), 0.01f);
        }
    }

    /// <summary>
    /// All three heights lie inside the inset rectangle, so only X is clamped and Y must come
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(300f)]
    [InlineData(120f)]
    [InlineData(840f)]
    public void Food_Beyond_The_Right_Edge_Puts_The_Pointer_On_The_Inner_Rectangle_At_Its_Height_Turned_Half_Round(float y)
    {
        FoodAt("Right", W + 200f, y);
        _world.Frames(2);

        RectTransform rect = _pointer.GetRectangle(0)!;
        Assert.Equal(W - 100f, rect.AnchoredPosition.X, 0.5f);
        Assert.Equal(y, rect.AnchoredPosition.Y, 0.5f);
        // Half a turn may be reported as 180 or -180, so only its size is compared.
        Assert.Equal(180f, MathF.Abs(Angle(0)), 0.5f);
        Assert.True(_pointer.GetArrow(0)!.Enabled);
    }

    /// <summary>
    /// The unturned arrow points along negative X, so food on the left needs no turn. Turning by
    /// -90 degrees swings that direction up to food above the screen, and 90 swings it down to food
    /// below.
    /// </summary>
    [Theory]
    [InlineData(-300f, 480f, 0f)]
    [InlineData(270f, 1300f, -90f)]
    [InlineData(270f, -300f, 90f)]
    public void Food_Beyond_An_Edge_Turns_The_Pointer_So_Its_Negative_X_Points_At_The_Food(float x, float y, float angle)
    {
        FoodAt("Food", x, y);
        _world.Frames(2);

        Assert.Equal(angle, Angle(0), 0.5f);
    }

    [Fact]
    public void Food_Beyond_The_Top_Left_Corner_Puts_The_Pointer_In_The_Corner_In_Canvas_Units()
    {
        // Twice the reference resolution: the canvas scale factor is 2.
        var device = (HeadlessDevice)_world.Engine.Device;
        // The size has to change before FoodAt runs, since the food's world position is worked out
        // from the screen point through the camera.
        device.ScreenWidth = 1080;
        device.ScreenHeight = 1920;
        ServiceSlots.UI = new CanvasOnlyUI(_world.Engine.CreateObject("Canvas").AddComponent<Canvas>());
        FoodAt("Corner", -400f, 2400f);
        _world.Frames(2);

        Assert.Equal(2f, ServiceSlots.UI.Root!.ScaleFactor, 0.001f);
        // In pixels the corner is (100, 1820); divided by the scale factor of 2, that is (50, 910)
        // in canvas units.
        Assert.Equal(new Vector2(100f, 1920f - 100f) / 2f, _pointer.GetRectangle(0)!.AnchoredPosition);
    }

    [Fact]
    public void One_Food_Off_Screen_Both_Pointers_Follow_It_And_Coincide()
    {
        FoodAt("Only", W + 300f, 500f);
        FoodAt("Visible", W / 2f, H / 2f);
        _world.Frames(2);

        Assert.Equal("Only", _pointer.GetTarget(0)!.Name);
        // With one food out of view, the second pointer shares the first one's target instead of
        // staying idle.
        Assert.Same(_pointer.GetTarget(0), _pointer.GetTarget(1));
        Assert.Equal(_pointer.GetRectangle(0)!.AnchoredPosition, _pointer.GetRectangle(1)!.AnchoredPosition);
        Assert.Equal(Angle(0), Angle(1), 0.01f);
    }

    [Fact]
    public void Two_Foods_Off_Screen_Pointer_Zero_Follows_The_Nearer()
    {
        // The farther food is created first and at three times the depth, so a pointer order taken
        // from creation would fail here.
        FoodAt("Far", -300f, 480f, depth: 30f);
        FoodAt("Near", W + 300f, 480f);
        _world.Frames(2);

        Assert.Equal("Near", _pointer.GetTarget(0)!.Name);
        Assert.Equal("Far", _pointer.GetTarget(1)!.Name);
        Assert.Equal(W - 100f, _pointer.GetRectangle(0)!.AnchoredPosition.X, 0.5f);
        Assert.Equal(100f, _pointer.GetRectangle(1)!.AnchoredPosition.X, 0.5f);
    }

    [Fact]
    public void Food_That_Comes_Into_View_Leaves_Its_Pointer_At_Its_Last_Place_And_Turn()
    {
        Food food = FoodAt("Food", W + 300f, 400f);
        _world.Frames(2);
        Vector2 place = _pointer.GetRectangle(0)!.AnchoredPosition;
        float angle = Angle(0);

        // Moves the food to the middle of the screen. The pointer loses its target, yet it must
        // keep its last place and turn, and its arrow stays enabled.
        food.Transform.Position = WorldAt(W / 2f, H / 2f);
        _world.Frames(3);

        Assert.Null(_pointer.GetTarget(0));
        Assert.Equal(place, _pointer.GetRectangle(0)!.AnchoredPosition);
        Assert.Equal(angle, Angle(0), 0.01f);
        Assert.True(_pointer.GetArrow(0)!.Enabled);
    }

    [Theory]
    [InlineData(900f, 500f)]
    [InlineData(-300f, 500f)]
    [InlineData(270f, 1400f)]
    [InlineData(270f, -400f)]
    [InlineData(-300f, 1400f)]
    [InlineData(800f, -300f)]
    public void Icons_Stay_Upright_Whatever_The_Arrows_Turn(float x, float y)
    {
        FoodAt("Food", x, y);
        _world.Frames(2);

        for (int i = 0; i < 2; i++)
        {
            // The icon is a child of the turning pointer, so its world rotation is checked, not
            // its local one. A quaternion and its negative are the same rotation, hence the
            // absolute value; 1 means no turn at all.
            Quaternion rotation = _pointer.GetIcon(i)!.Transform.Rotation;
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, Quaternion.Identity)) > 0.9999f, "icon " + i + " is turned: " + rotation);
        }
    }

    [Fact]
    public void Food_Behind_The_Camera_Is_Pointed_At_Where_It_Is_Not_Where_The_Mirrored_Projection_Puts_It()
    {
        // Below and behind the eye: the raw projection lands above the top edge, mirrored through the eye.
        Vector3 behind = new(0f, -8f, -10f);
        // Guards the test's own premise: if the raw projection no longer landed above the screen,
        // the checks below would pass without testing the mirrored case.
        Assert.True(_camera.WorldToScreenPoint(behind).Y > H, "the fixture no longer mirrors the point");
        _world.Food<Bread>("Behind", behind);
        _world.Frames(2);

        Assert.Equal("Behind", _pointer.GetTarget(0)!.Name);
        // The food is really below, so the pointer must sit 100 above the bottom edge and be
        // turned 90 degrees, as for food beneath the screen.
        Assert.Equal(100f, _pointer.GetRectangle(0)!.AnchoredPosition.Y, 0.5f);
        Assert.Equal(90f, Angle(0), 0.5f);
    }

    [Fact]
    public void Pointers_Moving_Every_Frame_Allocate_Nothing()
    {
        Food food = FoodAt("Food", W + 300f, 300f);
        // Kinematic, so physics does not push the food away from the positions the sweep sets.
        food.GetComponent<Perch.Physics.Rigidbody>()!.IsKinematic = true;
        FoodAt("Other", -300f, 600f);
        void Sweep()
        {
            for (int frame = 0; frame < 100; frame++)
            {
                food.Transform.Position = WorldAt(W + 300f, 150f + frame * 6f);
                _world.Frames(1);
            }
        }

        // The first sweep warms up what grows once (lists, physics pairs).
        Sweep();
        // The counter covers only the current thread, so the second sweep is measured without
        // noise from other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Which pointer follows this food depends on which of the two is nearer to the player, so
        // it is looked up by name. The sweep ends at frame 99, at height 150 + 594 = 744.
        int following = _pointer.GetTarget(0)!.Name == "Food" ? 0 : 1;
        Assert.Equal(150f + 99 * 6f, _pointer.GetRectangle(following)!.AnchoredPosition.Y, 1f);
    }

    /// <summary>
    /// On a 540 by 960 screen the allowed range is 100 to 440 across and 100 to 860 up. Thus (600,
    /// 500) becomes (440, 500), and a point exactly on the limit stays as it is.
    /// </summary>
    [Theory]
    [InlineData(-50f, 500f, 100f, 500f)]
    [InlineData(600f, 500f, 440f, 500f)]
    [InlineData(270f, 2000f, 270f, 860f)]
    [InlineData(-1f, -1f, 100f, 100f)]
    [InlineData(440f, 860f, 440f, 860f)]
    public void Clamp_Keeps_A_Hundred_Pixels_From_Every_Edge(float x, float y, float cx, float cy) =>
        Assert.Equal(new Vector2(cx, cy), PointerPlacement.ClampToInset(new Vector2(x, y), 540f, 960f));

    /// <summary>
    /// The result runs from -180 to 180, so (-1, -1) gives -135 and not 225.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(-1f, -1f, -135f)]
    public void Get_Angle_From_Vector_Float_Is_Degrees_Counter_Clockwise_From_X_Without_Wrapping(float x, float y, float degrees) =>
        Assert.Equal(degrees, FoodPointer.GetAngleFromVectorFloat(new Vector3(x, y, 0f)), 0.001f);

    /// <summary>
    /// Turns an Euler angle above 180 into its negative equal, so 270 reads as -90 and the expected
    /// values can carry a sign.
    /// </summary>
    private float Angle(int i) => _pointer.GetRectangle(i)!.Transform.LocalEulerAngles.Z is float z && z > 180f ? z - 360f : _pointer.GetRectangle(i)!.Transform.LocalEulerAngles.Z;

    /// <summary>
    /// Follows the camera ray through the screen point to the plane z = depth. With the origin at z
    /// 0, a direction whose z is 0.5 and a depth of 10, the ray is followed for 20 units. The ray
    /// must not run parallel to that plane, or the division has no usable result.
    /// </summary>
    private Vector3 WorldAt(float x, float y, float depth = DEPTH)
    {
        Ray ray = _camera.ScreenPointToRay(new Vector2(x, y));
        return ray.Origin + ray.Direction * ((depth - ray.Origin.Z) / ray.Direction.Z);
    }

    private Food FoodAt(string name, float x, float y, float depth = DEPTH) => _world.Food<Bread>(name, WorldAt(x, y, depth));

    /// <summary>A UI service that only has a root canvas, for the scale factor.</summary>
    private sealed class CanvasOnlyUI(Canvas canvas) : IUIController
    {
        /// <summary>
        /// Only the root canvas is supplied. The other properties throw, so a pointer that came to
        /// depend on another part of the UI would fail loudly.
        /// </summary>
        public TitleUI Title => throw new NotSupportedException();

        public GameUI Game => throw new NotSupportedException();

        public VictoryUI Victory => throw new NotSupportedException();

        public DefeatUI Defeat => throw new NotSupportedException();

        public RewardUI Reward => throw new NotSupportedException();

        public ITransitionController Transition => throw new NotSupportedException();

        public Canvas? Root => canvas;

        public void Init()
        {
        }
    }
}
