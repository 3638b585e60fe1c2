/*
 * Starts the game headless under chosen locale variables and checks that one line of its output,
 * once trimmed, is exactly the expected language name.
 */
namespace Peckish.EndToEnd;

public class DeviceLanguageTests
{
    [Theory]
    [InlineData("", "uk_UA.UTF-8", "Ukrainian")]
    [InlineData("ja_JP.UTF-8", "de_DE.UTF-8", "Japanese")]
    [InlineData("", "nl_NL.UTF-8", "Unknown")]
    public void Game_Should_Log_The_Language_Of_The_Process_Locale(string lcAll, string lang, string logged)
    {
        // LC_MESSAGES is blanked so the host's own value cannot decide; in the Japanese case
        // LC_ALL wins over a German LANG.
        var environment = new Dictionary<string, string> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = string.Empty, ["LANG"] = lang };

        DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromSeconds(120), false, environment,
            "--headless", "--frames", "30", "--data-dir", DesktopProcess.NewDataDir());

        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error + result.Output);
        Assert.Contains(logged, result.Output.Split('\n').Select(line => line.Trim()));
    }
}
