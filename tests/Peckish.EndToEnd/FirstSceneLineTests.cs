/*
 * Runs the real game twice on one data folder, windowed and then headless, and searches the
 * printed output for the start-up line. One pattern both finds that line and captures its
 * milliseconds.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Peckish.EndToEnd;

/// <summary>The log line that says when a windowed start first showed the title, which start-up timing reads.</summary>
public partial class FirstSceneLineTests
{
    [SkippableFact]
    public void A_Windowed_Start_Says_Once_That_Its_First_Frame_Showed_The_Title_And_A_Headless_One_Says_Nothing()
    {
        Skip.If(!DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        string dataDir = DesktopProcess.NewDataDir();
        try
        {
            DesktopProcess.Result windowed = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--frames", "3", "--data-dir", dataDir);
            Assert.Equal(0, windowed.ExitCode);
            MatchCollection lines = FirstSceneLinePattern().Matches(windowed.Output);
            Assert.True(lines.Count == 1, "expected one start line in:\n" + windowed.Output);
            // The bounds reject a time of zero and one longer than the run's own 60-second limit.
            Assert.InRange(int.Parse(lines[0].Groups["ms"].Value, CultureInfo.InvariantCulture), 1, 60_000);

            DesktopProcess.Result headless = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "3", "--data-dir", dataDir);
            Assert.Equal(0, headless.ExitCode);
            Assert.DoesNotContain("START:", headless.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Multiline lets ^ and $ match at each line of the output; a line with 850 ms gives the group
    /// ms the value 850.
    /// </summary>
    [GeneratedRegex(@"^START: on screen: title, frame 1, (?<ms>\d+) ms after the process started$", RegexOptions.Multiline)]
    private static partial Regex FirstSceneLinePattern();
}
