namespace Perch.Core;

/// <summary>
/// The device backend the frame loop runs on: a window with its drawing, input and audio, or nothing at all
/// when headless.
/// </summary>
/// <remarks>Called on the main thread only, by the frame loop and the engine systems.</remarks>
public interface IDevice : IDisposable
{
    /// <summary>True when there is no window (tests, bots, benchmarks).</summary>
    bool IsHeadless { get; }

    /// <summary>Drawable width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Drawable height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>True once the player asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Starts a frame and returns the real seconds since the previous one.</summary>
    double BeginFrame(int targetFrameRate);

    /// <summary>Ends a frame (presents it, paces to the target rate).</summary>
    void EndFrame();
}
