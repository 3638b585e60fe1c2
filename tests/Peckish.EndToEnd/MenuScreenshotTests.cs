/*
 * Runs the desktop game as a child process with the pause panel open over a scene and judges the
 * screenshot it writes. ScreenshotPng loads the picture, and pixels are counted by colour in boxes
 * placed round the window's centre. The exit code and log are checked before the picture, so a
 * failed start is reported with its own error text.
 */
namespace Peckish.EndToEnd;

/// <summary>The pause panel in a real window, over a level, in portrait and landscape.</summary>
public class MenuScreenshotTests
{
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void Pause_Panel_Covers_The_Middle_Of_The_Level_With_Its_Five_Coloured_Buttons(int width, int height)
    {
        Skip.If(!DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        string shot = Path.Combine(Path.GetTempPath(), "peckish-pause-" + Guid.NewGuid().ToString("N") + ".png");
        string data = DesktopProcess.NewDataDir();
        try
        {
            DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromSeconds(180),
                "--scene", "5", "--menu", "pause", "--data-dir", data, "--frames", "120", "--window", width + "x" + height, "--screenshot", shot);
            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
            Assert.DoesNotContain("ERROR:", result.Output, StringComparison.Ordinal);

            ScreenshotPng png = ScreenshotPng.Load(shot);
            Assert.Equal((width, height), (png.Width, png.Height));
            // Boxes are offsets from the centre, so one set fits both shapes: at 540x960 the face
            // box spans rows 260 to 700, at 960x540 rows 50 to 490.
            int cx = width / 2;
            int cy = height / 2;

            // The cream panel face round the buttons, in the middle of the window.
            int face = png.Count(cx - 200, cy - 220, cx + 200, cy + 220, (r, g, b) => r > 245 && g > 238 && b > 215 && b < 240);
            Assert.True(face > 15000, "panel face pixels: " + face);

            // Resume (green), restart (orange), levels (blue), settings (violet), quit (red), top to bottom.
            (string Name, Func<byte, byte, byte, bool> Match)[] buttons =
            [
                ("resume", (r, g, b) => g > 170 && r < 100 && b < 110),
                ("restart", (r, g, b) => r > 240 && g is > 160 and < 195 && b < 100),
                ("levels", (r, g, b) => b > 230 && r < 110 && g is > 140 and < 175),
                ("settings", (r, g, b) => r is > 150 and < 185 && g < 150 && b > 225),
                ("quit", (r, g, b) => r > 225 && g is > 105 and < 140 && b is > 90 and < 125),
            ];
            // The five colour ranges do not overlap, so a pixel counts for one button at most and
            // no button can make up for another.
            foreach ((string name, Func<byte, byte, byte, bool> match) in buttons)
            {
                int count = png.Count(cx - 160, cy - 220, cx + 160, cy + 220, match);
                Assert.True(count > 4000, name + " button pixels: " + count);
            }
        }
        finally
        {
            // File.Delete accepts a missing file, so a run that ended before its screenshot still
            // reports its own failed assertion.
            File.Delete(shot);
            Directory.Delete(data, recursive: true);
        }
    }
}
