
namespace Peckish.EndToEnd;

/// <summary>The engine showcase scene, run through the real executable.</summary>
public class DemoSceneTests
{
    private const string DEMO_SCENE = "content/scenes/demo.json";

    // The checks below look at places of the default 540 × 960 portrait layout, rows counted from the top.
    private const string WINDOW = "540x960";

    [SkippableFact]
    public void Demo_Screenshot_Shows_Text_Lit_Shading_And_The_Live_View()
    {
        Skip.If(!DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        string shot = Path.Combine(Path.GetTempPath(), "peckish-demo-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            DesktopProcess.Result result = DesktopProcess.Run(
                TimeSpan.FromSeconds(120),
                "--scene", DEMO_SCENE,
                "--frames", "120", "--window", WINDOW, "--screenshot", shot, "--seed", "7");
            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
            Assert.DoesNotContain("ERROR:", result.Output, StringComparison.Ordinal);

            // A character missing from every font file would be drawn as '?', which inks about as much as a
            // CJK glyph, so the pixel count below cannot tell them apart; the font's own report can.
            Assert.DoesNotContain("FONT:", result.Output, StringComparison.Ordinal);
            ScreenshotPng png = ScreenshotPng.Load(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));

            // Not blank: a real picture has many colours and a spread of brightness.
            var colours = new HashSet<int>();
            double sum = 0, sumSquares = 0;
            for (int y = 0; y < png.Height; y += 2)
            {
                for (int x = 0; x < png.Width; x += 2)
                {
                    var (r, g, b, _) = png[x, y];
                    colours.Add((r << 16) | (g << 8) | b);
                    double l = Luminance(r, g, b);
                    sum += l;
                    sumSquares += l * l;
                }
            }

            int samples = (png.Width / 2) * (png.Height / 2);
            double spread = Math.Sqrt((sumSquares / samples) - ((sum / samples) * (sum / samples)));
            Assert.True(colours.Count > 1000, "only " + colours.Count + " colours");
            Assert.True(spread > 25, "brightness spread " + spread);

            // "Peckish" in white over the dark header panel; the CJK line in yellow below it.
            int titleInk = Count(png, 40, 30, 500, 110, (r, g, b) => r > 225 && g > 225 && b > 225);
            int titlePanel = Count(png, 40, 30, 500, 110, (r, g, b) => b > r + 30 && Luminance(r, g, b) < 110);
            int subtitleInk = Count(png, 40, 115, 500, 160, (r, g, b) => r > 220 && g > 185 && b < 175 && r - b > 60);
            Assert.True(titleInk > 2500, "title text pixels: " + titleInk);
            Assert.True(titlePanel > 15000, "header panel pixels: " + titlePanel);
            Assert.True(subtitleInk > 400, "subtitle text pixels: " + subtitleInk);

            // The yellow ball is lit from one side: its pixels run from bright to clearly darker.
            var ball = Pixels(png, 330, 420, 450, 600, (r, g, b) => r > 140 && g > 100 && b < 90 && r >= g && r - b > 100);
            Assert.True(ball.Count > 1000, "ball pixels: " + ball.Count);
            ball.Sort();
            double dark = ball[ball.Count / 20], bright = ball[ball.Count - 1 - (ball.Count / 20)];
            Assert.True(bright - dark > 35, "ball brightness from " + dark + " to " + bright);

            // The live view shows the second camera's picture: its warm backdrop and the grey-blue pigeon.
            int backdrop = Count(png, 344, 194, 524, 374, (r, g, b) => Math.Abs(r - 255) < 14 && Math.Abs(g - 233) < 14 && Math.Abs(b - 184) < 16);
            int pigeon = Count(png, 344, 194, 524, 374, (r, g, b) => b > r + 12 && b > 110 && g < 200);
            Assert.True(backdrop > 180 * 180 / 5, "live view backdrop pixels: " + backdrop);
            Assert.True(pigeon > 180 * 180 / 20, "live view pigeon pixels: " + pigeon);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public void Demo_Runs_Headless_For_600_Frames_Without_A_Display_Or_Errors()
    {
        DesktopProcess.Result result = DesktopProcess.Run(
            TimeSpan.FromSeconds(120),
            withDisplay: false,
            "--headless", "--scene", DEMO_SCENE, "--frames", "600");
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
        Assert.DoesNotContain("ERROR:", result.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING:", result.Output, StringComparison.Ordinal);
        Assert.Equal(string.Empty, result.Error.Trim());
    }


    private static double Luminance(byte r, byte g, byte b) => (0.2126 * r) + (0.7152 * g) + (0.0722 * b);

    private static int Count(ScreenshotPng png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match) =>
        Pixels(png, x0, y0, x1, y1, match).Count;

    private static List<double> Pixels(ScreenshotPng png, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        var found = new List<double>();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (match(r, g, b))
                {
                    found.Add(Luminance(r, g, b));
                }
            }
        }

        return found;
    }
}
