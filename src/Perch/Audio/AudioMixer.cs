namespace Perch.Audio;

/// <summary>
/// A tree of groups with volumes in decibels, named parameters exposed to code, and snapshots the groups move to
/// over time.
/// </summary>
/// <remarks>
/// <para>The first group added is the master group; every other group feeds a parent added before it. An exposed
/// parameter names a group's volume: <see cref="SetFloat"/> takes that group out of snapshot control until
/// <see cref="ClearFloat"/> gives it back, so a player's volume setting survives a mood change.</para>
/// <para>Transitions interpolate the levels in decibels over real (unscaled) seconds, so a paused game still fades.
/// The audio system advances its own mixer, and any other mixer a source routes into, once a frame. Main thread
/// only.</para>
/// </remarks>
public sealed partial class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly List<AudioMixerSnapshot> _snapshots = new();
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);
    private readonly List<bool> _isOverridden = new();
    private readonly List<float> _transitionFromDb = new();
    private AudioMixerSnapshot? _transitionTarget;
    private float _transitionSeconds;
    private float _transitionElapsed;
    private int _lastAdvancedFrame = -1;

    /// <summary>Creates an empty mixer; add the master group first.</summary>
    public AudioMixer(string name = "Mixer")
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The mixer's name.</summary>
    public string Name { get; }

    /// <summary>The master group (the first one added), or null while the mixer is empty.</summary>
    public AudioMixerGroup? Master => _groups.Count > 0 ? _groups[0] : null;

    /// <summary>Every group, parents before children.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Every snapshot, in the order added.</summary>
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    /// <summary>The snapshot most recently transitioned to, or null.</summary>
    public AudioMixerSnapshot? ActiveSnapshot { get; private set; }

    /// <summary>True while a timed transition is under way.</summary>
    public bool IsTransitioning => _transitionTarget is not null;

    /// <summary>Adds a group feeding <paramref name="parent"/> (null only for the first, master group).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindGroup(name) is not null)
        {
            throw new ArgumentException("The mixer already has a group named " + name + ".", nameof(name));
        }

        if (parent is null && _groups.Count > 0)
        {
            parent = _groups[0];
        }

        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        }

        var group = new AudioMixerGroup(this, name, parent, AudioMath.ClampDecibels(volumeDb), _groups.Count);
        _groups.Add(group);
        _isOverridden.Add(false);
        _transitionFromDb.Add(group.VolumeDb);
        return group;
    }

    /// <summary>Exposes a group's volume to code under a parameter name.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this)
        {
            throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        }

        if (!_parameters.TryAdd(name, group))
        {
            throw new ArgumentException("The mixer already exposes a parameter named " + name + ".", nameof(name));
        }
    }

    /// <summary>Adds an empty snapshot; give it levels with <see cref="AudioMixerSnapshot.SetVolumeDb"/>.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindSnapshot(name) is not null)
        {
            throw new ArgumentException("The mixer already has a snapshot named " + name + ".", nameof(name));
        }

        var snapshot = new AudioMixerSnapshot(this, name);
        _snapshots.Add(snapshot);
        return snapshot;
    }

    /// <summary>The group with this name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < _groups.Count; i++)
        {
            if (string.Equals(_groups[i].Name, name, StringComparison.Ordinal))
            {
                return _groups[i];
            }
        }

        return null;
    }

    /// <summary>The snapshot with this name, or null.</summary>
    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < _snapshots.Count; i++)
        {
            if (string.Equals(_snapshots[i].Name, name, StringComparison.Ordinal))
            {
                return _snapshots[i];
            }
        }

        return null;
    }

    /// <summary>Sets an exposed parameter in decibels (clamped to −80..20); false when the mixer exposes no such name.</summary>
    public bool SetFloat(string name, float valueDb)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_parameters.TryGetValue(name, out AudioMixerGroup? group))
        {
            return false;
        }

        group.VolumeDb = AudioMath.ClampDecibels(valueDb);
        _isOverridden[group.Index] = true;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) when the mixer exposes no such name.</summary>
    public bool GetFloat(string name, out float valueDb)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_parameters.TryGetValue(name, out AudioMixerGroup? group))
        {
            valueDb = 0f;
            return false;
        }

        valueDb = group.VolumeDb;
        return true;
    }

    /// <summary>Gives an exposed parameter's group back to the snapshots (it takes the active snapshot's level at once).</summary>
    public bool ClearFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_parameters.TryGetValue(name, out AudioMixerGroup? group))
        {
            return false;
        }

        _isOverridden[group.Index] = false;
        group.VolumeDb = ActiveSnapshot?.GetVolumeDb(group) ?? group.BaseVolumeDb;
        return true;
    }

    /// <summary>Moves the groups the snapshots control to <paramref name="snapshot"/>'s levels over real seconds.</summary>
    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (snapshot.Mixer != this)
        {
            throw new ArgumentException("The snapshot belongs to another mixer.", nameof(snapshot));
        }

        for (int i = 0; i < _groups.Count; i++)
        {
            _transitionFromDb[i] = _groups[i].VolumeDb;
        }

        ActiveSnapshot = snapshot;
        _transitionTarget = snapshot;
        _transitionSeconds = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        _transitionElapsed = 0f;
        Advance(0f);
    }

    /// <summary>Moves a running transition on by <paramref name="realSeconds"/>; the audio system does this every frame.</summary>
    /// <remarks>Call it yourself only for a mixer no source routes into (tools, tests).</remarks>
    public void Advance(float realSeconds)
    {
        if (_transitionTarget is null)
        {
            return;
        }

        _transitionElapsed += MathF.Max(0f, realSeconds);
        float t = _transitionSeconds > 0f ? MathF.Min(1f, _transitionElapsed / _transitionSeconds) : 1f;
        for (int i = 0; i < _groups.Count; i++)
        {
            if (_isOverridden[i])
            {
                continue;
            }

            float from = _transitionFromDb[i];
            float to = _transitionTarget.GetVolumeDb(_groups[i]);
            _groups[i].VolumeDb = from + (to - from) * t;
        }

        if (t >= 1f)
        {
            _transitionTarget = null;
        }
    }

    /// <summary>Advances once per engine frame, however many sources route into this mixer.</summary>
    internal void AdvanceForFrame(int frame, float realSeconds)
    {
        if (frame == _lastAdvancedFrame)
        {
            return;
        }

        _lastAdvancedFrame = frame;
        Advance(realSeconds);
    }
}
