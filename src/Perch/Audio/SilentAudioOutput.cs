/*
 * Keeps just enough state for callers to load, measure and start clips in silence. Both LoadClip
 * overloads enter the clip in one dictionary, which GetClipSeconds, Play and UnloadClip look up by
 * id. Voices are numbered but not stored, so calls that take a voice id do nothing or answer
 * false.
 */
namespace Perch.Audio;

/// <summary>Audio output without a device: clips and voices get ids, nothing plays.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, float> _clipSeconds = new();
    /// <summary>
    /// Starts at 1 because LoadClip answers 0 for a missing file.
    /// </summary>
    private int _nextClipId = 1;
    private int _nextVoiceId = 1;

    /// <inheritdoc />
    public bool IsAvailable => false;

    /// <inheritdoc />
    public float MasterVolume { get; set; } = 1f;

    /// <inheritdoc />
    public int LoadClip(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
        {
            return 0;
        }

        // The file's samples are not read, so its length is recorded as 0; the entry itself lets
        // Play give out a voice id.
        _clipSeconds[_nextClipId] = 0f;
        return _nextClipId++;
    }

    /// <inheritdoc />
    public int LoadClip(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        // The span's length counts all channels: 88200 samples in 2 channels at 44100 Hz make 1
        // second.
        _clipSeconds[_nextClipId] = samples.Length / (float)channels / sampleRate;
        return _nextClipId++;
    }

    /// <inheritdoc />
    public float GetClipSeconds(int clipId) => _clipSeconds.TryGetValue(clipId, out float s) ? s : 0f;

    /// <inheritdoc />
    public void UnloadClip(int clipId) => _clipSeconds.Remove(clipId);

    /// <inheritdoc />
    public int Play(int clipId, float volume, float pitch, bool loop) =>
        _clipSeconds.ContainsKey(clipId) ? _nextVoiceId++ : 0;

    /// <inheritdoc />
    public void Stop(int voiceId)
    {
    }

    /// <inheritdoc />
    public void SetVolume(int voiceId, float volume)
    {
    }

    /// <inheritdoc />
    public void SetPitch(int voiceId, float pitch)
    {
    }

    /// <inheritdoc />
    public bool IsPlaying(int voiceId) => false;

    /// <inheritdoc />
    public void Update()
    {
    }
}
