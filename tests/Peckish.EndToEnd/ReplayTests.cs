using System.Text.RegularExpressions;
using Perch.Persistence;

namespace Peckish.EndToEnd;

/// <summary>--record and --replay on the real executable: exact reproduction, hand-written files, bad files.</summary>
[Collection(RunsAloneCollection.NAME)]
public class ReplayTests
{
    private const string ISSUE_STYLE_FILE = """
        peckish-input 1
        window 540 960
        # frame event arguments; frames count from 0, the first frame of the run
        0 dt 0.016667
        30 down 0 270 800
        31 move 0 270 760
        200 up 0 270 760
        250 key-down W
        400 key-up W
        """;

    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(3);

    // The lines a run is judged by: pecks, deaths and the analytics events, in their order.
    private static List<string> Judged(string log) =>
        [.. log.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l == "Bread Jump" || l.EndsWith(" Dead...", StringComparison.Ordinal) || l.StartsWith("Analytics. ", StringComparison.Ordinal))];

    private static string ReplayFile(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", name);

    private static string WriteTemp(string text)
    {
        string path = Path.Combine(DesktopProcess.NewDataDir(), "input.txt");
        File.WriteAllText(path, text);
        return path;
    }

    private static void AssertExitedCleanly(DesktopProcess.Result result) =>
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error + result.Output);

    [SkippableFact]
    public void A_Windowed_Run_Recorded_And_Replayed_Headless_Gives_The_Same_Lines_And_Save()
    {
        Skip.If(!DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        string recordedData = DesktopProcess.NewDataDir();
        string replayedData = DesktopProcess.NewDataDir();
        string input = Path.Combine(recordedData, "input.txt");

        // Both runs start from a save at level 4: the bot eats on the way, beats the rival and clears the level,
        // so the run has pecks, a death, analytics and a new save.
        foreach (string data in new[] { recordedData, replayedData })
        {
            Assert.True(KeyValueFile.Save(Path.Combine(data, "storage.dat"), new Dictionary<string, object?> { ["Level"] = 4 }));
        }

        DesktopProcess.Result recorded = DesktopProcess.Run(s_timeout,
            "--autoplay", "--seed", "3", "--frames", "1800", "--data-dir", recordedData, "--record", input);
        DesktopProcess.Result replayed = DesktopProcess.Run(s_timeout, withDisplay: false,
            "--headless", "--replay", input, "--seed", "3", "--data-dir", replayedData);

        AssertExitedCleanly(recorded);
        AssertExitedCleanly(replayed);
        List<string> lines = Judged(recorded.Output);
        Assert.Contains("Bread Jump", lines);
        Assert.Contains(lines, l => l.EndsWith(" Dead...", StringComparison.Ordinal));
        Assert.Contains("Analytics. Level 4: Complete", lines);
        Assert.Equal(lines, Judged(replayed.Output));
        byte[] saved = File.ReadAllBytes(Path.Combine(recordedData, "storage.dat"));
        // A window's frames last as long as the machine takes to draw them, so 1800 of them hold one cleared level or
        // two; the replay must hold the same number.
        Assert.True((int)KeyValueFile.Load(Path.Combine(recordedData, "storage.dat"))["Level"]! >= 5, "the recorded run cleared no level");
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(replayedData, "storage.dat")));
    }

    [Fact]
    public void A_Hand_Written_File_Walks_The_Pigeon_And_The_Headless_Run_Ends_With_The_File()
    {
        string input = WriteTemp(ISSUE_STYLE_FILE);
        DesktopProcess.Result result = DesktopProcess.Run(s_timeout, withDisplay: false,
            "--headless", "--replay", input, "--scene", "4", "--seed", "1", "--data-dir", DesktopProcess.NewDataDir());

        AssertExitedCleanly(result);
        Assert.Contains("Bread Jump", Judged(result.Output));
    }

    [Theory]
    [InlineData("peckish-input 1\nwindow 540 960\n0 dt 0.016667\n12 hop 0 1 2\n", 4, "unknown event 'hop'")]
    [InlineData("peckish-input 1\nwindow 540 960\n30 key-down W\n20 key-up W\n", 4, "frame 20 goes backwards")]
    [InlineData("peckish-input 1\nwindow 540 960\n30 down 0 270 eight\n", 3, "bad number 'eight'")]
    [InlineData("window 540 960\n30 key-down W\n", 1, "missing header")]
    [InlineData("peckish-input 7\nwindow 540 960\n", 1, "version 7 is not supported")]
    public void A_Malformed_File_Stops_The_Run_With_The_File_Line_And_Problem(string text, int line, string problem)
    {
        string input = WriteTemp(text);
        DesktopProcess.Result result = DesktopProcess.Run(s_timeout, withDisplay: false,
            "--headless", "--replay", input, "--data-dir", DesktopProcess.NewDataDir());

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(input + ", line " + line + ": " + problem, result.Error, StringComparison.Ordinal);
        Assert.Single(Regex.Matches(result.Error, "Peckish: "));
    }

    [Fact]
    public void A_Missing_Replay_File_Is_A_Bad_Start()
    {
        string input = Path.Combine(DesktopProcess.NewDataDir(), "nothing-here.txt");
        DesktopProcess.Result result = DesktopProcess.Run(s_timeout, withDisplay: false, "--headless", "--replay", input);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("the replay file " + input + " cannot be read", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_Record_File_That_Cannot_Be_Written_Is_A_Bad_Start()
    {
        string output = Path.Combine(DesktopProcess.NewDataDir(), "no-such-folder", "input.txt");
        DesktopProcess.Result result = DesktopProcess.Run(s_timeout, withDisplay: false, "--headless", "--frames", "5", "--record", output);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("cannot record to " + output, result.Error, StringComparison.Ordinal);
    }

    // Mouse drags written the way a person makes them: they play through the real input path, headless.
    [Theory]
    [InlineData("level1-short-drag-onto-bread.txt", 4, "Bread Jump", 3)]
    [InlineData("level1-drag-release-beside-bread.txt", 4, "Bread Jump", 3)]
    [InlineData("level4-walk-up-to-rival.txt", 7, "Grump Dead...", 1)]
    // Up the pier's steps onto the seeds, into the rail over the sea and on to the donut: 2 + 4 pecks, only
    // if the steps let the pigeon up and the rail kept it on the deck.
    [InlineData("level21-pier-steps-seeds-rail-donut.txt", 24, "Bread Jump", 6)]
    [InlineData("level30-walk-up-to-rival.txt", 33, "RivalE Dead...", 1)]
    public void A_Person_Like_Replay_Gives_Its_Pecks(string file, int scene, string line, int count)
    {
        DesktopProcess.Result result = DesktopProcess.Run(s_timeout, withDisplay: false,
            "--headless", "--replay", ReplayFile(file), "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", "1", "--data-dir", DesktopProcess.NewDataDir());

        AssertExitedCleanly(result);
        List<string> lines = Judged(result.Output);
        Assert.Equal(count, lines.Count(l => l == line));
        Assert.DoesNotContain("Player Dead...", lines);
        Assert.DoesNotContain("ERROR", result.Output + result.Error, StringComparison.Ordinal);
    }
}
