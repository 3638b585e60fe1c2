namespace Perch.Audio;

/// <summary>
/// One sound a source is playing: the device voice and the clock that says when it ends, so that a silent device
/// reports the same playing state as a real one.
/// </summary>
internal struct AudioVoice
{
    // A device may still be draining its buffer just after our clock says the clip ended; wait this long for it.
    private const float END_GRACE_SECONDS = 0.25f;

    public bool IsActive;
    public bool IsLoop;
    public int OutputId;
    public float VolumeScale;
    public float RemainingSeconds;
    public float PushedVolume;
    public float PushedPitch;
    public AudioClip? Clip;
    private bool _isFresh;

    public void Start(AudioSystem system, AudioClip clip, float volume, float pitch, bool loop, float volumeScale)
    {
        Clip = clip;
        IsLoop = loop;
        VolumeScale = volumeScale;
        PushedVolume = Math.Clamp(volume, 0f, 1f);
        PushedPitch = pitch;
        OutputId = system.StartVoice(clip, PushedVolume, pitch, loop);
        RemainingSeconds = clip.LengthSeconds;
        IsActive = true;
        _isFresh = true;
    }

    public void Stop(IAudioOutput output)
    {
        if (!IsActive)
        {
            return;
        }

        if (OutputId != 0)
        {
            output.Stop(OutputId);
        }

        IsActive = false;
        OutputId = 0;
        Clip = null;
    }

    /// <summary>Advances the clock by real seconds and pushes level and pitch; stops the voice once its clip has ended.</summary>
    public void Update(IAudioOutput output, float realSeconds, float volume, float pitch)
    {
        if (!IsActive)
        {
            return;
        }

        // The frame a voice starts in has already gone by when the audio stage runs; its clock starts next frame.
        if (_isFresh)
        {
            _isFresh = false;
        }
        else if (!IsLoop)
        {
            RemainingSeconds -= realSeconds * pitch;
        }

        if (!IsLoop && RemainingSeconds <= 0f && !IsStillSounding(output))
        {
            Stop(output);
            return;
        }

        float v = Math.Clamp(volume, 0f, 1f);
        if (OutputId != 0 && MathF.Abs(v - PushedVolume) > 1e-5f)
        {
            output.SetVolume(OutputId, v);
        }

        if (OutputId != 0 && pitch != PushedPitch)
        {
            output.SetPitch(OutputId, pitch);
        }

        PushedVolume = v;
        PushedPitch = pitch;
    }

    private readonly bool IsStillSounding(IAudioOutput output)
    {
        if (OutputId == 0 || !output.IsAvailable || !output.IsPlaying(OutputId))
        {
            return false;
        }

        // A clip of unknown length (a compressed file) ends when the device says so.
        return Clip is null || Clip.LengthSeconds <= 0f || RemainingSeconds > -END_GRACE_SECONDS;
    }
}
