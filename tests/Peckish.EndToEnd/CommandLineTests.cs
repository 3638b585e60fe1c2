/*
 * Runs the executable with different options and checks its exit code and text: help and version
 * go to the output, complaints about bad options to the error stream. The version test takes its
 * expected value from the VERSION file, which RepositoryRoot finds by climbing from the test
 * binaries.
 */
namespace Peckish.EndToEnd;

public class CommandLineTests
{
    [Fact]
    public void Help_Prints_The_Usage_And_Exits_Cleanly()
    {
        DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("Usage: Peckish.Desktop", result.Output, StringComparison.Ordinal);
        Assert.Contains("--autoplay", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_Prints_The_Version_File_And_Leads_The_Log()
    {
        // Trimmed because a line break at the end of the file would never match within the printed
        // line.
        string expected = File.ReadAllText(Path.Combine(RepositoryRoot(), "VERSION")).Trim();

        DesktopProcess.Result version = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--version");
        Assert.Equal(0, version.ExitCode);
        Assert.StartsWith("Peckish " + expected, version.Output.Trim(), StringComparison.Ordinal);

        DesktopProcess.Result run = DesktopProcess.Run(TimeSpan.FromSeconds(60), withDisplay: false,
            "--headless", "--frames", "2", "--data-dir", DesktopProcess.NewDataDir());
        Assert.Equal(0, run.ExitCode);
        // The version has to come before any other log line. A '\r' left at the end by the split
        // does not disturb the checks below.
        string firstLine = run.Output.Split('\n')[0];
        Assert.StartsWith("Peckish " + expected, firstLine, StringComparison.Ordinal);
        Assert.Contains("development build", firstLine, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames takes a whole number")]
    [InlineData("--window 10x10", "--window takes a size")]
    [InlineData("--scene -3", "--scene takes a whole number of at least 0")]
    [InlineData("--headless --screenshot out.png", "--screenshot needs a window")]
    [InlineData("--menu shop", "--menu takes one of pause, settings, languages, levels")]
    [InlineData("--replay in.txt --autoplay", "--replay and --autoplay both drive the input")]
    [InlineData("--replay in.txt --window 540x960", "--replay takes the window size from the replay file")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--trace-objects last", "--trace-objects takes a whole number of at least 0")]
    public void Bad_Options_Give_A_Clear_Message_And_A_Nonzero_Exit(string args, string message)
    {
        // Splitting at spaces turns "--scene -3" into two arguments and leaves "--frames" alone
        // without its value. A row can therefore not hold an argument that contains a space.
        DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromSeconds(60), args.Split(' '));
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
    }

    private static string RepositoryRoot()
    {
        string? folder = AppContext.BaseDirectory;
        // Climbs one folder at a time, as from /r/tests/bin to /r/tests to /r, and stops at the
        // nearest VERSION file. Above the root GetDirectoryName gives null, which ends the loop
        // and leads to the exception.
        while (folder is not null && !File.Exists(Path.Combine(folder, "VERSION")))
        {
            folder = Path.GetDirectoryName(folder);
        }

        return folder ?? throw new InvalidOperationException("no VERSION file above " + AppContext.BaseDirectory);
    }
}
