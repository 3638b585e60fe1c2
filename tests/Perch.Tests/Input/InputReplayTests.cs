/*
 * Tests the text format for recorded input from both ends: what a recorder writes must replay as
 * the same input, and what a person writes must parse or fail with a precise error. Most run tests
 * build a headless engine, attach a replay or recorder to its input system before the first frame,
 * and step it with RunFrames. State is turned into text once a frame, so whole runs compare as
 * lists of strings. The parser tests need no engine and go straight through Read.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Perch.Core;
using Perch.Input;

namespace Perch.Tests.Input;

public class InputReplayTests
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the header starts at the
    /// first column. The text has a whole-line comment and a trailing one, and its frame numbers
    /// never go down, which the parser insists on.
    /// </summary>
    private const string HAND_WRITTEN = """
        peckish-input 1
        window 540 960
        # frame event arguments; frames count from 0, the first frame of the run
        0 dt 0.016667
        30 down 0 270 800
        31 move 0 270 760
        200 up 0 270 760
        250 key-down W
        400 key-up W
        410 axis LeftX -0.5   # a half push to the left
        420 dt 0.05
        """;

    /// <summary>
    /// The default size equals the window line used in the test files, so positions keep their
    /// scale unless a test asks for another size.
    /// </summary>
    private static (Engine Engine, InputSystem Input, HeadlessDevice Device) Build(int width = 540, int height = 960)
    {
        var device = new HeadlessDevice(1.0 / 60.0, width, height);
        var engine = new Engine(new EngineOptions { Device = device });
        engine.Scenes.CreateScene("Test");
        return (engine, engine.GetSystem<InputSystem>(), device);
    }

    // One line per frame with everything the snapshot says and the clocks, so two runs compare as text.
    private static string Describe(Engine engine, InputSystem input)
    {
        // Numbers are written with R, which round-trips, so a difference in the last bit makes two
        // runs unequal instead of being rounded away.
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{engine.Time.UnscaledTimeAsDouble:R}");
        foreach (Touch t in input.Touches)
        {
            line.Append(CultureInfo.InvariantCulture, $" t{t.FingerId}:{t.Phase}@{t.Position.X:R},{t.Position.Y:R}d{t.DeltaPosition.X:R},{t.DeltaPosition.Y:R}");
        }

        // Walks the enum by value from A to F12, so a key outside that range would not show up in
        // the comparison.
        for (Key k = Key.A; k <= Key.F12; k++)
        {
            // A key released this frame is no longer down, so it needs its own test or the release
            // edge would be missing from the text.
            if (input.IsKeyDown(k) || input.WasKeyReleased(k))
            {
                line.Append(CultureInfo.InvariantCulture, $" {k}:{input.IsKeyDown(k)}/{input.WasKeyPressed(k)}/{input.WasKeyReleased(k)}");
            }
        }

        line.Append(CultureInfo.InvariantCulture, $" pad {input.GetGamepadAxis(GamepadAxis.LeftX):R},{input.GetGamepadAxis(GamepadAxis.LeftY):R}");
        return line.ToString();
    }

    /// <summary>
    /// The name given here is the one that error messages must start with; the malformed-file test
    /// checks for it.
    /// </summary>
    private static InputReplayFile Read(string text) => InputReplayFile.Parse(new StringReader(text), "test.txt");

    /// <summary>
    /// Runs 120 scripted frames with a recorder, parses the result, then plays it in a second
    /// engine and compares the two descriptions frame by frame. The second engine has no script, so
    /// its input can come only from the file.
    /// </summary>
    [Fact]
    public void A_Recorded_Run_Replays_The_Same_Snapshots_And_Frame_Times()
    {
        (Engine recorded, InputSystem input, HeadlessDevice device) = Build();
        var script = new ScriptedInput();
        input.Script = script;
        var text = new StringWriter();
        input.Recorder = new InputRecorder(text, 540, 960);
        var expected = new List<string>();
        for (int frame = 0; frame < 120; frame++)
        {
            // An uneven clock, fractional positions (a scaled window), two fingers, keys and a stick.
            device.FrameDeltaSeconds = 1.0 / 60.0 + (frame % 7 == 0 ? 0.0031 : 0.0);
            if (frame == 5)
            {
                // A held finger stays down until ReleaseTouch. On multiples of 3 between frames 5
                // and 40 no new position is given, so the recording also covers frames where the
                // finger rests.
                script.HoldTouch(0, new Vector2(100.37f, 700.913f));
            }
            else if (frame is > 5 and < 40 && frame % 3 != 0)
            {
                script.HoldTouch(0, new Vector2(100.37f + frame * 1.1f, 700.913f - frame * 2.7f));
            }
            else if (frame == 40)
            {
                script.ReleaseTouch(0);
            }

            script.SetKey(Key.W, frame is >= 20 and < 60);
            // Down for frame 30 alone, the shortest press that the script can hold across a poll.
            script.SetKey(Key.Left, frame is >= 30 and < 31);
            if (frame == 25)
            {
                // The file counts y from the top, so this height is flipped twice on its way
                // through. Floats near 960 lie about 0.00006 apart, so a flip rounded to single
                // precision would not give 0.0001 back exactly.
                script.HoldTouch(3, new Vector2(12.5f, 0.0001f));
            }
            else if (frame == 50)
            {
                script.ReleaseTouch(3);
            }

            script.SetGamepadAxis(GamepadAxis.LeftY, frame is >= 70 and < 90 ? 0.3f + frame * 0.01f : 0f);
            // The script and frame time are set before this call because the frame reads them as
            // it runs.
            recorded.RunFrames(1);
            expected.Add(Describe(recorded, input));
        }

        // The recording is closed before its text is read, so the parser gets the finished output.
        input.Recorder.Dispose();
        InputReplayFile file = Read(text.ToString());

        (Engine replayed, InputSystem replayInput, HeadlessDevice replayDevice) = Build();
        // Deliberately far from the recorded times: the clocks can match only if the replay
        // supplies the frame times instead of the device.
        replayDevice.FrameDeltaSeconds = 0.5;
        replayInput.Replay = new InputReplay(file);
        var actual = new List<string>();
        for (int frame = 0; frame < 120; frame++)
        {
            replayed.RunFrames(1);
            actual.Add(Describe(replayed, replayInput));
        }

        Assert.Equal(expected, actual);
        // Frames count from 0, so 120 recorded frames end at 119.
        Assert.Equal(119, file.LastFrame);
    }

    /// <summary>
    /// Plays the sample for 430 frames, past its last event at 420, and keeps a line only when the
    /// state changes. The expected list therefore also proves that nothing changed in between: the
    /// frame time set at 0 holds until 420, and the axis keeps its value from 410 on.
    /// </summary>
    [Fact]
    public void A_Hand_Written_File_Plays_Its_Touches_Keys_Axis_And_Frame_Times()
    {
        (Engine engine, InputSystem input, HeadlessDevice _) = Build();
        input.Replay = new InputReplay(Read(HAND_WRITTEN));
        var seen = new List<string>();
        string last = string.Empty;
        for (int frame = 0; frame < 430; frame++)
        {
            engine.RunFrames(1);
            string state = (input.TouchCount == 0 ? "none" : input.GetTouch(0).Phase + "@" + input.GetTouch(0).Position)
                + " W=" + input.IsKeyDown(Key.W) + " x=" + input.GetGamepadAxis(GamepadAxis.LeftX).ToString(CultureInfo.InvariantCulture)
                + " dt=" + engine.Time.UnscaledDeltaTime.ToString(CultureInfo.InvariantCulture);
            if (state != last)
            {
                seen.Add(frame + " " + state);
                last = state;
            }
        }

        // y flips: window pixels from the top (800 in a 960-high window) are 160 from the bottom.
        Assert.Equal(
            [
                "0 none W=False x=0 dt=0.016667",
                "30 Began@<270, 160> W=False x=0 dt=0.016667",
                "31 Moved@<270, 200> W=False x=0 dt=0.016667",
                "32 Stationary@<270, 200> W=False x=0 dt=0.016667",
                "200 Ended@<270, 200> W=False x=0 dt=0.016667",
                "201 none W=False x=0 dt=0.016667",
                "250 none W=True x=0 dt=0.016667",
                "400 none W=False x=0 dt=0.016667",
                "410 none W=False x=-0.5 dt=0.016667",
                "420 none W=False x=-0.5 dt=0.05",
            ],
            seen);
    }

    /// <summary>
    /// The screen is twice the file's window in both directions. The finger at 270, 800 from the
    /// top is 160 from the bottom, so it lands at 540, 320.
    /// </summary>
    [Fact]
    public void Positions_Scale_To_A_Screen_Of_Another_Size_And_The_Device_Clock_Runs_Before_The_First_Dt()
    {
        (Engine engine, InputSystem input, HeadlessDevice _) = Build(1080, 1920);
        input.Replay = new InputReplay(Read("peckish-input 1\nwindow 540 960\n2 down 4 270 800\n3 dt 0.1\n"));
        // Runs frames 0 to 2, so the touch at frame 2 has arrived but the frame time set for frame
        // 3 has not, and the device's 1/60 still applies.
        engine.RunFrames(3);

        Assert.Equal(new Vector2(540, 320), input.GetTouch(0).Position);
        Assert.Equal(1f / 60f, engine.Time.UnscaledDeltaTime, 6);
        engine.RunFrames(1);
        Assert.Equal(0.1f, engine.Time.UnscaledDeltaTime, 6);
    }

    /// <summary>
    /// Each case gives the text, the expected line and part of the problem. Lines count from 1; 0
    /// means the fault belongs to the file as a whole, such as a header still missing when the text
    /// ends. Names are strict where a lenient parser might guess: 23 is no key although it could be
    /// read as an enum value, and 270,5 is no number. Key names ignore case, since w lifts the W
    /// pressed before it.
    /// </summary>
    [Theory]
    [InlineData("", 0, "missing header")]
    [InlineData("# only a comment\n", 0, "missing header")]
    [InlineData("window 540 960\n", 1, "missing header")]
    [InlineData("peckish-input 2\nwindow 540 960\n", 1, "version 2 is not supported")]
    [InlineData("peckish-input one\n", 1, "version number")]
    [InlineData("peckish-input 1\n0 dt 0.016\n", 2, "missing 'window W H'")]
    [InlineData("peckish-input 1\n", 0, "missing 'window W H'")]
    [InlineData("peckish-input 1\nwindow 540\n", 2, "width and a height")]
    [InlineData("peckish-input 1\nwindow 0 960\n", 2, "width and a height")]
    [InlineData("peckish-input 1\nwindow 540 960\n3 jump 1\n", 3, "unknown event 'jump'")]
    [InlineData("peckish-input 1\nwindow 540 960\n10 key-down W\n9 key-up W\n", 4, "frame 9 goes backwards")]
    [InlineData("peckish-input 1\nwindow 540 960\n-1 dt 0.016\n", 3, "bad frame number '-1'")]
    [InlineData("peckish-input 1\nwindow 540 960\nten dt 0.016\n", 3, "bad frame number 'ten'")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 dt fast\n", 3, "bad number 'fast'")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 dt NaN\n", 3, "bad number 'NaN'")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 dt -0.1\n", 3, "negative")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 down 0 270,5 800\n", 3, "bad number '270,5'")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 down 0 270\n", 3, "'down' takes FINGER X Y, found 2 values")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 down x 1 2\n", 3, "bad finger 'x'")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 move 1 2 3\n", 3, "finger 1 is not down")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 down 1 2 3\n1 down 1 2 3\n", 4, "finger 1 is already down")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 down 1 2 3\n1 up 1 2 3\n2 up 1 2 3\n", 5, "finger 1 is not down")]
    [InlineData("peckish-input 1\nwindow 540 960\n5 down 1 2 3\n5 up 1 2 3\n", 4, "finger 1 lifts in the frame it went down")]
    [InlineData("peckish-input 1\nwindow 540 960\n5 key-down W\n5 key-up w\n", 4, "key w comes up in the frame it went down")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 key-down Jump\n", 3, "unknown key 'Jump'")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 key-down 23\n", 3, "unknown key '23'")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 axis Throttle 1\n", 3, "unknown axis 'Throttle'")]
    [InlineData("peckish-input 1\nwindow 540 960\n0\n", 3, "an event is missing")]
    [InlineData("peckish-input 1\nwindow 540 960\nseed lucky\n", 3, "the seed line needs one whole number")]
    [InlineData("peckish-input 1\nwindow 540 960\nseed 1 2\n", 3, "the seed line needs one whole number")]
    [InlineData("peckish-input 1\nwindow 540 960\nseed 1\nseed 1\n", 4, "the seed line comes once")]
    [InlineData("peckish-input 1\nwindow 540 960\n0 dt 0.016\nseed 1\n", 4, "the seed line comes once, right after the window line")]
    public void A_Malformed_File_Names_The_File_The_Line_And_The_Problem(string text, int line, string problem)
    {
        InputReplayFormatException e = Assert.Throws<InputReplayFormatException>(() => Read(text));

        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        Assert.StartsWith(line > 0 ? "test.txt, line " + line + ": " : "test.txt: ", e.Message, StringComparison.Ordinal);
    }

    // Without its seed a replay of a run started without --seed drew other random numbers than the run did.
    [Theory]
    [InlineData(20622193)]
    [InlineData(-7)]
    [InlineData(null)]
    public void A_Recording_Carries_The_Seed_It_Was_Given_To_Its_Replay(int? seed)
    {
        var text = new StringWriter();
        // The block ends the recorder before the text is parsed below.
        using (var recorder = new InputRecorder(text, 540, 960, seed))
        {
            // One frame with an empty snapshot is enough to make a valid file whose last frame is
            // 0.
            recorder.RecordFrame(0, 1.0 / 60.0, default, 960);
        }

        InputReplayFile file = Read(text.ToString());

        // A null seed must come back as null, so a recording made without one does not turn into a
        // run with seed 0.
        Assert.Equal(seed, file.Seed);
        Assert.Equal(0, file.LastFrame);
    }

    [Fact]
    public void Eleven_Fingers_Down_At_Once_Are_Refused()
    {
        var text = new StringBuilder("peckish-input 1\nwindow 540 960\n");
        // The bound is inclusive, so the file presses one finger more than a snapshot can hold.
        for (int finger = 0; finger <= InputSnapshot.MAX_TOUCHES; finger++)
        {
            text.Append(CultureInfo.InvariantCulture, $"0 down {finger} 1 1\n");
        }

        InputReplayFormatException e = Assert.Throws<InputReplayFormatException>(() => Read(text.ToString()));
        Assert.Equal(3 + InputSnapshot.MAX_TOUCHES, e.Line);
    }
}
