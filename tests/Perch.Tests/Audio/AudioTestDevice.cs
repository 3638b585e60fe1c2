/*
 * Wraps a HeadlessDevice so that an engine can run without a window while the test supplies the
 * audio output and decides whether the device calls itself headless.
 */
using Perch.Audio;
using Perch.Core;
using Perch.Input;
using Perch.Rendering;

namespace Perch.Tests.Audio;

/// <summary>A headless device whose sound output the test chooses.</summary>
internal sealed class AudioTestDevice(IAudioOutput audio, double frameSeconds, bool isHeadless = true) : IDevice
{
    private readonly HeadlessDevice _inner = new(frameSeconds);

    public bool IsHeadless => isHeadless;

    public int ScreenWidth => _inner.ScreenWidth;

    public int ScreenHeight => _inner.ScreenHeight;

    public bool ShouldClose => false;

    public IRenderBackend Renderer => _inner.Renderer;

    public IAudioOutput Audio => audio;

    public double BeginFrame(int targetFrameRate) => _inner.BeginFrame(targetFrameRate);

    public void PollInput(ref InputSnapshot snapshot) => _inner.PollInput(ref snapshot);

    public void EndFrame() => _inner.EndFrame();

    /// <summary>
    /// Only the inner device is disposed; the audio output stays with the test that made it.
    /// </summary>
    public void Dispose() => _inner.Dispose();
}
