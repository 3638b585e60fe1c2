using Perch.Audio;
using Perch.Core;

namespace Peckish.Framework;

/// <summary>
/// A sound entry designers fill in wherever a sound is needed: a volume and the clips one of which is picked
/// at random on each play.
/// </summary>
/// <remarks>
/// Written in data files as <c>{ "enabled": true, "volume": 0.8, "clips": ["content/audio/peck.json"] }</c>.
/// An entry needs at least one clip to make a sound.
/// </remarks>
[Serializable]
public sealed class AudioServiceData
{
    /// <summary>When false, every play request with this entry does nothing.</summary>
    public bool enabled = true;

    /// <summary>Playback volume, 0..1.</summary>
    public float volume = 1f;

    /// <summary>The candidates; each play picks one uniformly at random. A clip whose file did not load is null and plays nothing.</summary>
    public AudioClip[] clips = [];

    /// <summary>One of <see cref="clips"/>, drawn uniformly with the engine's random numbers; null when there are none.</summary>
    public AudioClip? GetRandomClip(SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (clips is null || clips.Length == 0)
        {
            return null;
        }

        return clips[random.Range(0, clips.Length)];
    }
}
