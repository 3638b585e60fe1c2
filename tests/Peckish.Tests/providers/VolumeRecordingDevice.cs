/*
 * Lets a test read how loud audio code asks each voice to be, with no sound played. The device
 * returns itself as its own audio output, so volumes passed to Play and SetVolume land in
 * VoiceVolumes, keyed by voice id. Screen size, rendering, input and frame timing pass through to
 * a wrapped headless device, which Dispose also releases.
 */
using Perch.Audio;
using Perch.Core;
using Perch.Input;
using Perch.Rendering;

namespace Peckish.Tests.AudioServices;

/// <summary>A headless device whose audio output remembers the level each voice was started or set to.</summary>
internal sealed class VolumeRecordingDevice : IDevice, IAudioOutput
{
    private readonly HeadlessDevice _inner = new();
    private int _nextClip = 1;

    public Dictionary<int, float> VoiceVolumes { get; } = new();

    public bool IsHeadless => true;

    public int ScreenWidth => _inner.ScreenWidth;

    public int ScreenHeight => _inner.ScreenHeight;

    public bool ShouldClose => false;

    public IRenderBackend Renderer => _inner.Renderer;

    public IAudioOutput Audio => this;

    public bool IsAvailable => true;

    public float MasterVolume { get; set; } = 1f;

    public double BeginFrame(int targetFrameRate) => _inner.BeginFrame(targetFrameRate);

    public void PollInput(ref InputSnapshot snapshot) => _inner.PollInput(ref snapshot);

    public void EndFrame() => _inner.EndFrame();

    public void Dispose() => _inner.Dispose();

    /// <summary>
    /// Nothing is read from the path: a clip is just the next number, from 1 up, in a sequence
    /// shared with the sample overload.
    /// </summary>
    public int LoadClip(string path) => _nextClip++;

    public int LoadClip(ReadOnlySpan<float> samples, int sampleRate, int channels) => _nextClip++;

    public float GetClipSeconds(int clipId) => 0f;

    public void UnloadClip(int clipId)
    {
    }

    public int Play(int clipId, float volume, float pitch, bool loop)
    {
        int id = VoiceVolumes.Count + 1;
        VoiceVolumes[id] = volume;
        return id;
    }

    public void Stop(int voiceId) => VoiceVolumes.Remove(voiceId);

    /// <summary>
    /// Writes through the indexer, so an id that has no entry gains one instead of throwing.
    /// </summary>
    public void SetVolume(int voiceId, float volume) => VoiceVolumes[voiceId] = volume;

    public void SetPitch(int voiceId, float pitch)
    {
    }

    public bool IsPlaying(int voiceId) => false;

    public void Update()
    {
    }
}
