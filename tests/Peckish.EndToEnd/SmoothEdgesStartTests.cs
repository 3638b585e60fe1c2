using System.Text.RegularExpressions;

namespace Peckish.EndToEnd;

/// <summary>Automatic smooth edges across starts: the first window names its renderer, the next start follows it.</summary>
public partial class SmoothEdgesStartTests
{
    [SkippableFact]
    public void The_Second_Start_Follows_The_Renderer_The_First_Window_Reported()
    {
        Skip.If(!DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        string dataDir = DesktopProcess.NewDataDir();
        try
        {
            Match first = WindowLine(DesktopProcess.Run(TimeSpan.FromSeconds(60), "--frames", "2", "--data-dir", dataDir));
            Assert.Equal("on (automatic: first start, the renderer is not known yet)", first.Groups["edges"].Value);

            // Under a virtual screen the renderer is a software one; on a real card the second start stays on.
            bool isSoftware = first.Groups["software"].Success;
            Match second = WindowLine(DesktopProcess.Run(TimeSpan.FromSeconds(60), "--frames", "2", "--data-dir", dataDir));
            Assert.Equal(first.Groups["renderer"].Value, second.Groups["renderer"].Value);
            Assert.Equal(
                isSoftware ? "off (automatic: a software renderer drew the last window)" : "on (automatic: a graphics card drew the last window)",
                second.Groups["edges"].Value);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static Match WindowLine(DesktopProcess.Result run)
    {
        Assert.Equal(0, run.ExitCode);
        Match line = WindowLinePattern().Match(run.Output);
        Assert.True(line.Success, "no window line in:\n" + run.Output);
        return line;
    }

    [GeneratedRegex(@"^WINDOW: \d+x\d+, renderer (?<renderer>.+?)(?<software> \(software\))?, smooth edges (?<edges>.+)$", RegexOptions.Multiline)]
    private static partial Regex WindowLinePattern();
}
