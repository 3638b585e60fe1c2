using System.Diagnostics;
using System.Globalization;
using Peckish.Framework;
using Perch.Core;
using Perch.Raylib;

namespace Peckish.Bench;

/// <summary>
/// Lets the bot play one level and keeps every frame's time and allocation, then prints the frames of play (after
/// the level has come alive and settled) that took more than twice the median, each with the bytes it allocated
/// and the log lines it wrote: a first use that costs a player a hitch in the middle of a level shows up here.
/// </summary>
/// <remarks>
/// Run with <c>-- play-trace BUILD-INDEX [FRAMES] [--window]</c> (under xvfb-run for the window, uncapped). Stops
/// when the level is left (the bot won or lost) or after FRAMES frames (default 3,600).
/// </remarks>
public static class PlayTraceTimer
{
    // Frames after the level came alive that still count as its start (fade-in, first uploads, JIT).
    private const int SETTLING_FRAMES = 60;

    /// <summary>Plays the level and prints the table; returns the worst frame of play over the median.</summary>
    public static double Run(int buildIndex, int frames, bool isWindowed)
    {
        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
        var log = new FrameLog();
        IDevice device = isWindowed
            ? new RaylibDevice(new RaylibDeviceOptions { IsAudioEnabled = false, IsFrameRateCapped = false })
            : new HeadlessDevice(1.0 / 60.0);
        using Engine engine = PeckishGame.Create(
            new EngineOptions { ContentRoot = AppContext.BaseDirectory, Device = device, LogLevel = LogLevel.Info, LogSinks = [log] },
            new GameOptions { DataDir = BenchGame.NewDataDir(), StartScene = buildIndex, Autoplay = true });
        for (int i = 0; i < 2000 && Services.Scene.BuildIndex != buildIndex; i++)
        {
            engine.Loop.Tick();
        }

        TaggedObjects tagged = engine.GetSystem<TaggedObjects>();
        int walksBefore = tagged.BuildCount;
        var times = new List<double>(frames);
        var bytes = new List<long>(frames);
        for (int i = 0; i < frames && Services.Scene.BuildIndex == buildIndex; i++)
        {
            log.Frame = i;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            engine.Loop.Tick();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        if (times.Count <= SETTLING_FRAMES)
        {
            Console.WriteLine("// play trace of build index " + buildIndex + ": the level ended within its first " + SETTLING_FRAMES + " frames");
            return 0;
        }

        double[] sorted = times.GetRange(SETTLING_FRAMES, times.Count - SETTLING_FRAMES).ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        double worst = sorted[^1];
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"// play trace of build index {buildIndex} ({(isWindowed ? "window" : "headless")}): {times.Count} frames, median of play {median:F3} ms, worst {worst:F3} ms = {worst / median:F2}x"));
        Console.WriteLine("// frames of play over 2x the median (frame: ms, bytes allocated, log lines):");
        for (int i = SETTLING_FRAMES; i < times.Count; i++)
        {
            if (times[i] > 2 * median)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"//   {i}: {times[i]:F3} ms ({times[i] / median:F1}x), {bytes[i]} B {log.LinesOf(i)}"));
            }
        }

        long played = 0;
        for (int i = SETTLING_FRAMES; i < bytes.Count; i++)
        {
            played += bytes[i];
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// bytes allocated in play: {played} ({(double)played / (bytes.Count - SETTLING_FRAMES):F1} B a frame)"));
        Console.WriteLine("// walks of the scenes for the lists by tag: " + (tagged.BuildCount - walksBefore) + " in " + times.Count + " frames");
        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
        return worst / median;
    }

    // The log lines of each frame, to tell what a slow frame was doing.
    private sealed class FrameLog : ILogSink
    {
        private readonly Lock _gate = new();
        private readonly List<(int Frame, string Message)> _lines = new();

        public int Frame { get; set; } = -1;

        public void Write(LogLevel level, string message)
        {
            lock (_gate)
            {
                _lines.Add((Frame, message));
            }
        }

        public string LinesOf(int frame)
        {
            lock (_gate)
            {
                return string.Join(" | ", _lines.Where(l => l.Frame == frame).Select(l => l.Message));
            }
        }
    }
}
