using System.Globalization;

namespace Peckish.EndToEnd;

/// <summary>
/// The same input gives the same game in every process: replays played side by side, and a recording made
/// without a seed replayed without one. Every frame's state line is compared, not only the pecks.
/// </summary>
[Collection(RunsAloneCollection.NAME)]
public class RepeatableRunTests
{
    // More than one process per core on a small machine: the runs then also compete for the processor.
    private const int PROCESSES = 6;

    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(3);

    // What a run is judged by: pecks, deaths, analytics events, errors and every frame's state line, in their order.
    // The version line is left out; the rest of the log must repeat.
    private static List<string> Lines(DesktopProcess.Result result) =>
        [.. (result.Output + result.Error).Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0 && !l.StartsWith("Peckish ", StringComparison.Ordinal))];

    private static void AssertSameRun(List<string> expected, List<string> actual, string what)
    {
        int frames = Math.Min(expected.Count, actual.Count);
        for (int i = 0; i < frames; i++)
        {
            Assert.True(expected[i] == actual[i], what + " parts from the first run at log line " + (i + 1) + ":\n  " + expected[i] + "\n  " + actual[i]);
        }

        Assert.True(expected.Count == actual.Count, what + " has " + actual.Count + " log lines, the first run " + expected.Count);
    }

    private static void AssertExitedCleanly(DesktopProcess.Result result) =>
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error + result.Output);

    // The pier (one rival, steps and a rail the pigeon walks into) and a winter level with four rivals, a fight
    // and food that hops when pecked: runs of these drifted apart before the physics solved contacts in one order.
    [Theory]
    [InlineData("level21-pier-steps-seeds-rail-donut.txt", 24, "Bread Jump")]
    [InlineData("level30-walk-up-to-rival.txt", 33, "RivalE Dead...")]
    public async Task A_Replay_Played_In_Processes_Side_By_Side_Gives_The_Same_Lines_And_States(string file, int scene, string line)
    {
        string replay = Path.Combine(AppContext.BaseDirectory, "Replays", file);
        DesktopProcess.Result[] runs = await Task.WhenAll(Enumerable.Range(0, PROCESSES).Select(_ => Task.Run(() => DesktopProcess.Run(s_timeout, withDisplay: false,
            "--headless", "--replay", replay, "--scene", scene.ToString(CultureInfo.InvariantCulture), "--seed", "1",
            "--trace-state", "--data-dir", DesktopProcess.NewDataDir()))));

        List<string> first = Lines(runs[0]);
        for (int i = 0; i < PROCESSES; i++)
        {
            AssertExitedCleanly(runs[i]);
            AssertSameRun(first, Lines(runs[i]), "run " + (i + 1));
        }

        Assert.Contains(line, first);
        Assert.StartsWith("DEBUG: STATE: frame ", first[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_Run_Recorded_Without_A_Seed_Replays_Without_One_As_It_Was()
    {
        string recordedData = DesktopProcess.NewDataDir();
        string input = Path.Combine(recordedData, "input.txt");

        // The bot fights on the winter level: the neck's aim and the crumbs draw random numbers all along.
        DesktopProcess.Result recorded = DesktopProcess.Run(s_timeout, withDisplay: false,
            "--headless", "--autoplay", "--scene", "33", "--frames", "900", "--trace-state", "--data-dir", recordedData, "--record", input);
        DesktopProcess.Result replayed = DesktopProcess.Run(s_timeout, withDisplay: false,
            "--headless", "--replay", input, "--scene", "33", "--trace-state", "--data-dir", DesktopProcess.NewDataDir());

        AssertExitedCleanly(recorded);
        AssertExitedCleanly(replayed);
        List<string> lines = Lines(recorded);
        Assert.Contains("Bread Jump", lines);
        AssertSameRun(lines, Lines(replayed), "the replay");
    }
}
