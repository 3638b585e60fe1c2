/*
 * Runs the game with the display variables cleared and checks both outcomes: headless play exits
 * with code 0, while a windowed start fails with a message.
 */
namespace Peckish.EndToEnd;

public class HeadlessRunTests
{
    [Fact]
    public void Headless_Run_Of_600_Frames_Works_Without_A_Display()
    {
        string data = DesktopProcess.NewDataDir();
        DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromSeconds(120), withDisplay: false, "--headless", "--frames", "600", "--data-dir", data);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error + result.Output);
        Assert.DoesNotContain("ERROR:", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Windowed_Run_Without_A_Display_Says_So_And_Fails()
    {
        // Clearing the display makes this case behave on a desktop machine as on a server; the
        // message is looked for in the error stream alone.
        DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromSeconds(60), withDisplay: false, "--frames", "5");
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("no display", result.Error, StringComparison.Ordinal);
    }
}
