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

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames takes a whole number")]
    [InlineData("--window 10x10", "--window takes a size")]
    [InlineData("--scene -3", "--scene takes a whole number of at least 0")]
    [InlineData("--headless --screenshot out.png", "--screenshot needs a window")]
    [InlineData("--menu shop", "--menu takes one of pause, settings, languages, levels")]
    public void Bad_Options_Give_A_Clear_Message_And_A_Nonzero_Exit(string args, string message)
    {
        DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromSeconds(60), args.Split(' '));
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
    }
}
