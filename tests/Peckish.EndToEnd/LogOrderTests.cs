namespace Peckish.EndToEnd;

/// <summary>
/// The version line is written on a worker while the window opens; it must still lead the log, whole, in the console
/// and in the log file, whether the run goes on or stops before its first line of its own.
/// </summary>
public class LogOrderTests
{
    [SkippableTheory]
    [InlineData("headless", "WARNING: STORAGE:")]
    [InlineData("windowed", "WINDOW: ")]
    [InlineData("bad replay", null)]
    public void The_Version_Line_Leads_The_Console_And_The_Log_File(string run, string? secondLine)
    {
        Skip.If(run == "windowed" && !DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        string folder = DesktopProcess.NewDataDir();
        try
        {
            string log = Path.Combine(folder, "run.log");
            string replay = Path.Combine(folder, "bad-replay.txt");
            File.WriteAllText(replay, "not a replay\n");

            // The headless run gets a data folder that is a file, so the engine's first line is a known warning.
            string dataFile = Path.Combine(folder, "not-a-folder");
            File.WriteAllText(dataFile, "");
            string[] args = run switch
            {
                "headless" => ["--headless", "--frames", "2", "--data-dir", dataFile, "--log", log],
                "windowed" => ["--frames", "2", "--data-dir", Path.Combine(folder, "data"), "--log", log],
                _ => ["--headless", "--replay", replay, "--data-dir", Path.Combine(folder, "data"), "--log", log],
            };

            DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromSeconds(60), withDisplay: run == "windowed", args);
            Assert.Equal(run == "bad replay" ? 2 : 0, result.ExitCode);
            string[] fileLines = File.ReadAllLines(log);
            string[] consoleLines = result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            foreach (string[] lines in new[] { fileLines, consoleLines })
            {
                Assert.Matches(@"^Peckish \d+\.\d+\.\d+\S* \(\S+, development build\)$", lines[0].TrimEnd('\r'));
                if (secondLine is null)
                {
                    Assert.Single(lines);
                }
                else
                {
                    Assert.StartsWith(secondLine, lines[1], StringComparison.Ordinal);
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
