namespace Peckish.EndToEnd;

/// <summary>The edge pointers in a real window: an arrow on each side, each carrying a live picture of its food.</summary>
public class FoodPointerScreenshotTests
{
    // The arrow's orange (#ff8a3d), as drawn over the park.
    private static bool IsArrow(byte r, byte g, byte b) => r > 235 && g > 115 && g < 165 && b < 95;

    [SkippableFact]
    public void Level_3_At_The_Start_Shows_Both_Arrows_With_Their_Food_Icons()
    {
        Skip.If(!DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        string shot = Path.Combine(Path.GetTempPath(), "peckish-pointers-" + Guid.NewGuid().ToString("N") + ".png");
        string data = DesktopProcess.NewDataDir();
        try
        {
            // Level 3 spreads its food wide: from the start the donut is off the left edge and the seeds off the right.
            DesktopProcess.Result result = DesktopProcess.Run(TimeSpan.FromSeconds(180),
                "--scene", "6", "--data-dir", data, "--frames", "150", "--window", "540x960", "--screenshot", shot);
            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
            Assert.DoesNotContain("ERROR:", result.Output, StringComparison.Ordinal);
            ScreenshotPng png = ScreenshotPng.Load(shot);

            AssertArrowWithIcon(png, 0, 200, tipIsLeft: true);
            AssertArrowWithIcon(png, 340, png.Width, tipIsLeft: false);
        }
        finally
        {
            File.Delete(shot);
            Directory.Delete(data, recursive: true);
        }
    }

    private static void AssertArrowWithIcon(ScreenshotPng png, int x0, int x1, bool tipIsLeft)
    {
        // Below the top bar: its pause button and caption are drawn in the same orange.
        const int TOP_BAR = 130;
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1, count = 0;
        for (int y = TOP_BAR; y < png.Height; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (IsArrow(r, g, b))
                {
                    count++;
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            }
        }

        Assert.True(count > 1500, "arrow pixels between x " + x0 + " and " + x1 + ": " + count);

        // The round end of the arrow (about 60 px from its tip) holds the icon: a food picture, neither plain orange
        // nor the blank white of an image with no picture.
        int centreX = tipIsLeft ? minX + 60 : maxX - 60;
        int centreY = (minY + maxY) / 2;
        int icon = png.Count(centreX - 20, centreY - 20, centreX + 20, centreY + 20, (r, g, b) => !IsArrow(r, g, b) && !(r > 235 && g > 235 && b > 235));
        Assert.True(icon > 500, "icon pixels on the arrow at (" + centreX + ", " + centreY + "): " + icon + " of 1600");
    }
}
