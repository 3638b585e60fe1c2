using System.Diagnostics;
using System.Text.Json;
using Perch.Core;
using Perch.Rendering;

namespace Perch.Diagnostics;

/// <summary>
/// Records every frame of an engine: its whole duration (present and pacing included), the draw calls and
/// triangles the backend sent, the bytes allocated and the garbage collections, and sums them up as JSON.
/// </summary>
/// <remarks>
/// Attach once the engine exists; each frame is closed when the frame loop raises
/// <see cref="FrameLoop.FrameEnded"/>, so a frame runs from one frame end to the next. The first
/// <see cref="WARM_UP_FRAMES"/> frames (loading, first uploads, JIT) are left out of the summary while
/// the run is longer than that. Recording allocates only when its buffers double, and it does not count
/// those bytes against the game. Main thread only.
/// </remarks>
public sealed class FrameStatistics : IDisposable
{
    /// <summary>Frames at the start of a run that the summary leaves out.</summary>
    public const int WARM_UP_FRAMES = 60;

    private readonly Engine _engine;
    private readonly Action _onFrameEnded;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double[] _frameMs = new double[4096];
    private int[] _drawCalls = new int[4096];
    private long[] _triangles = new long[4096];
    private long[] _bytes = new long[4096];
    private int[] _collections = new int[4096];
    private long _lastTicks;
    private long _lastBytes;
    private int _lastCollections;
    private long _ownBytes;
    private bool _isDisposed;

    /// <summary>Starts recording the frames of <paramref name="engine"/>.</summary>
    public FrameStatistics(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _onFrameEnded = OnFrameEnded;
        _lastTicks = _clock.ElapsedTicks;
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _lastCollections = GC.CollectionCount(0);
        engine.Loop.FrameEnded += _onFrameEnded;
    }

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Whole duration of a recorded frame in milliseconds.</summary>
    public double GetFrameMilliseconds(int frame)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)frame, (uint)FrameCount, nameof(frame));
        return _frameMs[frame];
    }

    /// <summary>The summary of the frames recorded so far.</summary>
    public FrameSummary Summarise()
    {
        int first = FrameCount > WARM_UP_FRAMES ? WARM_UP_FRAMES : 0;
        int count = FrameCount - first;
        if (count == 0)
        {
            return new FrameSummary(0, 0, default, default, default, 0, 0);
        }

        double[] sorted = _frameMs.AsSpan(first, count).ToArray();
        Array.Sort(sorted);
        long drawSum = 0;
        long triangleSum = 0;
        long bytes = 0;
        int drawMax = 0;
        long triangleMax = 0;
        int collections = 0;
        for (int i = first; i < FrameCount; i++)
        {
            drawSum += _drawCalls[i];
            triangleSum += _triangles[i];
            drawMax = Math.Max(drawMax, _drawCalls[i]);
            triangleMax = Math.Max(triangleMax, _triangles[i]);
            bytes += _bytes[i];
            collections += _collections[i];
        }

        var frameMs = new FrameTimeSummary(Percentile(sorted, 0.5), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1]);
        return new FrameSummary(
            FrameCount,
            first,
            frameMs,
            new CountSummary(drawSum / (double)count, drawMax),
            new CountSummary(triangleSum / (double)count, triangleMax),
            bytes / (double)count,
            collections);
    }

    /// <summary>Writes the summary as one JSON object to <paramref name="path"/> (folders are created).</summary>
    public void WriteJson(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FrameSummary summary = Summarise();
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using FileStream file = File.Create(path);
        using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("frames", summary.Frames);
        json.WriteNumber("warmUpFrames", summary.WarmUpFrames);
        json.WriteStartObject("frameMs");
        json.WriteNumber("median", Math.Round(summary.FrameMs.Median, 3));
        json.WriteNumber("p95", Math.Round(summary.FrameMs.P95, 3));
        json.WriteNumber("p99", Math.Round(summary.FrameMs.P99, 3));
        json.WriteNumber("max", Math.Round(summary.FrameMs.Max, 3));
        json.WriteEndObject();
        WriteCounts(json, "drawCalls", summary.DrawCalls);
        WriteCounts(json, "triangles", summary.Triangles);
        json.WriteNumber("bytesPerFrame", Math.Round(summary.BytesPerFrame, 1));
        json.WriteNumber("gcCount", summary.GcCount);
        json.WriteEndObject();
    }

    /// <summary>Stops recording.</summary>
    public void Dispose()
    {
        if (!_isDisposed)
        {
            _isDisposed = true;
            _engine.Loop.FrameEnded -= _onFrameEnded;
        }
    }

    private static void WriteCounts(Utf8JsonWriter json, string name, CountSummary counts)
    {
        json.WriteStartObject(name);
        json.WriteNumber("mean", Math.Round(counts.Mean, 2));
        json.WriteNumber("max", counts.Max);
        json.WriteEndObject();
    }

    // Nearest rank on the sorted times: the value at or below which the given share of frames lie.
    private static double Percentile(double[] sorted, double share)
    {
        int rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    private void OnFrameEnded()
    {
        long ticks = _clock.ElapsedTicks;
        if (FrameCount == _frameMs.Length)
        {
            Grow();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - _ownBytes;
        int collections = GC.CollectionCount(0);
        RenderCounters counters = _engine.Device.Renderer.LastFrameCounters;
        int i = FrameCount++;
        _frameMs[i] = (ticks - _lastTicks) * 1000.0 / Stopwatch.Frequency;
        _drawCalls[i] = counters.DrawCalls;
        _triangles[i] = counters.Triangles;
        _bytes[i] = bytes - _lastBytes;
        _collections[i] = collections - _lastCollections;
        _lastTicks = ticks;
        _lastBytes = bytes;
        _lastCollections = collections;
    }

    // The buffers double rarely; what that allocates is the collector's, not the frame's.
    private void Grow()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        int size = _frameMs.Length * 2;
        Array.Resize(ref _frameMs, size);
        Array.Resize(ref _drawCalls, size);
        Array.Resize(ref _triangles, size);
        Array.Resize(ref _bytes, size);
        Array.Resize(ref _collections, size);
        _ownBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
