namespace Peckish.Framework;

/// <summary>Sound: a music channel and an effects channel routed through the mixer, plus extra sources on request.</summary>
public interface IAudioService
{
    /// <summary>Creates a source named <paramref name="name"/> under the audio container and returns its id.</summary>
    int AddSource(string name);

    /// <summary>Plays a random clip of <paramref name="data"/> on source <paramref name="id"/>, replacing what it played.</summary>
    void PlaySource(int id, AudioServiceData data, bool loop);

    /// <summary>Plays a random clip of <paramref name="data"/> once on source <paramref name="id"/>, over what it plays.</summary>
    void PlaySourceOnce(int id, AudioServiceData data);

    /// <summary>Stops source <paramref name="id"/>.</summary>
    void StopSource(int id);

    /// <summary>Plays <paramref name="data"/> on the music source.</summary>
    void PlayMusic(AudioServiceData data, bool loop);

    /// <summary>Stops the music source.</summary>
    void StopMusic();

    /// <summary>Plays <paramref name="data"/> once on the effects source.</summary>
    void PlayFX(AudioServiceData data);

    /// <summary>Readies every clip of <paramref name="data"/> for the device, so its first play in a level allocates nothing.</summary>
    void Prepare(AudioServiceData data);

    /// <summary>Sets an exposed mixer parameter, in decibels.</summary>
    void SetFloatParam(string name, float val);

    /// <summary>Moves the mixer to the named snapshot over <paramref name="time"/> seconds; an unknown name does nothing.</summary>
    void SetActiveSnapshot(string name, float time);

    /// <summary>Mute state of the service's sources.</summary>
    bool Mute { get; set; }

    /// <summary>Destroys every source and empties the source list.</summary>
    void Clear();
}
