/*
 * Takes the place of a sound device and keeps what the audio system sends it, so tests can read
 * clip loads, volumes, pitches and stops. Play adds a Voice to Voices, and later calls change that
 * same object through its id. Voices are marked as stopped but not removed, and nothing here ends
 * one as time passes.
 */
using Perch.Audio;

namespace Perch.Tests.Audio;

/// <summary>An audio output that records what the audio system asks of it; voices play until told otherwise.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, float> _clipSeconds = new();
    /// <summary>
    /// Clip and voice ids start at 1, so 0 is not handed out for either.
    /// </summary>
    private int _nextClip = 1;
    private int _nextVoice = 1;

    public RecordingAudioOutput(bool isAvailable = true) => IsAvailable = isAvailable;

    public bool IsAvailable { get; set; }

    public float MasterVolume { get; set; } = 1f;

    public Dictionary<int, Voice> Voices { get; } = new();

    public int ClipLoads { get; private set; }

    /// <summary>When true, voices report playing until stopped (a device still draining its buffer).</summary>
    public bool IsPlayingUntilStopped { get; set; }

    public int LoadClip(string path)
    {
        ClipLoads++;
        // The file is not opened; each path gets a fixed length of 1.5 s.
        _clipSeconds[_nextClip] = 1.5f;
        return _nextClip++;
    }

    public int LoadClip(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        ClipLoads++;
        // Samples count all channels together, so 2000 values in 2 channels at 1000 Hz last 2000 /
        // 2 / 1000 = 1 s.
        _clipSeconds[_nextClip] = samples.Length / (float)channels / sampleRate;
        return _nextClip++;
    }

    public float GetClipSeconds(int clipId) => _clipSeconds.GetValueOrDefault(clipId);

    public void UnloadClip(int clipId) => _clipSeconds.Remove(clipId);

    public int Play(int clipId, float volume, float pitch, bool loop)
    {
        int id = _nextVoice++;
        Voices[id] = new Voice { ClipId = clipId, Volume = volume, Pitch = pitch, IsLoop = loop };
        return id;
    }

    public void Stop(int voiceId)
    {
        if (Voices.TryGetValue(voiceId, out Voice? voice))
        {
            voice.IsStopped = true;
        }
    }

    /// <summary>
    /// An unknown id throws here and in SetPitch, whereas Stop ignores it.
    /// </summary>
    public void SetVolume(int voiceId, float volume) => Voices[voiceId].Volume = volume;

    public void SetPitch(int voiceId, float pitch) => Voices[voiceId].Pitch = pitch;

    /// <summary>
    /// False by default even for a voice that was not stopped, because IsPlayingUntilStopped has to
    /// be switched on first. Sounding looks at IsStopped alone.
    /// </summary>
    public bool IsPlaying(int voiceId) => IsAvailable && IsPlayingUntilStopped && Voices.TryGetValue(voiceId, out Voice? v) && !v.IsStopped;

    public void Update()
    {
    }

    public List<Voice> Sounding()
    {
        var result = new List<Voice>();
        foreach (Voice v in Voices.Values)
        {
            if (!v.IsStopped)
            {
                result.Add(v);
            }
        }

        return result;
    }

    internal sealed class Voice
    {
        public int ClipId;
        public float Volume;
        public float Pitch;
        public bool IsLoop;
        public bool IsStopped;
    }
}
