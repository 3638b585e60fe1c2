using Perch.Audio;
using Perch.Input;
using Perch.Rendering;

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

    /// <summary>True while the window has the keyboard focus (always true without a window).</summary>
    bool IsFocused => true;

    /// <summary>Whether the window covers the whole screen; devices without a window ignore the setting.</summary>
    bool IsFullscreen
    {
        get => false;
        set
        {
        }
    }

    /// <summary>The graphics driver drawing the window, as it named itself when the window opened; null without a window or when the driver did not say.</summary>
    GraphicsRenderer? GraphicsRenderer => null;

    /// <summary>True when the window draws with multisampling (smooth edges); it is chosen when the window opens.</summary>
    bool IsMultisampled => false;

    /// <summary>Drawing: the frame's draw list, screenshots, meshes, textures and fonts.</summary>
    IRenderBackend Renderer { get; }

    /// <summary>Sound output (silent when there is no audio device).</summary>
    IAudioOutput Audio { get; }

    /// <summary>Starts a frame and returns the real seconds since the previous one.</summary>
    double BeginFrame(int targetFrameRate);

    /// <summary>Brings <paramref name="snapshot"/> up to date with this frame's touches, mouse, keys and gamepad.</summary>
    void PollInput(ref InputSnapshot snapshot);

    /// <summary>Ends a frame (presents it, paces to the target rate).</summary>
    void EndFrame();

    /// <summary>Gives the device the engine's log for its one-line reports (called once the engine exists).</summary>
    void AttachLog(EngineLog log)
    {
    }
}
