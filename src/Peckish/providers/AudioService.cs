using System.Numerics;
using Peckish.Framework;
using Perch.Audio;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Peckish.Providers;

/// <summary>
/// The game's sound service: a set of audio sources under the main camera, two of them reserved for music and
/// effects and routed into the mixer, rebuilt after every scene load.
/// </summary>
/// <remarks>
/// Lives in the services scene for the whole run. A source id is its index in the source list; ids other than the
/// two reserved ones are valid only until the next scene load. Main thread only.
/// </remarks>
public sealed class AudioService : Component, IAudioService
{
    /// <summary>Name of the object all sources hang under.</summary>
    public const string AUDIO_OBJECT_NAME = "Audio Container";

    /// <summary>Name of the music source's object.</summary>
    public const string MUSIC_SOURCE_NAME = "Music";

    /// <summary>Name of the effects source's object.</summary>
    public const string SFX_SOURCE_NAME = "SFX";

    /// <summary>The mixer driven by parameters and snapshots; the project's mixer when not set.</summary>
    [Designer]
    private AudioMixer? _master = null;

    /// <summary>Name of the music source's output group in the mixer.</summary>
    [Designer]
    private string _musicGroup = "Music";

    /// <summary>Name of the effects source's output group in the mixer.</summary>
    [Designer]
    private string _sfxGroup = "SFX";

    private readonly List<AudioSource> _audioSources = new();
    private SceneObject? _audioObject;
    private bool _mute;
    private int _musicSourceId;
    private int _sfxSourceId;
    private Action? _onSceneLoaded;
    private bool _hasWarnedEmptyEntry;
    private bool _hasWarnedMissingSource;

    /// <summary>The running service; empty until one is created.</summary>
    public static IAudioService? Instance
    {
        get => ServiceSlots.Audio;
        private set => ServiceSlots.Audio = value;
    }

    /// <inheritdoc />
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            for (int i = 0; i < _audioSources.Count; i++)
            {
                if (_audioSources[i].IsAlive())
                {
                    _audioSources[i].Mute = value;
                }
            }
        }
    }

    /// <summary>The sources, by id (for tests and tools).</summary>
    internal IReadOnlyList<AudioSource> Sources => _audioSources;

    /// <summary>The container object of the current sources, or null before the first scene load.</summary>
    internal SceneObject? AudioObject => _audioObject;

    private AudioMixer Mixer => _master ?? Engine.GetSystem<AudioSystem>().Mixer;

    /// <inheritdoc />
    public int AddSource(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        SceneObject holder = Engine.CreateObject(name, _audioObject.IsAlive() ? _audioObject.Transform : null);
        AudioSource source = holder.AddComponent<AudioSource>();
        source.PlayOnStart = false;
        PlaceAtOrigin(holder.Transform);
        _audioSources.Add(source);
        return _audioSources.Count - 1;
    }

    /// <inheritdoc />
    public void PlaySource(int id, AudioServiceData data, bool loop)
    {
        AudioSource? source = PlayableSource(id, data);
        if (source is null)
        {
            return;
        }

        source.Loop = loop;
        AudioClip? clip = PickClip(data);
        if (clip is null)
        {
            return;
        }

        source.Clip = clip;
        source.Volume = data.volume;
        source.Play();
    }

    /// <inheritdoc />
    public void PlaySourceOnce(int id, AudioServiceData data)
    {
        AudioSource? source = PlayableSource(id, data);
        if (source is null)
        {
            return;
        }

        AudioClip? clip = PickClip(data);
        if (clip is null)
        {
            return;
        }

        // Scaled against the source's own level, so the entry is heard at its volume whatever the source was given.
        source.PlayOneShot(clip, data.volume / source.Volume);
    }

    /// <inheritdoc />
    public void StopSource(int id)
    {
        AudioSource? source = Source(id);
        if (source.IsAlive())
        {
            source.Stop();
        }
    }

    /// <inheritdoc />
    public void PlayMusic(AudioServiceData data, bool loop) => PlaySource(_musicSourceId, data, loop);

    /// <inheritdoc />
    public void StopMusic() => StopSource(_musicSourceId);

    /// <inheritdoc />
    public void PlayFX(AudioServiceData data) => PlaySourceOnce(_sfxSourceId, data);

    /// <inheritdoc />
    public void Prepare(AudioServiceData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        AudioSystem audio = Engine.GetSystem<AudioSystem>();
        for (int i = 0; i < data.clips.Length; i++)
        {
            if (data.clips[i] is { } clip)
            {
                audio.Prepare(clip);
            }
        }
    }

    /// <inheritdoc />
    public void SetFloatParam(string name, float val)
    {
        ArgumentNullException.ThrowIfNull(name);
        Mixer.SetFloat(name, val);
    }

    /// <inheritdoc />
    public void SetActiveSnapshot(string name, float time)
    {
        ArgumentNullException.ThrowIfNull(name);
        Mixer.FindSnapshot(name)?.TransitionTo(time);
    }

    /// <inheritdoc />
    public void Clear()
    {
        for (int i = 0; i < _audioSources.Count; i++)
        {
            if (_audioSources[i].IsAlive())
            {
                _audioSources[i].SceneObject.Destroy();
            }
        }

        _audioSources.Clear();
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Instance = this;
        _onSceneLoaded = OnSceneLoaded;
        ServicesEvents.OnSceneLoaded += _onSceneLoaded;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_onSceneLoaded is not null)
        {
            ServicesEvents.OnSceneLoaded -= _onSceneLoaded;
        }
    }

    private static void PlaceAtOrigin(Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.Rotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    // Runs after every scene load, once the new scene is active: the sources of the old scene go, and a new
    // container with fresh music and effects sources hangs under the new main camera.
    private void OnSceneLoaded()
    {
        if (_audioObject.IsAlive())
        {
            Clear();
            _audioObject.Destroy();
        }

        _audioSources.Clear();
        Camera? camera = Camera.FindMain(Engine);
        if (camera is null)
        {
            Log.Error("AUDIO: the loaded scene has no main camera; the audio container is made at the scene root.");
        }

        _audioObject = Engine.CreateObject(AUDIO_OBJECT_NAME, camera?.Transform);
        PlaceAtOrigin(_audioObject.Transform);
        _musicSourceId = AddReserved(MUSIC_SOURCE_NAME, _musicGroup);
        _sfxSourceId = AddReserved(SFX_SOURCE_NAME, _sfxGroup);
    }

    private int AddReserved(string name, string groupName)
    {
        int id = AddSource(name);
        AudioSource source = _audioSources[id];
        AudioMixerGroup? group = Mixer.FindGroup(groupName);
        if (group is null)
        {
            Log.Error("AUDIO: the mixer has no group \"" + groupName + "\"; the " + name + " source plays outside it.");
        }

        source.OutputGroup = group;
        source.Mute = _mute;
        return id;
    }

    private AudioClip? PickClip(AudioServiceData data)
    {
        AudioClip? clip = data.GetRandomClip(Engine.Random);
        if (clip is null && !_hasWarnedEmptyEntry)
        {
            _hasWarnedEmptyEntry = true;
            Log.Warning("AUDIO: a sound entry has no clip to play (none given, or its file did not load); nothing is played.");
        }

        return clip;
    }

    // A disabled entry plays nothing, and neither does a source that was destroyed by someone else.
    private AudioSource? PlayableSource(int id, AudioServiceData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!data.enabled)
        {
            return null;
        }

        AudioSource? source = Source(id);
        return source.IsAlive() ? source : null;
    }

    // Before the first scene load, after Clear, or when a level failed to load there are no sources: a sound
    // then goes unheard, with one warning, instead of failing whatever wanted it played (a button, a hit).
    private AudioSource? Source(int id)
    {
        if ((uint)id < (uint)_audioSources.Count)
        {
            return _audioSources[id];
        }

        if (!_hasWarnedMissingSource)
        {
            _hasWarnedMissingSource = true;
            Log.Warning("AUDIO: there is no source " + id + " (the service holds " + _audioSources.Count + "); nothing is played.");
        }

        return null;
    }
}
