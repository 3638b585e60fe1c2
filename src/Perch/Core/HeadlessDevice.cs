using Perch.Audio;
using Perch.Input;
using Perch.Rendering;

namespace Perch.Core;

/// <summary>A device without a window: every frame lasts a fixed delta, nothing is drawn or heard.</summary>
public class HeadlessDevice : IDevice
{
    /// <summary>Creates a headless device with a fixed frame delta (default 1/60 s) and a virtual screen.</summary>
    public HeadlessDevice(double frameDeltaSeconds = 1.0 / 60.0, int screenWidth = 540, int screenHeight = 960)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameDeltaSeconds);
        FrameDeltaSeconds = frameDeltaSeconds;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    /// <summary>Real seconds each frame lasts; tests may change it between frames.</summary>
    public double FrameDeltaSeconds { get; set; }

    /// <inheritdoc />
    public bool IsHeadless => true;

    /// <inheritdoc />
    public int ScreenWidth { get; set; }

    /// <inheritdoc />
    public int ScreenHeight { get; set; }

    /// <inheritdoc />
    public bool ShouldClose { get; set; }

    /// <inheritdoc />
    /// <remarks>Tests switch it to play a window losing and regaining the focus.</remarks>
    public bool IsFocused { get; set; } = true;

    /// <inheritdoc />
    /// <remarks>Only remembered: there is no window to change.</remarks>
    public bool IsFullscreen { get; set; }

    /// <inheritdoc />
    /// <remarks>None by default; tests set one to play a window's driver.</remarks>
    public GraphicsRenderer? GraphicsRenderer { get; set; }

    /// <inheritdoc />
    /// <remarks>Off by default; tests switch it to play a window opened with multisampling.</remarks>
    public bool IsMultisampled { get; set; }

    /// <inheritdoc />
    public IRenderBackend Renderer { get; } = new HeadlessRenderBackend();

    /// <inheritdoc />
    public IAudioOutput Audio { get; } = new SilentAudioOutput();

    /// <summary>Simulated devices for tests and bots: reports held keys, touches and pads at each poll (null: nothing attached).</summary>
    public InputSnapshotFeeder? InputFeeder { get; set; }

    /// <inheritdoc />
    public virtual void PollInput(ref InputSnapshot snapshot)
    {
        snapshot.BeginUpdate();
        InputFeeder?.Invoke(ref snapshot);
        snapshot.EndUpdate();
    }

    /// <inheritdoc />
    public virtual double BeginFrame(int targetFrameRate) => FrameDeltaSeconds;

    /// <inheritdoc />
    public virtual void EndFrame()
    {
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what a derived device holds.</summary>
    protected virtual void Dispose(bool disposing)
    {
    }
}
