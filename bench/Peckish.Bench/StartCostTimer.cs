using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Peckish.Bench;

/// <summary>
/// Start of the process to the title's first frame against a bare raylib window opening, side by side in one run:
/// the two alternate so that load from other processes falls on both alike. Prints the medians and their ratios, both
/// to the game's first frame presented (the black one before the title) and to the title's first frame.
/// </summary>
/// <remarks>
/// Run under xvfb-run with <c>-- start-cost DIR [DIR ...]</c>, each DIR being the game's folder (the published build from
/// scripts/package.sh, or a Release build). For the first frame the game runs <c>--frames 1 --screenshot FILE</c> and is
/// timed to its line that the frame has been read back for the screenshot, printed before the PNG is encoded and the
/// frame swapped. For the title it runs on and is timed to its line that the first scene is on screen, written right
/// after the frame that first drew the title (still fading in) was swapped; it is stopped there. The bare window is
/// this program again with <c>bare-window FILE</c>: the same window size and flags (MSAA 4x, resizable), one cleared
/// frame read back, then a line. Neither side is timed for encoding its PNG (the title's picture takes far longer to
/// compress than one flat colour) nor for shutting down.
/// </remarks>
public static class StartCostTimer
{
    private const int DEFAULT_ROUNDS = 9;
    private const string ROUNDS_OPTION = "--rounds";
    /// <summary>The game's log line once its first frame is read back for the screenshot.</summary>
    public const string FIRST_FRAME_LINE = "RENDER: frame read back for the screenshot";

    /// <summary>The start of the game's log line once the frame that first showed a scene (the title) is on screen.</summary>
    public const string TITLE_FRAME_LINE = "START: on screen: ";

    // Far more frames than the title needs; the run is stopped at the title's line.
    private const string TITLE_RUN_FRAMES = "600";
    private const string BARE_LINE = "bare window: first frame";

    /// <summary>Measures and prints; returns the (first) game's median to the title's first frame over the bare window's.</summary>
    /// <remarks>With more than one folder (a build before and after a change) every game takes its turn in each
    /// round, so all are measured side by side against the same bare window. Starts share one data folder, so
    /// from the second on the game knows the renderer (and skips smooth edges on a software one, which the bare
    /// window keeps); <paramref name="isFirstStart"/> gives every start an empty folder of its own instead.
    /// <c>--rounds N</c> before the folders asks for N starts of each instead of nine: on a busy machine more
    /// rounds keep the medians apart from the noise.</remarks>
    public static double Run(bool isFirstStart, params string[] gameFolders)
    {
        ArgumentNullException.ThrowIfNull(gameFolders);
        int rounds = DEFAULT_ROUNDS;
        if (gameFolders.Length > 1 && gameFolders[0] == ROUNDS_OPTION)
        {
            rounds = int.TryParse(gameFolders[1], NumberStyles.None, CultureInfo.InvariantCulture, out int asked) && asked > 0
                ? asked
                : throw new ArgumentException(ROUNDS_OPTION + " takes a whole number of at least 1, not " + gameFolders[1]);
            gameFolders = gameFolders[2..];
        }

        if (gameFolders.Length == 0)
        {
            throw new ArgumentException("start-cost needs at least one game folder");
        }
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
        var firsts = new List<double>[games.Length];
        var titles = new List<double>[games.Length];
        for (int g = 0; g < games.Length; g++)
        {
            firsts[g] = [];
            titles[g] = [];
        }

        // One unmeasured start of each first, so none pays for filling the disk cache.
        for (int round = -1; round < rounds; round++)
        {
            double b = TimeToLine(self, ["bare-window", shot], BARE_LINE);
            if (round >= 0)
            {
                bare.Add(b);
            }

            for (int g = 0; g < games.Length; g++)
            {
                double f = TimeGame(games[g], ["--frames", "1", "--screenshot", shot], FIRST_FRAME_LINE, dataDir, isFirstStart);
                double t = TimeGame(games[g], ["--frames", TITLE_RUN_FRAMES], TITLE_FRAME_LINE, dataDir, isFirstStart);
                if (round >= 0)
                {
                    firsts[g].Add(f);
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
        Console.WriteLine("// start to the first frame and to the title's first frame, " + rounds + " starts each, alternating" + (isFirstStart ? ", each a first start" : string.Empty));
        Console.WriteLine("//   bare raylib window median " + bareMedian.ToString("F0", CultureInfo.InvariantCulture) + " ms");
        double result = 0;
        for (int g = 0; g < games.Length; g++)
        {
            double firstMedian = Median(firsts[g]);
            double titleMedian = Median(titles[g]);
            result = g == 0 ? titleMedian / bareMedian : result;
            Console.WriteLine("//   " + gameFolders[g] + ": first frame median " + firstMedian.ToString("F0", CultureInfo.InvariantCulture) + " ms, "
                + (firstMedian / bareMedian).ToString("F2", CultureInfo.InvariantCulture) + "x; the title's first frame median "
                + titleMedian.ToString("F0", CultureInfo.InvariantCulture) + " ms, "
                + (titleMedian / bareMedian).ToString("F2", CultureInfo.InvariantCulture) + "x the bare window");
        }

        return result;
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

    // One start of the game in the shared data folder, or as a first start in an empty folder of its own, removed after.
    private static double TimeGame(string game, string[] args, string line, string sharedDataDir, bool isFirstStart)
    {
        string dataDir = isFirstStart ? sharedDataDir + "-" + Guid.NewGuid().ToString("N") : sharedDataDir;
        double ms = TimeToLine(game, [.. args, "--data-dir", dataDir], line, isStoppedAtLine: line == TITLE_FRAME_LINE);
        if (isFirstStart && Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }

        return ms;
    }

    /// <summary>Milliseconds from starting <paramref name="executable"/> to its first output line containing <paramref name="line"/>.</summary>
    /// <remarks>With <paramref name="isStoppedAtLine"/> the process is ended as soon as the line comes.</remarks>
    public static double TimeToLine(string executable, string[] args, string line, bool isStoppedAtLine = false)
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
                if (isStoppedAtLine)
                {
                    process.Kill(entireProcessTree: true);
                    break;
                }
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
