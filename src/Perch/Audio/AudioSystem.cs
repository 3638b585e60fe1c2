using System.Text.Json;
using Perch.Core;

namespace Perch.Audio;

/// <summary>
/// Mixes the engine's sound each frame: moves mixer transitions on, gives every playing voice its level
/// (source × group chain × listener) and pitch, and releases voices whose clips have ended.
/// </summary>
/// <remarks>
/// <para>Runs in the end-of-frame stage, after destroyed objects were freed, on real (unscaled) time: sounds keep
/// their length when the game slows down or pauses. A steady frame allocates nothing.</para>
/// <para>Clips are handed to the device the first time they play and kept until shutdown. With no audio device the
/// system runs silent after one log line (the windowed backend writes that line itself; a headless device gets it
/// here), and sources still report playing for as long as their clips last. Main thread only.</para>
/// </remarks>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly Dictionary<AudioClip, int> _clipIds = new();
    private AudioMixer _mixer = AudioMixer.CreateDefault();

    /// <summary>The device's sound output.</summary>
    public IAudioOutput Output => Engine.Device.Audio;

    /// <summary>True when sound can actually be heard.</summary>
    public bool IsAvailable => Output.IsAvailable;

    /// <summary>The project's mixer (content/project.json, "audioMixer"; one master group when the project has none).</summary>
    /// <remarks>Sources that name their output group find it here. It may be replaced at run time.</remarks>
    public AudioMixer Mixer
    {
        get => _mixer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _mixer = value;
        }
    }

    /// <summary>The gain the first enabled listener applies (1 with no listener).</summary>
    public float ListenerGain => _listeners.Count > 0 ? _listeners[0].Volume : 1f;

    /// <summary>Number of enabled sources.</summary>
    public int SourceCount => _sources.Count;

    /// <summary>
    /// Uses the mixer described by a JSON section (project.json's "audioMixer"); a wrong description is logged
    /// in one sentence and the default mixer stays.
    /// </summary>
    public void LoadMixer(JsonElement section, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        AudioMixer? mixer = AudioMixer.FromJson(section, "Mixer", out string? problem);
        if (mixer is null)
        {
            Engine.Log.Error("AUDIO: " + source + ": the mixer is not usable (" + problem + "); using a plain master group.");
            return;
        }

        Mixer = mixer;
    }

    /// <summary>Hands a clip to the device now rather than on its first play (a load screen can call this).</summary>
    public void Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        GetClipId(clip);
    }

    /// <inheritdoc />
    protected internal override void OnAttach()
    {
        if (!Output.IsAvailable && Engine.Device.IsHeadless)
        {
            Engine.Log.Info("AUDIO: no audio device; the game runs silent.");
        }

        LoadMixer(Engine.Scenes.Settings.AudioMixer, Scenes.ProjectSettings.FILE_PATH);
    }

    /// <inheritdoc />
    protected internal override void OnEndFrame()
    {
        float realSeconds = Engine.Time.UnscaledDeltaTime;
        int frame = Engine.Time.FrameCount;
        _mixer.AdvanceForFrame(frame, realSeconds);
        float listenerGain = ListenerGain;
        IAudioOutput output = Output;

        // Backwards, so a source that unregisters while being updated does not skip its neighbour.
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            _sources[i].UpdateVoices(output, frame, realSeconds, listenerGain);
        }
    }

    /// <inheritdoc />
    protected internal override void OnShutdown()
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            _sources[i].Stop();
        }

        foreach (int id in _clipIds.Values)
        {
            if (id != 0)
            {
                Output.UnloadClip(id);
            }
        }

        _clipIds.Clear();
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void Register(AudioListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    internal void Unregister(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Starts a device voice for a clip; 0 when the device has none to give (the caller still keeps time).</summary>
    internal int StartVoice(AudioClip clip, float volume, float pitch, bool loop)
    {
        int clipId = GetClipId(clip);
        return clipId == 0 ? 0 : Output.Play(clipId, volume, pitch, loop);
    }

    /// <summary>Hands a clip to the device now rather than at its first play.</summary>
    /// <remarks>A clip reaches the device once; one first played in the middle of play would allocate in that frame.</remarks>
    public void Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        GetClipId(clip);
    }

    private int GetClipId(AudioClip clip)
    {
        if (_clipIds.TryGetValue(clip, out int id))
        {
            return id;
        }

        IAudioOutput output = Output;
        if (clip.Samples is not null)
        {
            id = output.LoadClip(clip.Samples, clip.SampleRate, clip.Channels);
        }
        else if (clip.FilePath is not null)
        {
            id = output.LoadClip(clip.FilePath);
            if (id != 0 && clip.LengthSeconds <= 0f)
            {
                clip.LengthSeconds = output.GetClipSeconds(id);
            }
        }

        // A clip the device refused stays refused; it is not retried on every play.
        _clipIds[clip] = id;
        return id;
    }
}
