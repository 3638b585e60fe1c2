/*
 * Tests how a snapshot turns raw per-poll reports into touch phases, key edges and gamepad state.
 * An update opens with BeginUpdate, takes reports, and closes with EndUpdate; phases and edges
 * come from comparing it with the update before, so each test reuses one snapshot across its
 * polls. The last two tests let a headless device run that cycle through its input feeder.
 */
using System.Numerics;
using Perch.Core;
using Perch.Input;

namespace Perch.Tests.Input;

public class InputSnapshotTests
{
    /// <summary>
    /// Runs one whole update. The snapshot goes by ref so that the same one carries its state from
    /// poll to poll.
    /// </summary>
    private static void Poll(ref InputSnapshot s, bool? fingerDown, Vector2 position, bool keyDown = false)
    {
        s.BeginUpdate();
        // False and null both report nothing. There is no call for lifting a finger: a touch ends
        // because an update passes without a report of it.
        if (fingerDown == true)
        {
            s.ReportTouch(0, position);
        }

        s.SetKey(Key.Space, keyDown);
        s.EndUpdate();
    }

    /// <summary>
    /// The third frame repeats the second position, which makes it Stationary. The first frame
    /// without a report still lists the touch as Ended, and only the next one drops it.
    /// </summary>
    [Fact]
    public void A_Held_Finger_Goes_Began_Moved_Stationary_Ended_Then_Away()
    {
        var s = new InputSnapshot();
        var trace = new List<string>();
        (bool Down, Vector2 At)[] frames =
        [
            (true, new Vector2(10, 10)), (true, new Vector2(15, 12)), (true, new Vector2(15, 12)),
            (false, default), (false, default),
        ];
        foreach ((bool down, Vector2 at) in frames)
        {
            Poll(ref s, down, at);
            trace.Add(s.TouchCount == 0 ? "none" : s.GetTouch(0).Phase.ToString());
        }

        Assert.Equal("Began, Moved, Stationary, Ended, none", string.Join(", ", trace));
    }

    /// <summary>
    /// From (10, 10) to (13, 6) the delta is (3, -4). The releasing poll passes a default position,
    /// which must not replace the last one.
    /// </summary>
    [Fact]
    public void Moved_Touch_Reports_Its_Delta_And_Ended_Touch_Keeps_Its_Last_Position()
    {
        var s = new InputSnapshot();
        Poll(ref s, true, new Vector2(10, 10));
        Poll(ref s, true, new Vector2(13, 6));
        Assert.Equal(new Vector2(3, -4), s.GetTouch(0).DeltaPosition);

        Poll(ref s, false, default);
        Assert.Equal(new Vector2(13, 6), s.GetTouch(0).Position);
    }

    [Fact]
    public void Key_Edges_Last_One_Frame()
    {
        var s = new InputSnapshot();
        var trace = new List<string>();
        foreach (bool down in new[] { true, true, false, false })
        {
            Poll(ref s, null, default, down);
            // Each poll gives three marks: D for held, P for pressed in this update, R for
            // released in this update.
            trace.Add((s.IsKeyDown(Key.Space) ? "D" : "-") + (s.WasKeyPressed(Key.Space) ? "P" : "-") + (s.WasKeyReleased(Key.Space) ? "R" : "-"));
        }

        Assert.Equal("DP- D-- --R ---", string.Join(" ", trace));
    }

    // Per frame: "d" held at the poll, "t" went down and up again since the last poll, "-" neither.
    [Theory]
    [InlineData("t - -", "DP- --R ---")]
    [InlineData("d t -", "DP- D-- --R")]
    [InlineData("t t -", "DP- D-- --R")]
    [InlineData("- t d -", "--- DP- D-- --R")]
    public void A_Key_Tapped_Between_Polls_Reads_Held_For_One_Frame_Then_Released(string frames, string expected)
    {
        var s = new InputSnapshot();
        var trace = new List<string>();
        foreach (string frame in frames.Split(' '))
        {
            s.BeginUpdate();
            if (frame == "t")
            {
                // A tap must survive the SetKey below, which reports the key as up in the same
                // update. The key reads held for this update and is released in the next. In "d t
                // -" the key was already down, so the tap adds no second press edge; it only
                // delays the release by one poll.
                s.ReportKeyTap(Key.W);
            }

            // The device reports the key's state at the poll after the tap, as a backend does.
            s.SetKey(Key.W, frame == "d");
            s.EndUpdate();
            trace.Add((s.IsKeyDown(Key.W) ? "D" : "-") + (s.WasKeyPressed(Key.W) ? "P" : "-") + (s.WasKeyReleased(Key.W) ? "R" : "-"));
        }

        Assert.Equal(expected, string.Join(" ", trace));
    }

    /// <summary>
    /// The cases include A and F12, the ends of the range that the replay tests walk through.
    /// </summary>
    [Theory]
    [InlineData(Key.A)]
    [InlineData(Key.Escape)]
    [InlineData(Key.F12)]
    public void Keys_On_Both_Halves_Of_The_Key_Set_Are_Kept_Apart(Key key)
    {
        var s = new InputSnapshot();
        s.BeginUpdate();
        s.SetKey(key, true);
        s.EndUpdate();

        Assert.True(s.IsKeyDown(key));
        // Counting over the whole enum catches a key that shares its storage with another: both
        // would read as down and the count would be 2.
        Assert.Equal(1, Enum.GetValues<Key>().Count(k => s.IsKeyDown(k)));
    }

    /// <summary>
    /// A trigger at -1 becomes 0, while a stick axis at -3 becomes -1 because sticks go both ways.
    /// The second update sends only the disconnect, yet the axis returns to 0 and the held button
    /// gives a normal release edge, so a listener waiting for the release still gets it.
    /// </summary>
    [Fact]
    public void Gamepad_Triggers_Clamp_To_Zero_One_And_Disconnect_Clears_The_Pad()
    {
        var s = new InputSnapshot();
        s.BeginUpdate();
        s.SetGamepadConnected(true);
        s.SetGamepadAxis(GamepadAxis.LeftTrigger, -1f);
        s.SetGamepadAxis(GamepadAxis.LeftX, -3f);
        s.SetGamepadButton(GamepadButton.South, true);
        s.EndUpdate();
        Assert.Equal(0f, s.GetGamepadAxis(GamepadAxis.LeftTrigger));
        Assert.Equal(-1f, s.GetGamepadAxis(GamepadAxis.LeftX));
        Assert.True(s.WasGamepadButtonPressed(GamepadButton.South));

        s.BeginUpdate();
        s.SetGamepadConnected(false);
        s.EndUpdate();
        Assert.Equal(0f, s.GetGamepadAxis(GamepadAxis.LeftX));
        Assert.True(s.WasGamepadButtonReleased(GamepadButton.South));
    }

    /// <summary>
    /// The feeder reports the same position on both polls, so the second reads Stationary. That can
    /// happen only if PollInput opens and closes an update around the feeder. The finger id stays 3
    /// although the touch sits at index 0.
    /// </summary>
    [Fact]
    public void Headless_Device_Feeds_Simulated_Input_Through_The_Same_Update()
    {
        var device = new HeadlessDevice { InputFeeder = (ref InputSnapshot s) => s.ReportTouch(3, new Vector2(5, 6)) };
        var snapshot = new InputSnapshot();

        device.PollInput(ref snapshot);
        device.PollInput(ref snapshot);

        Assert.Equal(1, snapshot.TouchCount);
        Assert.Equal(3, snapshot.GetTouch(0).FingerId);
        Assert.Equal(TouchPhase.Stationary, snapshot.GetTouch(0).Phase);
    }

    [Fact]
    public void Headless_Device_Keeps_A_Key_Tap_That_Ended_Before_The_Poll()
    {
        // Captured by the feeder and cleared after its first call, so just one poll carries the
        // tap and the second can show the release.
        bool isTapPending = true;
        var device = new HeadlessDevice
        {
            InputFeeder = (ref InputSnapshot s) =>
            {
                if (isTapPending)
                {
                    s.ReportKeyTap(Key.Space);
                    isTapPending = false;
                }
            },
        };
        var snapshot = new InputSnapshot();

        device.PollInput(ref snapshot);
        Assert.True(snapshot.IsKeyDown(Key.Space));
        Assert.True(snapshot.WasKeyPressed(Key.Space));

        device.PollInput(ref snapshot);
        Assert.False(snapshot.IsKeyDown(Key.Space));
        Assert.True(snapshot.WasKeyReleased(Key.Space));
    }
}
