using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Peckish.Bench;

/// <summary>
/// Start of the process to the title's first frame against a bare raylib window opening, side by side in one run:
/// the two alternate so that load from other processes falls on both alike. Prints both medians and their ratio.
/// </summary>
/// <remarks>
/// Run under xvfb-run with <c>-- start-cost DIR [DIR ...]</c>, each DIR being the game's folder (the published build from
/// scripts/package.sh, or a Release build). The game runs <c>--frames 1 --screenshot FILE</c> and is timed to its
/// line that the first frame has been read back for the screenshot, printed before the PNG is encoded and the frame
/// swapped. The bare window is this program again with <c>bare-window FILE</c>: the same window size and flags
/// (MSAA 4x, resizable), one cleared frame read back, then a line. Neither side is timed for encoding its PNG (the
/// title's picture takes far longer to compress than one flat colour) nor for shutting down.
/// </remarks>
public static class StartCostTimer
{
    private const int ROUNDS = 9;
    /// <summary>The game's log line once its first frame is read back for the screenshot.</summary>
    public const string FIRST_FRAME_LINE = "RENDER: frame read back for the screenshot";
    private const string BARE_LINE = "bare window: first frame";

    /// <summary>Measures and prints; returns the (first) game's median over the bare window's.</summary>
    /// <remarks>With more than one folder (a build before and after a change) every game takes its turn in each
    /// round, so all are measured side by side against the same bare window. Starts share one data folder, so
    /// from the second on the game knows the renderer (and skips smooth edges on a software one, which the bare
    /// window keeps); <paramref name="isFirstStart"/> gives every start an empty folder of its own instead.</remarks>
    public static double Run(bool isFirstStart, params string[] gameFolders)
    {
        ArgumentNullException.ThrowIfNull(gameFolders);
        var games = new string[gameFolders.Length];
        for (int g = 0; g < games.Length; g++)
        {
            games[g] = Path.Combine(gameFolders[g], "Peckish.Desktop");
            if (!File.Exists(games[g]))
            {
                throw new InvalidOperationException("no Peckish.Desktop in " + gameFolders[g]);
            }
        }

        string shot = Path.Combine(Path.GetTempPath(), "peckish-start-" + Environment.ProcessId + ".png");
        string dataDir = Path.Combine(Path.GetTempPath(), "peckish-start-" + Guid.NewGuid().ToString("N"));
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program");
        var bare = new List<double>();
        var titles = new List<double>[games.Length];
        for (int g = 0; g < games.Length; g++)
        {
            titles[g] = [];
        }

        // One unmeasured start of each first, so none pays for filling the disk cache.
        for (int round = -1; round < ROUNDS; round++)
        {
            double b = TimeToLine(self, ["bare-window", shot], BARE_LINE);
            if (round >= 0)
            {
                bare.Add(b);
            }

            for (int g = 0; g < games.Length; g++)
            {
                string startData = isFirstStart ? dataDir + "-" + round + "-" + g : dataDir;
                double t = TimeToLine(games[g], ["--frames", "1", "--screenshot", shot, "--data-dir", startData], FIRST_FRAME_LINE);
                if (isFirstStart)
                {
                    Directory.Delete(startData, recursive: true);
                }

                if (round >= 0)
                {
                    titles[g].Add(t);
                }
            }
        }

        File.Delete(shot);
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
        double bareMedian = Median(bare);
        Console.WriteLine("// start to first frame, " + ROUNDS + " starts each, alternating" + (isFirstStart ? ", each a first start" : string.Empty));
        Console.WriteLine("//   bare raylib window median " + bareMedian.ToString("F0", CultureInfo.InvariantCulture) + " ms");
        double first = 0;
        for (int g = 0; g < games.Length; g++)
        {
            double titleMedian = Median(titles[g]);
            double ratio = titleMedian / bareMedian;
            first = g == 0 ? ratio : first;
            Console.WriteLine("//   " + gameFolders[g] + ": the title median " + titleMedian.ToString("F0", CultureInfo.InvariantCulture) + " ms, "
                + ratio.ToString("F2", CultureInfo.InvariantCulture) + "x the bare window");
        }

        return first;
    }

    /// <summary>The bare window's side: open, clear one frame, read it back, say so, save it, swap, close.</summary>
    public static void BareWindow(string shot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        Console.WriteLine(BARE_LINE);
        Console.Out.Flush();
        Raylib.ExportImage(image, shot);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
    }

    /// <summary>Milliseconds from starting <paramref name="executable"/> to its first output line containing <paramref name="line"/>.</summary>
    public static double TimeToLine(string executable, string[] args, string line)
    {
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(executable)!,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        long started = Stopwatch.GetTimestamp();
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + executable);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double elapsed = -1;
        for (string? output = process.StandardOutput.ReadLine(); output != null; output = process.StandardOutput.ReadLine())
        {
            if (elapsed < 0 && output.Contains(line, StringComparison.Ordinal))
            {
                elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }
        }

        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
        }

        return elapsed >= 0 ? elapsed : throw new InvalidOperationException(executable + " quit before its first frame (exit " + process.ExitCode + ")");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
