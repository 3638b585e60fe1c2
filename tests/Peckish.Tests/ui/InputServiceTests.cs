/*
 * Plays scripted finger positions into a running level, one token per frame, and compares the
 * press, hold and release events that the input service raises. StartInLevel waits for a playable
 * level and finds a real button to touch, Hold turns a token into touches, and Record writes each
 * event as a letter and a named point. It must run before Hold, which needs the button's position.
 */
using System.Numerics;
using Peckish.Framework;

namespace Peckish.Tests.UI;

/// <summary>
/// Input edge cases written as frame scripts. Each frame is one token: the fingers held in it ("0G" finger 0 in
/// the game area, "1B" finger 1 on a button, "0G2" finger 0 at a second game point, "-" none), optionally after
/// "off:" or "on:" to switch the service before the frame. Expected: the events of each frame, with their points.
/// </summary>
public sealed class InputServiceTests : IDisposable
{
    // Above the level's joystick area (the lower four fifths of the screen), which is UI and ignored here.
    private static readonly Vector2 s_gamePoint = new(270f, 820f);
    /// <summary>
    /// Differs from the first point so that Record can tell which finger an event followed.
    /// </summary>
    private static readonly Vector2 s_secondGamePoint = new(200f, 800f);
    private readonly GameHarness _game = new();
    private readonly List<string> _frameEvents = [];
    private Vector2 _buttonPoint;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A dot is a frame without events. P@G,H@G means press and hold arrive in the same frame, and
    /// R@0 that a release carries the zero point. In the two-finger case the point moves to G2 only
    /// once finger 0 has lifted, and no second press is raised.
    /// </summary>
    [Theory]
    [InlineData("tap on a button", "0B -", ". .")]
    [InlineData("starts on a button, slides into the game", "0B 0G 0G -", ". . . .")]
    [InlineData("starts in the game, slides over a button", "0G 0B 0B -", "P@G,H@G H@B H@B R@0")]
    [InlineData("down for exactly one frame", "0G -", "P@G,H@G R@0")]
    [InlineData("second finger lands while the first began on a button", "0B 0B,1G 0B,1G -", ". . . .")]
    [InlineData("lifting one of two fingers keeps the press, point follows the first", "0G 0G,1G2 1G2 -", "P@G,H@G H@G H@G2 R@0")]
    [InlineData("switched off mid-press: no release, and a finger still down presses again", "0G off:0G on:0G -", "P@G,H@G . P@G,H@G R@0")]
    [InlineData("a touch that began while off does not press when on", "off:0G on:0G 0G -", ". . . .")]
    public void Frame_Script_Raises_The_Expected_Events(string description, string script, string expected)
    {
        StartInLevel();
        IInputService input = Services.Input;
        input.OnPressed += p => Record("P", p);
        input.OnHold += p => Record("H", p);
        input.OnReleased += p => Record("R", p);
        var perFrame = new List<string>();

        foreach (string token in script.Split(' '))
        {
            string fingers = token;
            if (token.StartsWith("off:", StringComparison.Ordinal) || token.StartsWith("on:", StringComparison.Ordinal))
            {
                // The switch happens before the frame's touches are set and ticked, so it already
                // counts for that frame.
                input.Enabled = token.StartsWith("on:", StringComparison.Ordinal);
                fingers = token[(token.IndexOf(':', StringComparison.Ordinal) + 1)..];
            }

            Hold(fingers);
            // Cleared just before the tick, so the list holds the events of this frame alone.
            _frameEvents.Clear();
            _game.Tick();
            perFrame.Add(_frameEvents.Count == 0 ? "." : string.Join(",", _frameEvents));
        }

        Assert.True(expected == string.Join(" ", perFrame), description + ": got " + string.Join(" ", perFrame));
    }

    [Fact]
    public void While_Switched_Off_Is_Pressed_Is_False_And_Point_Is_Zero_Without_A_Press()
    {
        StartInLevel();
        Hold("0G");
        _game.Tick();
        Assert.True(Services.Input.IsPressed);
        Assert.Equal(s_gamePoint, Services.Input.Point);

        Services.Input.Enabled = false;
        _game.Tick();

        Assert.False(Services.Input.IsPressed);
        // The finger is lifted while the service is still off. Were it down when the service came
        // back on, it would count as a new press and the point would not be zero.
        Hold("-");
        Services.Input.Enabled = true;
        _game.Tick(2);
        Assert.Equal(Vector2.Zero, Services.Input.Point);
    }

    private void StartInLevel()
    {
        _game.Start(startScene: 4);
        _game.Tick();
        // Touches only make sense once the fader is down and input is on, so a wrong start fails
        // here and not in the script.
        Assert.True(_game.IsFaderUp() == false && Services.Input.Enabled);
        Assert.True(Services.UI.Game.restartButton.GetComponent<Perch.UI.RectTransform>()!.TryGetScreenRect(out Perch.Rendering.PixelRect rect));
        _buttonPoint = rect.Center;
    }

    /// <summary>
    /// Sets the complete touch state for a frame: listed fingers are held, and the others among ids
    /// 0 to 2 are released. An id is a single digit, and a place other than B or G2 means the first
    /// game point.
    /// </summary>
    private void Hold(string fingers)
    {
        var held = new HashSet<int>();
        if (fingers != "-")
        {
            foreach (string finger in fingers.Split(','))
            {
                int id = finger[0] - '0';
                string where = finger[1..];
                _game.Input.HoldTouch(id, where switch { "B" => _buttonPoint, "G2" => s_secondGamePoint, _ => s_gamePoint });
                held.Add(id);
            }
        }

        for (int id = 0; id < 3; id++)
        {
            if (!held.Contains(id))
            {
                _game.Input.ReleaseTouch(id);
            }
        }
    }

    private void Record(string kind, Vector2 point)
    {
        // Points are compared exactly, which works because events pass on the very coordinates
        // that Hold put in. An unknown point is printed as raw numbers, so a mismatch shows where
        // it was.
        string where = point == s_gamePoint ? "G" : point == s_secondGamePoint ? "G2" : point == _buttonPoint ? "B" : point == Vector2.Zero ? "0" : point.ToString();
        _frameEvents.Add(kind + "@" + where);
    }
}
