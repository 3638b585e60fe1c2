using Perch.Core;
using Perch.Scenes;

namespace Perch.Audio;

/// <summary>
/// Plays clips: one main sound (<see cref="Play"/>, looping or not) plus overlapping one-shots
/// (<see cref="PlayOneShot"/>), routed through a mixer group.
/// </summary>
/// <remarks>
/// <para>The level a player hears is volume × (0 when muted) × the output group's gain up to the master group
/// × the listener's volume; one-shots add their volume scale. A source with no output group plays outside the
/// mixer. Sounds are not placed in space: every source is heard the same wherever it sits.</para>
/// <para>Disabling the source or deactivating its object stops its sounds. Playing state follows each clip's length
/// in real time, so it reads the same with or without an audio device. Main thread only.</para>
/// </remarks>
public sealed class AudioSource : Component
{
    /// <summary>How many one-shots one source plays at once; the one closest to its end makes way for a new one.</summary>
    public const int MAX_ONE_SHOTS = 8;

    [Designer]
    private AudioClip? _clip;

    [Designer]
    private float _volume = 1f;

    [Designer]
    private float _pitch = 1f;

    [Designer]
    private bool _loop;

    [Designer]
    private bool _mute;

    [Designer]
    private bool _playOnStart = true;

    [Designer]
    private string _outputGroupName = string.Empty;

    private readonly AudioVoice[] _oneShots = new AudioVoice[MAX_ONE_SHOTS];
    private AudioVoice _main;
    private AudioMixerGroup? _outputGroup;
    private AudioMixer? _resolvedFrom;
    private bool _isGroupSetInCode;
    private AudioSystem? _system;
    private bool _hasWarnedNoClip;
    private bool _hasWarnedInactive;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>Level of the source, 0..1 (default 1).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed, 1 = as recorded (0.05..4); also shortens or lengthens the sound.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 4f) : 1f;
    }

    /// <summary>True to repeat the main sound until stopped (read when <see cref="Play"/> starts it).</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>True to silence the source while it keeps playing.</summary>
    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>True to start the clip before the source's first frame (default true).</summary>
    public bool PlayOnStart
    {
        get => _playOnStart;
        set => _playOnStart = value;
    }

    /// <summary>The mixer group the source feeds, or null to play outside the mixer.</summary>
    /// <remarks>Designers name the group in the scene file; it is looked up in the audio system's mixer.</remarks>
    public AudioMixerGroup? OutputGroup
    {
        get
        {
            ResolveGroupName();
            return _outputGroup;
        }

        set
        {
            _outputGroup = value;
            _outputGroupName = value?.Name ?? string.Empty;
            _isGroupSetInCode = true;
        }
    }

    /// <summary>The name of the output group, looked up in the audio system's mixer (empty: outside the mixer).</summary>
    public string OutputGroupName
    {
        get => _outputGroupName;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _outputGroupName = value;
            _outputGroup = null;
            _resolvedFrom = null;
            _isGroupSetInCode = false;
        }
    }

    /// <summary>True while the main sound or any one-shot is playing.</summary>
    public bool IsPlaying => _main.IsActive || ActiveOneShotCount > 0;

    /// <summary>Number of one-shots sounding now.</summary>
    public int ActiveOneShotCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < MAX_ONE_SHOTS; i++)
            {
                if (_oneShots[i].IsActive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The level the main sound is heard at now (0..1): volume, mute, groups and listener together.</summary>
    public float EffectiveVolume => _system is null ? 0f : Math.Clamp(BaseGain(_system.ListenerGain), 0f, 1f);

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main sound; one-shots go on.</summary>
    /// <remarks>On a disabled source, or one whose object is inactive, nothing plays.</remarks>
    public void Play()
    {
        if (_system is null)
        {
            WarnInactive();
            return;
        }

        _main.Stop(_system.Output);
        if (_clip is null)
        {
            if (!_hasWarnedNoClip)
            {
                _hasWarnedNoClip = true;
                Log.Warning("AUDIO: " + Name + " has no clip to play.");
            }

            return;
        }

        _main.Start(_system, _clip, BaseGain(_system.ListenerGain), _pitch, _loop, 1f);
    }

    /// <summary>Plays a clip once over whatever the source plays, at its level × <paramref name="volumeScale"/>.</summary>
    /// <remarks>Several one-shots overlap; past <see cref="MAX_ONE_SHOTS"/> the one nearest its end is cut.</remarks>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_system is null)
        {
            WarnInactive();
            return;
        }

        float scale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 0f;
        int slot = 0;
        for (int i = 0; i < MAX_ONE_SHOTS; i++)
        {
            if (!_oneShots[i].IsActive)
            {
                slot = i;
                break;
            }

            if (_oneShots[i].RemainingSeconds < _oneShots[slot].RemainingSeconds)
            {
                slot = i;
            }
        }

        _oneShots[slot].Stop(_system.Output);
        _oneShots[slot].Start(_system, clip, BaseGain(_system.ListenerGain) * scale, _pitch, false, scale);
    }

    /// <summary>Stops the main sound and every one-shot.</summary>
    public void Stop()
    {
        if (_system is null)
        {
            return;
        }

        _main.Stop(_system.Output);
        for (int i = 0; i < MAX_ONE_SHOTS; i++)
        {
            _oneShots[i].Stop(_system.Output);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _system = Engine.GetSystem<AudioSystem>();
        _system.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnStart()
    {
        if (_playOnStart && _clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (_system is null)
        {
            return;
        }

        Stop();
        _system.Unregister(this);
        _system = null;
    }

    /// <summary>The audio stage: clocks, levels and pitch of every voice of this source.</summary>
    internal void UpdateVoices(IAudioOutput output, int frame, float realSeconds, float listenerGain)
    {
        OutputGroup?.Mixer.AdvanceForFrame(frame, realSeconds);
        float gain = BaseGain(listenerGain);
        _main.Update(output, realSeconds, gain, _pitch);
        for (int i = 0; i < MAX_ONE_SHOTS; i++)
        {
            _oneShots[i].Update(output, realSeconds, gain * _oneShots[i].VolumeScale, _pitch);
        }
    }

    private float BaseGain(float listenerGain)
    {
        if (_mute)
        {
            return 0f;
        }

        AudioMixerGroup? group = OutputGroup;
        return _volume * listenerGain * (group?.EffectiveGain ?? 1f);
    }

    private void WarnInactive()
    {
        if (!_hasWarnedInactive && !IsDestroyed)
        {
            _hasWarnedInactive = true;
            Engine.Log.Warning("AUDIO: " + ToString() + " is disabled or inactive; nothing is played.");
        }
    }

    // A group written by name in a scene is looked up in the current mixer, again whenever the mixer is replaced;
    // a group given in code is kept as it is.
    private void ResolveGroupName()
    {
        AudioMixer? mixer = _system?.Mixer;
        if (_isGroupSetInCode || mixer is null || _outputGroupName.Length == 0 || ReferenceEquals(_resolvedFrom, mixer))
        {
            return;
        }

        _resolvedFrom = mixer;
        _outputGroup = mixer.FindGroup(_outputGroupName);
        if (_outputGroup is null)
        {
            Log.Warning("AUDIO: " + Name + " names the mixer group \"" + _outputGroupName + "\", which the mixer does not have; it plays outside the mixer.");
        }
    }
}
