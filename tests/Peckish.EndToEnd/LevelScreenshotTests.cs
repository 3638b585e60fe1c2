namespace Peckish.EndToEnd;

/// <summary>A level in a real window, mid-play, as a player sees it.</summary>
public class LevelScreenshotTests
{
    [SkippableFact]
    public void Level_2_Mid_Play_Shows_The_Caption_The_Health_Bar_And_A_Lively_Park()
    {
        Skip.If(!DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        string shot = Path.Combine(Path.GetTempPath(), "peckish-level2-" + Guid.NewGuid().ToString("N") + ".png");
        string data = DesktopProcess.NewDataDir();
        try
        {
            DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromSeconds(180),
                "--scene", "5", "--autoplay", "--data-dir", data, "--frames", "240", "--window", "540x960", "--screenshot", shot);
            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
            Assert.DoesNotContain("ERROR:", result.Output, StringComparison.Ordinal);

            ScreenshotPng png = ScreenshotPng.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 500, "a flat picture: " + png.DistinctColours() + " colours");

            // The caption: light text in the top band.
            int captionInk = png.Count(120, 20, 420, 110, (r, g, b) => r > 230 && g > 230 && b > 215);
            Assert.True(captionInk > 600, "caption pixels: " + captionInk);

            // The player's health bar: a strongly saturated green over the grass, somewhere on screen.
            int bar = png.Count(0, 0, png.Width, png.Height, (r, g, b) => g > 200 && r < 90 && b < 90);
            Assert.True(bar > 300, "health bar pixels: " + bar);
        }
        finally
        {
            File.Delete(shot);
            Directory.Delete(data, recursive: true);
        }
    }
}
