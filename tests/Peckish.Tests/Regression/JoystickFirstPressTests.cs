/*
 * Checks where the joystick's ring and knob appear on the first input after a level loads, once
 * for a touch and once for a key. Each test opens the level at build index 4, waits for the scene
 * change to end, holds the input for three frames and compares screen rectangles in pixels. The
 * input is still held when they are read, because the held state is what is being checked.
 */
using System.Numerics;
using Perch.UI;

namespace Peckish.Tests.Regression;

/// <summary>The level's joystick, pressed for the first time after the level loads.</summary>
public sealed class JoystickFirstPressTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each press really is the first one of a
    /// fresh game.
    /// </summary>
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(120f, 150f)]
    [InlineData(420f, 600f)]
    public void First_Press_Of_A_Level_Shows_The_Ring_Under_The_Finger(float x, float y)
    {
        _game.Start(startScene: 4);
        _game.TickUntilSettled();
        Joystick stick = _game.Engine.FindFirst<Joystick>()!;
        var finger = new Vector2(x, y);

        _game.Input.HoldTouch(0, finger);
        _game.Tick(3);

        Assert.True(stick.IsHeld);
        Assert.True(stick.Background!.TryGetScreenRect(out Perch.Rendering.PixelRect ring), "the ring is not on screen");
        Assert.InRange(Vector2.Distance(ring.Center, finger), 0f, 1.5f);
        Assert.True(stick.Knob!.TryGetScreenRect(out Perch.Rendering.PixelRect knob));
        Assert.InRange(Vector2.Distance(knob.Center, finger), 0f, 1.5f);
    }

    [Fact]
    public void First_Key_Press_Of_A_Level_Shows_The_Ring_At_Its_Rest_Point_Low_On_The_Screen()
    {
        _game.Start(startScene: 4);
        _game.TickUntilSettled();
        Joystick stick = _game.Engine.FindFirst<Joystick>()!;
        Assert.True(stick.GetComponent<RectTransform>()!.TryGetScreenRect(out Perch.Rendering.PixelRect area));

        _game.Input.SetKey(Perch.Input.Key.D, true);
        _game.Tick(3);

        // The rest point is a quarter of the way up the touch area; the ring's centre sits there, the knob pushed right.
        Assert.True(stick.Background!.TryGetScreenRect(out Perch.Rendering.PixelRect ring), "the ring is not on screen");
        var rest = new Vector2(area.Center.X, area.Y + (area.Height * 0.25f));
        Assert.InRange(Vector2.Distance(ring.Center, rest), 0f, 1.5f);
        Assert.True(stick.Knob!.TryGetScreenRect(out Perch.Rendering.PixelRect knob));
        // The 10 pixel margin is well above the 1.5 allowed for placement, so a merely misplaced
        // knob does not pass as pushed.
        Assert.True(knob.Center.X > ring.Center.X + 10f, "the knob is not pushed right");
    }
}
