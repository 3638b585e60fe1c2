namespace Perch.Audio;

/// <summary>
/// The device's sound output: clips loaded once, voices that play them. The mixer, sources and listener
/// of the audio system sit on top of this.
/// </summary>
/// <remarks>
/// Main thread only. Ids are positive; 0 means none. With no audio device every call still succeeds and
/// hands out ids, nothing is heard, and <see cref="IsAvailable"/> is false (the backend says so once in
/// the log). Several voices may play one clip at the same time.
/// </remarks>
public interface IAudioOutput
{
    /// <summary>True when sound can actually be heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Volume applied to everything, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Loads a WAV, OGG, MP3 or FLAC file. 0 (and one log line) when it cannot be read.</summary>
    int LoadClip(string path);

    /// <summary>Makes a clip from float samples in −1..1, channels interleaved.</summary>
    int LoadClip(ReadOnlySpan<float> samples, int sampleRate, int channels);

    /// <summary>Length of a clip in seconds (0 for an unknown clip).</summary>
    float GetClipSeconds(int clipId);

    /// <summary>Stops the clip's voices and frees it.</summary>
    void UnloadClip(int clipId);

    /// <summary>Starts a voice playing the clip; 0 when the clip is unknown.</summary>
    /// <param name="clipId">The clip.</param>
    /// <param name="volume">0..1.</param>
    /// <param name="pitch">Playback speed, 1 = as recorded.</param>
    /// <param name="loop">True to repeat until stopped.</param>
    int Play(int clipId, float volume, float pitch, bool loop);

    /// <summary>Stops a voice; unknown or finished voices are ignored.</summary>
    void Stop(int voiceId);

    /// <summary>Changes a playing voice's volume (0..1).</summary>
    void SetVolume(int voiceId, float volume);

    /// <summary>Changes a playing voice's pitch.</summary>
    void SetPitch(int voiceId, float pitch);

    /// <summary>True while the voice is audible and not finished (always false without a device).</summary>
    bool IsPlaying(int voiceId);

    /// <summary>Called once a frame so streamed and looping voices keep playing.</summary>
    void Update();
}
