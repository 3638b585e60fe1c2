/*
 * Runs the real audio service in a real engine, with a device that records voice volumes and a log
 * kept in memory. The constructor clears the static slots and events, then builds the engine, a
 * scene and the service, which has no sources at that point. Raising ServicesEvents.SceneLoaded
 * builds them: index 0 is music, index 1 is effects, and AddSource returns the index of a further
 * one. Tests that need a camera go through LoadLevelWithCamera, then act on the service and read
 * back its sources, the device or the log.
 */
using Peckish.Framework;
using Peckish.Providers;
using Perch.Audio;
using Perch.Core;
using Perch.Rendering;

namespace Peckish.Tests.AudioServices;

// The registry and the game events are class-wide: each test starts from empty slots and no handlers.
public sealed class AudioServiceTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly VolumeRecordingDevice _device = new();
    private readonly Engine _engine;
    private readonly AudioService _service;
    private readonly AudioServiceData _peck;
    private readonly AudioServiceData _music;

    public AudioServiceTests()
    {
        // This has to come before AddComponent below, which puts the new service into the static
        // slot; a later reset would remove it again.
        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();

        // The content folder next to the tests holds the game's project.json with its mixer.
        _engine = new Engine(new EngineOptions { LogSinks = [_log], Device = _device });
        _engine.Scenes.CreateScene("Services");
        _service = _engine.CreateObject("Audio Service").AddComponent<AudioService>();
        _peck = new AudioServiceData { volume = 0.5f, clips = [Clip("peck-a", 0.2f), Clip("peck-b", 0.2f)] };
        _music = new AudioServiceData { volume = 0.8f, clips = [Clip("theme", 4f)] };
    }

    public void Dispose()
    {
        // The engine goes first, so whatever its components do to the static state while shutting
        // down is wiped by the resets after it.
        _engine.Dispose();
        ServiceSlots.ResetForTests();
        ServicesEvents.ResetForTests();
    }

    /// <summary>
    /// Makes a silent clip at 1000 samples per second, so 0.2 s is an array of 200 zeros. Length
    /// and name are what the tests look at, not the sound.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.FromSamples(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// Stands in for a level load. The tagged camera must exist before the event is raised, because
    /// the service attaches its container to the main camera while handling it. The camera sits
    /// away from the origin, so a container with a local position of zero is shown to be placed
    /// relative to it.
    /// </summary>
    private SceneObject LoadLevelWithCamera()
    {
        SceneObject camera = _engine.CreateObject("Main Camera");
        camera.Tag = Camera.MAIN_CAMERA_TAG;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new System.Numerics.Vector3(0, 5, -8);
        ServicesEvents.SceneLoaded();
        return camera;
    }

    [Fact]
    public void The_Service_Registers_At_Creation_And_Has_No_Sources_Before_A_Scene_Load()
    {
        Assert.Same(_service, Peckish.Framework.Services.Audio);
        Assert.Same(_service, AudioService.Instance);
        Assert.Empty(_service.Sources);

        // Nothing to play on yet: silent, never an exception in the caller.
        _service.PlayMusic(_music, true);
        _service.PlayFX(_music);
        _service.StopMusic();
        Assert.Empty(_service.Sources);
        // PlayMusic and StopMusic both aim at source 0, yet one line about it is expected.
        Assert.Single(_log.Lines, l => l.Contains("there is no source 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_Scene_Load_Builds_Music_And_Effects_Sources_Under_The_Main_Camera_Routed_Into_The_Mixer()
    {
        SceneObject camera = LoadLevelWithCamera();

        SceneObject container = _service.AudioObject!;
        Assert.Equal("Audio Container", container.Name);
        Assert.Same(camera.Transform, container.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, container.Transform.LocalPosition);
        Assert.Equal(2, _service.Sources.Count);
        Assert.Equal("Music", _service.Sources[0].Name);
        Assert.Equal("SFX", _service.Sources[1].Name);
        Assert.Equal("Music", _service.Sources[0].OutputGroup!.Name);
        Assert.Equal("SFX", _service.Sources[1].OutputGroup!.Name);
        Assert.All(_service.Sources, s => Assert.False(s.PlayOnStart));
        Assert.All(_service.Sources, s => Assert.Same(container.Transform, s.Transform.Parent));
    }

    [Fact]
    public void After_Two_Scene_Loads_There_Are_Exactly_Two_Sources_And_The_Old_Container_Is_Gone()
    {
        LoadLevelWithCamera();
        SceneObject first = _service.AudioObject!;
        // A third source makes the reload prove something: the list must fall back to two, not
        // keep or carry over the extra one.
        _service.AddSource("Ambience");
        _engine.RunFrames(1);
        // The event is raised directly here, since LoadLevelWithCamera would add a second main
        // camera.
        ServicesEvents.SceneLoaded();
        _engine.RunFrames(1);

        Assert.False(first.IsAlive());
        Assert.True(_service.AudioObject.IsAlive());
        Assert.NotSame(first, _service.AudioObject);
        Assert.Equal(["Music", "SFX"], _service.Sources.Select(s => s.Name));
        Assert.All(_service.Sources, s => Assert.True(s.IsAlive()));
    }

    [Fact]
    public void Play_Music_Loops_A_Clip_At_The_Entry_Volume_And_Stop_Music_Ends_It()
    {
        LoadLevelWithCamera();
        _service.PlayMusic(_music, loop: true);
        // At 60 frames a second this is 5 s, longer than the 4 s clip, so music that still plays
        // must have looped.
        _engine.RunFrames(300);
        AudioSource music = _service.Sources[0];
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal(0.8f, music.Volume);
        Assert.Equal("theme", music.Clip!.Name);

        _service.StopMusic();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Play_Music_With_A_Disabled_Entry_Leaves_The_Current_Music_And_Its_Loop_Flag_Alone()
    {
        LoadLevelWithCamera();
        _service.PlayMusic(_music, loop: true);
        // Clip, volume and loop flag all differ from the running music, so a disabled entry that
        // leaked any of them would fail one of the checks below.
        var off = new AudioServiceData { enabled = false, volume = 0.1f, clips = [Clip("other", 1f)] };
        _service.PlayMusic(off, loop: false);

        AudioSource music = _service.Sources[0];
        Assert.True(music.Loop);
        Assert.Equal("theme", music.Clip!.Name);
        Assert.Equal(0.8f, music.Volume);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Effects_Overlap_And_Are_Heard_At_The_Entry_Volume_Whatever_The_Source_Was_Given()
    {
        LoadLevelWithCamera();
        _service.PlayFX(_peck);
        _service.PlayFX(_peck);
        Assert.Equal(2, _service.Sources[1].ActiveOneShotCount);
        // Two voices at once show that the second effect did not cut off the first, although both
        // use the same source.
        Assert.Equal([0.5f, 0.5f], _device.VoiceVolumes.Values);

        // The source plays its own sound at 0.25; a one-shot of an entry at 0.4 must still be heard at 0.4.
        int extra = _service.AddSource("Extra");
        _service.PlaySource(extra, new AudioServiceData { volume = 0.25f, clips = [Clip("hum", 5f)] }, loop: true);
        // Forgets the volumes recorded for the hum, so the single value read below belongs to the
        // one-shot.
        _device.VoiceVolumes.Clear();
        _service.PlaySourceOnce(extra, new AudioServiceData { volume = 0.4f, clips = [Clip("pop", 0.5f)] });
        _engine.RunFrames(1);
        AudioSource source = _service.Sources[extra];
        Assert.Equal(1, source.ActiveOneShotCount);
        // Scaled by the source's own volume the one-shot would be recorded at 0.4 * 0.25 = 0.1.
        // The source must also keep its 0.25, so raising it for the one-shot is no way out.
        Assert.Equal(0.4f, Assert.Single(_device.VoiceVolumes.Values), 4);
        Assert.Equal(0.25f, source.Volume);
    }

    [Fact]
    public void Mute_Set_Before_The_First_Load_Mutes_The_New_Sources_But_Not_Ones_Added_Later()
    {
        // There is no source to mute yet, so the service has to remember the flag and apply it
        // when the scene load builds them.
        _service.Mute = true;
        LoadLevelWithCamera();
        Assert.All(_service.Sources, s => Assert.True(s.Mute));
        int extra = _service.AddSource("Extra");
        Assert.False(_service.Sources[extra].Mute);

        // Setting the flag reaches the sources that exist at that moment, the later one included.
        _service.Mute = false;
        Assert.All(_service.Sources, s => Assert.False(s.Mute));
        Assert.False(_service.Mute);
    }

    [Fact]
    public void Clear_Destroys_Every_Source_And_Playing_Is_Silent_Until_The_Next_Load()
    {
        LoadLevelWithCamera();
        AudioSource music = _service.Sources[0];
        _service.Clear();
        _engine.RunFrames(1);
        Assert.False(music.IsAlive());
        Assert.Empty(_service.Sources);
        _service.PlayMusic(_music, true);
        // Indices past the end and below zero must both be ignored without an exception.
        _service.StopSource(5);
        _service.PlaySourceOnce(-1, _music);
        Assert.Empty(_service.Sources);

        ServicesEvents.SceneLoaded();
        _service.PlayMusic(_music, true);
        Assert.True(_service.Sources[0].IsPlaying);
    }

    [Fact]
    public void A_Source_Destroyed_By_Someone_Else_Is_Skipped_Quietly()
    {
        LoadLevelWithCamera();
        int extra = _service.AddSource("Extra");
        // The source is destroyed behind the service's back. Its entry stays in the list, as the
        // last line shows by reading it, so the calls in between have to cope with a dead source
        // at a valid index.
        _service.Sources[extra].SceneObject.Destroy();
        _engine.RunFrames(1);
        _service.PlaySource(extra, _music, true);
        _service.PlaySourceOnce(extra, _peck);
        _service.StopSource(extra);
        _service.Mute = true;
        Assert.False(_service.Sources[extra].IsAlive());
    }

    [Fact]
    public void Mixer_Parameters_And_Snapshots_Reach_The_Sources()
    {
        LoadLevelWithCamera();
        _service.PlayMusic(_music, true);
        AudioSource music = _service.Sources[0];
        _service.SetFloatParam(AudioServiceParams.MUSIC_VOLUME_PARAM, -6.0206f);
        // A change of -6.0206 dB halves the amplitude, so the entry volume of 0.8 becomes 0.4.
        // Unknown parameter and snapshot names below must leave that value alone.
        Assert.Equal(0.4f, music.EffectiveVolume, 3);
        _service.SetFloatParam("NoSuchParam", -80f);
        _service.SetActiveSnapshot("NoSuchSnapshot", 1f);
        Assert.Equal(0.4f, music.EffectiveVolume, 3);

        // The project's "Muted" snapshot fades the master and the music group under the player's setting over a
        // second: half way both are at -40 dB.
        _service.SetActiveSnapshot("Muted", 1f);
        // With game time stopped, the fade can progress only if it runs on unscaled time.
        _engine.Time.TimeScale = 0f;
        _engine.RunFrames(30);
        // At -40 dB each stage multiplies by 0.01, so 0.4 * 0.01 * 0.01 = 0.00004, inside the
        // range.
        Assert.InRange(music.EffectiveVolume, 0.00001f, 0.0001f);
        // Together with the 30 frames before, this makes 70, past the 60 that the one-second fade
        // lasts.
        _engine.RunFrames(40);
        Assert.Equal(0f, music.EffectiveVolume);

        // The player's setting outlives the mood.
        _service.SetActiveSnapshot("Default", 0f);
        // A transition of zero seconds applies at once, so no frame is run before reading the
        // volume.
        Assert.Equal(0.4f, music.EffectiveVolume, 3);
        _service.SetActiveSnapshot("Muted", 0f);

        _engine.GetSystem<AudioSystem>().Mixer.GetFloat(AudioServiceParams.MASTER_VOLUME_PARAM, out float masterDb);
        Assert.Equal(-80f, masterDb);
        Assert.True(_engine.GetSystem<AudioSystem>().Mixer.GetFloat(AudioServiceParams.SFX_VOLUME_PARAM, out _));
    }

    [Fact]
    public void Random_Clips_Are_Uniform_And_Follow_The_Engine_Seed()
    {
        var data = new AudioServiceData { clips = [Clip("a", 1f), Clip("b", 1f), Clip("c", 1f)] };
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        var first = new List<string>();
        for (int i = 0; i < 3000; i++)
        {
            string name = data.GetRandomClip(_engine.Random)!.Name;
            counts[name]++;
            // The first 20 names are kept to compare with a second engine. This works because
            // nothing has drawn from this engine's random source before the loop.
            if (i < 20)
            {
                first.Add(name);
            }
        }

        // An even split of 3000 draws over three clips is 1000 each; the range allows 10 percent
        // either way.
        Assert.All(counts.Values, n => Assert.InRange(n, 900, 1100));
        var again = new Engine(new EngineOptions());
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => data.GetRandomClip(again.Random)!.Name));
        Assert.Null(new AudioServiceData().GetRandomClip(_engine.Random));
    }

    [Fact]
    public void An_Entry_Without_Clips_Plays_Nothing_And_Is_Reported_Once()
    {
        LoadLevelWithCamera();
        var empty = new AudioServiceData();
        _service.PlayFX(empty);
        _service.PlayMusic(empty, true);
        Assert.False(_service.Sources[0].IsPlaying);
        Assert.False(_service.Sources[1].IsPlaying);
        // The same entry fails twice, through two different calls, but is logged once.
        Assert.Single(_log.Lines, l => l.Contains("has no clip to play", StringComparison.Ordinal));
    }

    [Fact]
    public void A_Scene_Without_A_Main_Camera_Is_Reported_And_Sound_Still_Works()
    {
        ServicesEvents.SceneLoaded();
        // The container is still made, just without a parent.
        Assert.Null(_service.AudioObject!.Transform.Parent);
        Assert.Contains(_log.Lines, l => l.Contains("no main camera", StringComparison.Ordinal));
        _service.PlayFX(_peck);
        Assert.True(_service.Sources[1].IsPlaying);
    }

    [Fact]
    public void A_Destroyed_Service_Stops_Listening_For_Scene_Loads()
    {
        LoadLevelWithCamera();
        SceneObject container = _service.AudioObject!;
        _service.SceneObject.Destroy();
        _engine.RunFrames(1);
        ServicesEvents.SceneLoaded();
        // A service that still listened would have built a new container and replaced this
        // reference.
        Assert.Same(container, _service.AudioObject);
    }
}
