using System.Text.Json;

namespace Peckish.EndToEnd;

/// <summary>--stats writes one parsable JSON object whose numbers fit the run that made it.</summary>
public class FrameStatisticsTests
{
    private const int FRAMES = 240;

    [Fact]
    public void Stats_Of_A_Headless_Level_Run_Parse_And_Are_Sane()
    {
        JsonElement stats = RunWithStats(withDisplay: false, "--headless");

        // Headless frames take no pacing: a level frame costs well under a 60 Hz frame.
        Assert.InRange(stats.GetProperty("frameMs").GetProperty("median").GetDouble(), 0.0, 16.0);
    }

    [SkippableFact]
    public void Stats_Of_A_Windowed_Uncapped_Level_Run_Parse_And_Are_Sane()
    {
        Skip.If(!DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        JsonElement stats = RunWithStats(withDisplay: true, "--uncapped");

        // The window draws the level's meshes: some triangles and at least a few draws every frame.
        Assert.True(stats.GetProperty("triangles").GetProperty("max").GetInt64() > 100);
        Assert.True(stats.GetProperty("drawCalls").GetProperty("mean").GetDouble() >= 3);
    }

    // The title and every level, as a player's window draws them: merged props and batches keep each frame
    // within a budget a machine without a graphics card can afford.
    [SkippableTheory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_Scene_Draws_Within_60_Draw_Calls_A_Frame(int scene)
    {
        Skip.If(!DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        string data = DesktopProcess.NewDataDir();
        string file = Path.Combine(data, "stats.json");
        DesktopProcess.Result result = DesktopProcess.Run(
            TimeSpan.FromSeconds(120), "--uncapped", "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "120",
            "--data-dir", data, "--stats", file);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error + result.Output);
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
        long most = document.RootElement.GetProperty("drawCalls").GetProperty("max").GetInt64();
        Assert.InRange(most, 3, 60);
    }

    [Fact]
    public void Stats_To_A_Folder_That_Cannot_Be_Written_Fail_The_Run()
    {
        string data = DesktopProcess.NewDataDir();
        string blocker = Path.Combine(data, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        DesktopProcess.Result result = DesktopProcess.Run(
            TimeSpan.FromSeconds(120), withDisplay: false, "--headless", "--frames", "5", "--data-dir", data, "--stats", Path.Combine(blocker, "stats.json"));
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("frame statistics", result.Error, StringComparison.Ordinal);
    }

    private static JsonElement RunWithStats(bool withDisplay, string mode)
    {
        string data = DesktopProcess.NewDataDir();
        string file = Path.Combine(data, "out", "stats.json");
        DesktopProcess.Result result = DesktopProcess.Run(
            TimeSpan.FromSeconds(120), withDisplay, mode, "--scene", "8", "--frames", FRAMES.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", data, "--stats", file);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error + result.Output);
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
        JsonElement stats = document.RootElement.Clone();

        Assert.Equal(FRAMES, stats.GetProperty("frames").GetInt32());
        Assert.Equal(60, stats.GetProperty("warmUpFrames").GetInt32());
        JsonElement ms = stats.GetProperty("frameMs");
        double median = ms.GetProperty("median").GetDouble();
        double p95 = ms.GetProperty("p95").GetDouble();
        double p99 = ms.GetProperty("p99").GetDouble();
        double max = ms.GetProperty("max").GetDouble();
        Assert.True(median > 0 && median <= p95 && p95 <= p99 && p99 <= max, "frame times out of order: " + ms);
        Assert.True(max < 10_000, "a steady frame took " + max + " ms");

        foreach (string name in new[] { "drawCalls", "triangles" })
        {
            JsonElement counts = stats.GetProperty(name);
            double mean = counts.GetProperty("mean").GetDouble();
            Assert.True(mean > 0 && mean <= counts.GetProperty("max").GetDouble(), name + " out of order: " + counts);
        }

        // The level's steady frames allocate nothing, so neither does a frame of the whole game on average,
        // give or take the odd log line or UI text change.
        Assert.InRange(stats.GetProperty("bytesPerFrame").GetDouble(), 0.0, 256.0);
        Assert.True(stats.GetProperty("gcCount").GetInt32() >= 0);
        return stats;
    }
}
