using System.Diagnostics;
using System.Globalization;

namespace Peckish.Bench;

/// <summary>
/// Sets up a level (or a stress park) as <see cref="LevelFrameBench"/> does and ticks it in a plain loop, printing
/// the median frame, the cost per active object, the process's processor time per frame and the bytes allocated per frame.
/// </summary>
/// <remarks>
/// Run with <c>-- stress-loop PIGEONS FOODS FRAMES [--level N]</c>. Made for a sampling profiler: BenchmarkDotNet's
/// own runs mix set-up and forced collections into the samples, while here almost every sample is a steady frame.
/// </remarks>
public static class StressLoopTimer
{
    private const double WARM_UP_SECONDS = 3.0;

    /// <summary>Runs the loop and prints one line of figures.</summary>
    public static void Run(int pigeons, int foods, int frames, int buildIndex)
    {
        var bench = new LevelFrameBench();
        bench.Setup(buildIndex, pigeons, foods);
        try
        {
            // Long enough for the tiered JIT to have compiled the hot methods fully, so the figures are the
            // steady code's and not the first tier's.
            long warmUpStart = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(warmUpStart).TotalSeconds < WARM_UP_SECONDS)
            {
                bench.Engine.Loop.Tick();
            }

            var times = new double[frames];

            // On a shared machine the wall clock also counts the time other processes had the core; the process's
            // processor time (nearly all of it this loop's thread once the JIT has settled) does not.
            TimeSpan cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            int gcBefore = GC.CollectionCount(0);

            // Read right around the loop: asking for the process's times allocates, and would show as the frames'.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                bench.Engine.Loop.Tick();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
            int collections = GC.CollectionCount(0) - gcBefore;
            Array.Sort(times);
            double median = times[frames / 2];
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"level {buildIndex}, {pigeons} pigeons, {foods} foods: {bench.ActiveObjects} objects, {frames} frames, median {median:F3} ms"
                + $" (p10 {times[frames / 10]:F3}, p90 {times[frames * 9 / 10]:F3}), {median * 1e6 / bench.ActiveObjects:F1} ns an object;"
                + $" processor time {cpuMs:F3} ms a frame on average, {cpuMs * 1e6 / bench.ActiveObjects:F1} ns an object;"
                + $" {(double)bytes / frames:F1} B a frame, {collections} gen-0 collections"));
        }
        finally
        {
            bench.Cleanup();
        }
    }
}
