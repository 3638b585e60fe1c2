using System.Diagnostics;
using System.Globalization;
using Perch.Raylib;

namespace Peckish.Bench;

/// <summary>
/// What closing the first window at once and opening it again without multisampling would add to a first start, set
/// against the whole first start to the title's first frame, side by side in one run. Prints both medians and the
/// share of the start the reopening would add.
/// </summary>
/// <remarks>
/// Run under xvfb-run with <c>-- reopen-cost DIR</c>, DIR being the game's folder. The game starts with a new data
/// folder each round (so every start is a first start) and is timed as in <c>start-cost</c>. The reopening is this
/// program again with <c>reopen-window</c>: it opens the game's device with 4x multisampling as a first start does,
/// then times closing it and opening it again without, up to one cleared frame, and prints that time.
/// </remarks>
public static class WindowReopenTimer
{
    private const int ROUNDS = 9;
    private const string REOPEN_LINE = "reopen ms: ";

    /// <summary>Measures and prints; returns the reopening's median over the first start's.</summary>
    public static double Run(string gameFolder)
    {
        string game = Path.Combine(gameFolder, "Peckish.Desktop");
        if (!File.Exists(game))
        {
            throw new InvalidOperationException("no Peckish.Desktop in " + gameFolder);
        }

        string shot = Path.Combine(Path.GetTempPath(), "peckish-reopen-" + Environment.ProcessId + ".png");
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program");
        var reopen = new List<double>();
        var start = new List<double>();
        int crashes = 0;
        for (int round = -1; round < ROUNDS; round++)
        {
            // A second window in one process does not always survive raylib here; such a round is counted, not timed.
            double r = ReopenMilliseconds(self);
            if (r < 0)
            {
                crashes++;
                round--;
                if (crashes > 3 * ROUNDS)
                {
                    throw new InvalidOperationException("the reopening crashed " + crashes + " times");
                }

                continue;
            }

            string dataDir = Path.Combine(Path.GetTempPath(), "peckish-reopen-" + Guid.NewGuid().ToString("N"));
            double s = StartCostTimer.TimeToLine(game, ["--frames", "1", "--screenshot", shot, "--data-dir", dataDir], StartCostTimer.FIRST_FRAME_LINE);
            Directory.Delete(dataDir, recursive: true);
            if (round >= 0)
            {
                reopen.Add(r);
                start.Add(s);
            }
        }

        File.Delete(shot);
        reopen.Sort();
        start.Sort();
        double reopenMedian = reopen[reopen.Count / 2];
        double startMedian = start[start.Count / 2];
        double share = reopenMedian / startMedian;
        Console.WriteLine("// first start vs closing and reopening its window at once, " + ROUNDS + " rounds each, alternating");
        Console.WriteLine("//   first start to the title's first frame median " + startMedian.ToString("F0", CultureInfo.InvariantCulture)
            + " ms, close and reopen median " + reopenMedian.ToString("F0", CultureInfo.InvariantCulture) + " ms: "
            + share.ToString("F2", CultureInfo.InvariantCulture) + "x the start; " + crashes + " reopenings crashed and were run again");
        return share;
    }

    /// <summary>The reopening's side: open the device as a first start does, then time closing and reopening it.</summary>
    public static void ReopenWindow()
    {
        var first = new RaylibDevice(new RaylibDeviceOptions { IsMultisampled = true });
        first.BeginFrame(60);
        first.EndFrame();
        long started = Stopwatch.GetTimestamp();
        first.Dispose();
        using var second = new RaylibDevice(new RaylibDeviceOptions { IsMultisampled = false });
        second.BeginFrame(60);
        second.EndFrame();
        double elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Console.WriteLine(REOPEN_LINE + elapsed.ToString("F1", CultureInfo.InvariantCulture));
    }

    // Negative when the child died before it could say.
    private static double ReopenMilliseconds(string self)
    {
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("reopen-window");
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + self);
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double elapsed = -1;
        for (string? output = process.StandardOutput.ReadLine(); output != null; output = process.StandardOutput.ReadLine())
        {
            if (output.StartsWith(REOPEN_LINE, StringComparison.Ordinal))
            {
                elapsed = double.Parse(output[REOPEN_LINE.Length..], CultureInfo.InvariantCulture);
            }
        }

        process.WaitForExit();
        return elapsed;
    }
}
