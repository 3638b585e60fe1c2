namespace Perch.Audio;

/// <summary>
/// A bus of the mixer: sources routed to it are scaled by its volume and by every group above it up to the
/// master group.
/// </summary>
/// <remarks>Main thread only. Made by <see cref="AudioMixer.AddGroup"/>; owned by its mixer.</remarks>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volumeDb, int index)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        BaseVolumeDb = volumeDb;
        VolumeDb = volumeDb;
        Index = index;
    }

    /// <summary>The mixer that owns this group.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The group's name, unique in its mixer ("Master", "Music").</summary>
    public string Name { get; }

    /// <summary>The group this one feeds, or null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The level the group was declared with, in decibels; snapshots that leave the group out return to it.</summary>
    public float BaseVolumeDb { get; }

    /// <summary>The group's current level in decibels (−80 is silent), as set by snapshots and exposed parameters.</summary>
    public float VolumeDb { get; internal set; }

    /// <summary>This group's own linear gain (0..10).</summary>
    public float Gain => AudioMath.DecibelsToGain(VolumeDb);

    /// <summary>The linear gain a source routed here gets: this group's gain times every parent's.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (AudioMixerGroup? g = this; g is not null; g = g.Parent)
            {
                gain *= g.Gain;
            }

            return gain;
        }
    }

    internal int Index { get; }

    /// <inheritdoc />
    public override string ToString() => Parent is null ? Name : Parent + "/" + Name;
}
