/*
 * Runs the game once with the bot and a new data folder, then reads the outcome from two places:
 * the log for the levels completed, and storage.dat for the level reached.
 */
using Perch.Persistence;

namespace Peckish.EndToEnd;

/// <summary>The bot plays the real executable through every level, headless, from a fresh install.</summary>
public class AutoplayClearsLevelsTests
{
    [Fact]
    public void Autoplay_From_A_Fresh_Install_Clears_Levels_1_To_30_And_Saves_Level_31()
    {
        string data = DesktopProcess.NewDataDir();
        // The frames are one budget for all 30 levels, 3000 each on average, so slower play can
        // fail the test without a lost level.
        DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromMinutes(10), withDisplay: false,
            "--headless", "--autoplay", "--data-dir", data, "--frames", "90000", "--seed", "3");

        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
        string log = result.Output;
        Assert.Contains("Bread Jump", log, StringComparison.Ordinal);
        // An enemy's name, then " Dead..." (the player never dies on the way).
        Assert.Matches(new System.Text.RegularExpressions.Regex(@"^\S+ Dead\.\.\.\r?$", System.Text.RegularExpressions.RegexOptions.Multiline), log);
        Assert.DoesNotContain("Analytics. Level 1: Fail", log, StringComparison.Ordinal);
        for (int level = 1; level <= 30; level++)
        {
            // The colon keeps level 1 from matching the line of level 10.
            Assert.Contains("Analytics. Level " + level + ": Complete", log, StringComparison.Ordinal);
        }

        Dictionary<string, object?> saved = KeyValueFile.Load(Path.Combine(data, "storage.dat"));
        // Frames left after level 30 let the bot play on, so higher levels pass too.
        Assert.True((int)saved["Level"]! >= 31, "stored level " + saved["Level"]);
    }
}
