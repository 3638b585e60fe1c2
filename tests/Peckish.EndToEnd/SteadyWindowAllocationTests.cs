using System.Globalization;
using System.Text.Json;

namespace Peckish.EndToEnd;

/// <summary>
/// A player's window allocates next to nothing in steady frames: levels left idle while their rivals come to fight,
/// a level the bot plays (walking, pecking, fighting), and menu screens, read from the frame statistics of real runs.
/// </summary>
/// <remarks>
/// The headless allocation tests hold the game's own frames at 0 B; these cover what a window adds (its input, sounds
/// and text) and a real frame's timing, under which pecks, blows and first contacts land on other frames. What a
/// run may still allocate after the warm-up is a first use in the whole process (a glyph first drawn, a lazily made
/// cache), a few kilobytes at most; an allocation per peck, per key press or per strike, or a library table
/// growing by tens of kilobytes, comes to 40 to 300 bytes a frame here, far over the budget.
/// </remarks>
public class SteadyWindowAllocationTests
{
    private const int FRAMES = 420;

    // Average over the frames after the warm-up (FRAMES - 60): 24 B a frame is about 8.6 KB in the whole run.
    private const double BYTES_PER_FRAME_BUDGET = 24.0;

    // Build indexes: the title (1); levels 6, 13 and 16 left idle (rivals reach the pigeon and fight it there); the
    // town square played by the bot; the pause panel over a level and the level select over the title.
    [SkippableTheory]
    [InlineData("1")]
    [InlineData("9")]
    [InlineData("16")]
    [InlineData("19")]
    [InlineData("13", "--autoplay")]
    [InlineData("9", "--menu", "pause")]
    [InlineData("1", "--menu", "levels")]
    public void Steady_Windowed_Frames_Allocate_Next_To_Nothing(string scene, params string[] more)
    {
        Skip.If(!DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        string data = DesktopProcess.NewDataDir();
        string file = Path.Combine(data, "stats.json");
        string[] args =
        [
            "--uncapped", "--scene", scene, "--frames", FRAMES.ToString(CultureInfo.InvariantCulture), "--seed", "7",
            "--data-dir", data, "--stats", file, .. more,
        ];
        DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromSeconds(180), args);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error + result.Output);

        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
        JsonElement stats = document.RootElement;
        Assert.Equal(FRAMES, stats.GetProperty("frames").GetInt32());
        Assert.InRange(stats.GetProperty("bytesPerFrame").GetDouble(), 0.0, BYTES_PER_FRAME_BUDGET);
        Assert.Equal(0, stats.GetProperty("gcCount").GetInt32());
    }
}
