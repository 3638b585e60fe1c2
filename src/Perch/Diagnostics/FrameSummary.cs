namespace Perch.Diagnostics;

/// <summary>Frame statistics of a run, over the frames after the warm-up.</summary>
/// <param name="Frames">Every frame recorded, warm-up included.</param>
/// <param name="WarmUpFrames">Frames at the start left out of the figures below.</param>
/// <param name="FrameMs">Whole frame durations in milliseconds.</param>
/// <param name="DrawCalls">Draw calls per frame.</param>
/// <param name="Triangles">Triangles per frame.</param>
/// <param name="BytesPerFrame">Bytes allocated on the main thread per frame, on average.</param>
/// <param name="GcCount">Garbage collections (of any generation) during those frames.</param>
public readonly record struct FrameSummary(
    int Frames,
    int WarmUpFrames,
    FrameTimeSummary FrameMs,
    CountSummary DrawCalls,
    CountSummary Triangles,
    double BytesPerFrame,
    int GcCount);
