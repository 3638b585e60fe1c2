using Peckish.Framework;
using Peckish.Providers;

namespace Peckish.Tests.AudioServices;

/// <summary>Stands in the audio slot in front of the real service: notes every request, then passes it on.</summary>
internal sealed class RecordingAudioService : IAudioService
{
    public RecordingAudioService(AudioService inner) => Inner = inner;

    public AudioService Inner { get; }

    /// <summary>Every effects play, in order.</summary>
    public List<AudioServiceData> Effects { get; } = new();

    public int MusicStops { get; private set; }

    public bool Mute
    {
        get => Inner.Mute;
        set => Inner.Mute = value;
    }

    /// <summary>Puts a recorder in front of the running service and returns it.</summary>
    public static RecordingAudioService Install()
    {
        var recorder = new RecordingAudioService((AudioService)Peckish.Framework.Services.Audio);
        ServiceSlots.Audio = recorder;
        return recorder;
    }

    public int AddSource(string name) => Inner.AddSource(name);

    public void PlaySource(int id, AudioServiceData data, bool loop) => Inner.PlaySource(id, data, loop);

    public void PlaySourceOnce(int id, AudioServiceData data)
    {
        Effects.Add(data);
        Inner.PlaySourceOnce(id, data);
    }

    public void StopSource(int id) => Inner.StopSource(id);

    public void PlayMusic(AudioServiceData data, bool loop) => Inner.PlayMusic(data, loop);

    public void StopMusic()
    {
        MusicStops++;
        Inner.StopMusic();
    }

    public void Prepare(AudioServiceData data) => Inner.Prepare(data);

    public void PlayFX(AudioServiceData data)
    {
        Effects.Add(data);
        Inner.PlayFX(data);
    }

    public void SetFloatParam(string name, float val) => Inner.SetFloatParam(name, val);

    public void SetActiveSnapshot(string name, float time) => Inner.SetActiveSnapshot(name, time);

    public void Clear() => Inner.Clear();
}
