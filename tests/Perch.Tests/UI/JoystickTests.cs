/*
 * Checks that a virtual joystick turns touch drags, keys and a gamepad stick into one pair of
 * axes, and that its pictures appear, move and hide with the input. Build sets up a touch area
 * with a background and a knob inside it. Each test then changes the fake input and runs a frame
 * so that the stick can read it; a drag takes two such steps, one to press and one to move.
 * Positions are pixels with Y pointing up, on a 540 x 960 screen at scale 1.
 */
using System.Numerics;
using Perch.Input;
using Perch.UI;

namespace Perch.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// Returns a stick that has already run one frame, so it is laid out and its pictures are
    /// hidden before a test sends input.
    /// </summary>
    private static (UIScene Scene, Joystick Stick) Build()
    {
        var scene = new UIScene();

        // The lower half of the screen is the touch area.
        RectTransform area = scene.Element("Area", Vector2.Zero, Vector2.Zero);
        // The element's size is zero, so the anchors alone set the area: 540 x 480 pixels, from y
        // = 0 to y = 480.
        area.SetAnchors(Vector2.Zero, new Vector2(1f, 0.5f));
        RectTransform background = scene.Element("Background", Vector2.Zero, new Vector2(160, 160), parent: area);
        // The pictures are kept out of hit testing, so the press is left to the area that holds
        // the stick.
        background.SceneObject.AddComponent<Image>().RaycastTarget = false;
        RectTransform knob = scene.Element("Knob", Vector2.Zero, new Vector2(60, 60), parent: background);
        knob.SceneObject.AddComponent<Image>().RaycastTarget = false;
        Joystick stick = area.SceneObject.AddComponent<Joystick>();
        stick.Background = background;
        stick.Knob = knob;
        // The radius is half the 160-unit background, so a fully pushed knob has its centre on the
        // background's edge.
        stick.Radius = 80f;
        scene.Engine.RunFrames(1);
        return (scene, stick);
    }

    /// <summary>
    /// Offsets are divided by the radius of 80: 40 gives 0.5 and -60 gives -0.75. Longer drags keep
    /// their direction and are cut to length 1, so (-160, 160) gives 0.7071 on each axis. The
    /// offset (2, 2) is only about 0.035 of the radius and reads as zero. The exact 0.5 also shows
    /// that the dead zone does not rescale the values beyond it.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 0.5f, 0f)]
    [InlineData(0f, -60f, 0f, -0.75f)]
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(-160f, 160f, -0.7071f, 0.7071f)]
    [InlineData(2f, 2f, 0f, 0f)]
    public void Drag_From_The_Press_Point_Gives_Axes_Clamped_To_The_Radius_With_A_Small_Dead_Zone(float dx, float dy, float h, float v)
    {
        (UIScene scene, Joystick stick) = Build();
        var start = new Vector2(200, 200);

        // The press needs a frame of its own, because it sets the point from which the drag is
        // measured.
        scene.Input.HoldTouch(0, start);
        scene.Engine.RunFrames(1);
        scene.Input.HoldTouch(0, start + new Vector2(dx, dy));
        scene.Engine.RunFrames(1);

        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
    }

    [Fact]
    public void Stick_Appears_Where_The_Press_Starts_Knob_Follows_And_Hides_On_Release()
    {
        (UIScene scene, Joystick stick) = Build();
        Assert.False(stick.Background!.SceneObject.ActiveSelf);

        scene.Input.HoldTouch(0, new Vector2(150, 250));
        scene.Engine.RunFrames(1);
        Assert.True(stick.Background.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(150, 250, 0), stick.Background.Transform.Position);

        scene.Input.HoldTouch(0, new Vector2(350, 250));
        scene.Engine.RunFrames(1);
        // The finger is 200 pixels from the press point, but the knob stops at the radius: 150 +
        // 80 = 230.
        Assert.Equal(new Vector3(230, 250, 0), stick.Knob!.Transform.Position);

        scene.Input.ReleaseTouch(0);
        scene.Engine.RunFrames(1);
        Assert.False(stick.Background.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    [Fact]
    public void Press_Outside_The_Area_Or_A_Second_Finger_Does_Not_Move_The_Stick()
    {
        (UIScene scene, Joystick stick) = Build();

        // y = 800 lies above the area's top edge at 480, so the 80-pixel move that follows, a full
        // push inside the area, must do nothing.
        scene.Input.HoldTouch(0, new Vector2(200, 800));
        scene.Engine.RunFrames(1);
        scene.Input.HoldTouch(0, new Vector2(280, 800));
        scene.Engine.RunFrames(1);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Axes);

        scene.Input.ReleaseTouch(0);
        // Finger 1 now holds the stick without moving. Finger 2 drags 100 pixels inside the area,
        // and the axes stay at zero because only the holding finger counts.
        scene.Input.HoldTouch(1, new Vector2(200, 200));
        scene.Engine.RunFrames(1);
        scene.Input.HoldTouch(2, new Vector2(300, 300));
        scene.Engine.RunFrames(1);
        scene.Input.HoldTouch(2, new Vector2(400, 300));
        scene.Engine.RunFrames(1);
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    /// <summary>
    /// Two keys for the same direction do not add up past 1, opposite keys cancel out, and a
    /// diagonal is scaled to length 1, which gives 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.Down, Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Keys_Feed_The_Same_Axes(Key[] keys, float h, float v)
    {
        (UIScene scene, Joystick stick) = Build();
        foreach (Key key in keys)
        {
            scene.Input.SetKey(key, true);
        }

        scene.Engine.RunFrames(1);

        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
    }

    [Fact]
    public void The_Input_Pushed_Furthest_Wins_And_A_Disabled_Stick_Reads_Zero()
    {
        (UIScene scene, Joystick stick) = Build();
        scene.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.3f);
        scene.Input.SetGamepadAxis(GamepadAxis.LeftY, -0.4f);
        scene.Engine.RunFrames(1);
        Assert.Equal(new Vector2(0.3f, -0.4f), stick.Axes);

        // The pad is pushed 0.5 far; a drag of 0.75 beats it.
        scene.Input.HoldTouch(0, new Vector2(200, 200));
        scene.Engine.RunFrames(1);
        scene.Input.HoldTouch(0, new Vector2(260, 200));
        scene.Engine.RunFrames(1);
        Assert.Equal(0.75f, stick.Horizontal, 3);

        scene.Input.SetKey(Key.Up, true);
        scene.Engine.RunFrames(1);
        // A key push has length 1 and beats the drag of 0.75. The horizontal value drops to
        // exactly 0, so the winner replaces the other inputs and is not blended with them.
        Assert.Equal(new Vector2(0f, 1f), stick.Axes);

        // The key, the pad and the finger are all still held, and no frame runs before the check,
        // so the axes must read zero at once.
        stick.Enabled = false;
        Assert.Equal(Vector2.Zero, stick.Axes);
    }

    [Fact]
    public void Touch_On_The_Stick_Area_Counts_As_Over_UI()
    {
        (UIScene scene, _) = Build();
        scene.Input.HoldTouch(4, new Vector2(100, 100));
        scene.Engine.RunFrames(1);

        Assert.True(scene.UI.IsPointerOverUI(4));
    }

    [Fact]
    public void Keys_Show_The_Stick_At_Its_Rest_Point_Deflected_And_Hide_It_When_Let_Go()
    {
        (UIScene scene, Joystick stick) = Build();

        scene.Input.SetKey(Key.Right, true);
        scene.Engine.RunFrames(1);

        // The area is the lower half of a 540 x 960 screen; the rest point is a quarter of the way up it.
        Assert.True(stick.Background!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(270, 120, 0), stick.Background.Transform.Position);
        // The key gives a full push to the right, so the knob sits one radius from the rest point:
        // 270 + 80 = 350.
        Assert.Equal(new Vector3(350, 120, 0), stick.Knob!.Transform.Position);

        scene.Input.SetKey(Key.Right, false);
        scene.Engine.RunFrames(1);
        Assert.False(stick.Background.SceneObject.ActiveSelf);
    }
}
