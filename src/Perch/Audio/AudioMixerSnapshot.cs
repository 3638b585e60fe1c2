namespace Perch.Audio;

/// <summary>A stored set of group levels the mixer can move to over time.</summary>
/// <remarks>Main thread only. Made by <see cref="AudioMixer.AddSnapshot"/>; owned by its mixer.</remarks>
public sealed class AudioMixerSnapshot
{
    private readonly List<float> _volumesDb = new();
    private readonly List<bool> _isSet = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    /// <summary>The mixer that owns this snapshot.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The snapshot's name, unique in its mixer.</summary>
    public string Name { get; }

    /// <summary>Stores the level a group has in this snapshot (clamped to −80..20 dB).</summary>
    public void SetVolumeDb(AudioMixerGroup group, float volumeDb)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != Mixer)
        {
            throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        }

        while (_volumesDb.Count <= group.Index)
        {
            _volumesDb.Add(0f);
            _isSet.Add(false);
        }

        _volumesDb[group.Index] = AudioMath.ClampDecibels(volumeDb);
        _isSet[group.Index] = true;
    }

    /// <summary>The level of a group in this snapshot: the stored one, or the group's declared level when it has none.</summary>
    public float GetVolumeDb(AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        return group.Index < _isSet.Count && _isSet[group.Index] ? _volumesDb[group.Index] : group.BaseVolumeDb;
    }

    /// <summary>Moves the mixer's groups from their current levels to this snapshot's over <paramref name="seconds"/> of real time (0: at once).</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    /// <inheritdoc />
    public override string ToString() => Name;
}
