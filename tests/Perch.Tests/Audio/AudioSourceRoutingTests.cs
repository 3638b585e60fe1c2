/*
 * Checks how loud a source ends up on the output device once its own volume, its mixer group
 * chain, mute and the enabled listener are combined. The tests build an engine on a
 * RecordingAudioOutput, add sources and sometimes a mixer, and then run frames. Levels are
 * compared after RunFrames, because the engine's frame is what carries a changed setting to the
 * recorded voice. The voices returned by Sounding are live records, so one fetched early shows
 * later changes too.
 */
using Perch.Audio;
using Perch.Core;

namespace Perch.Tests.Audio;

public class AudioSourceRoutingTests
{
    /// <summary>
    /// Gains multiply along the chain, and -6.0206 dB is a gain of 0.5, so the fourth row is 0.5 *
    /// 0.5 * 0.5 = 0.125. At -80 dB the plain formula would give 0.0001, which still differs from 0
    /// at four decimals, so that row holds only if -80 dB counts as full silence.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, false, 1f)]
    [InlineData(0.5f, 0f, 0f, false, 0.5f)]
    [InlineData(0.5f, -6.0206f, 0f, false, 0.25f)]
    [InlineData(0.5f, -6.0206f, -6.0206f, false, 0.125f)]
    [InlineData(1f, -80f, 0f, false, 0f)]
    [InlineData(1f, 0f, 0f, true, 0f)]
    public void Level_Pushed_To_The_Device_Is_Source_Volume_Times_The_Group_Chain(float volume, float masterDb, float musicDb, bool mute, float expected)
    {
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output);
        AudioSystem audio = engine.GetSystem<AudioSystem>();
        var mixer = new AudioMixer();
        AudioMixerGroup master = mixer.AddGroup("Master");
        AudioMixerGroup music = mixer.AddGroup("Music", master);
        mixer.ExposeParameter("MasterVolume", master);
        mixer.ExposeParameter("MusicVolume", music);
        audio.Mixer = mixer;

        AudioSource source = AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(5f));
        source.OutputGroup = music;
        source.Volume = volume;
        source.Play();
        // The group levels and mute are set after Play, so the rows also cover changes made once
        // playback has begun.
        mixer.SetFloat("MasterVolume", masterDb);
        mixer.SetFloat("MusicVolume", musicDb);
        source.Mute = mute;
        engine.RunFrames(1);

        RecordingAudioOutput.Voice voice = Assert.Single(output.Sounding());
        Assert.Equal(expected, voice.Volume, 4);
        Assert.Equal(expected, source.EffectiveVolume, 4);
        // A level of 0 must not end playback: the muted and -80 dB rows still expect one unstopped
        // voice and a playing source.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_Source_Without_A_Group_Plays_Outside_The_Mixer()
    {
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output);
        // No mixer is assigned here, so this turns down the one the system already has. The source
        // has no OutputGroup, and its 0.8 must arrive unchanged.
        engine.GetSystem<AudioSystem>().Mixer.SetFloat("MasterVolume", -80f);
        AudioSource source = AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(5f));
        source.Volume = 0.8f;
        source.Play();
        engine.RunFrames(1);
        Assert.Equal(0.8f, Assert.Single(output.Sounding()).Volume, 4);
    }

    [Fact]
    public void A_Group_Named_In_Data_Is_Found_In_The_Systems_Mixer_And_A_Missing_One_Is_Reported()
    {
        var log = new MemoryLogSink();
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output, log: log);
        var mixer = new AudioMixer();
        mixer.AddGroup("Master");
        AudioMixerGroup sfx = mixer.AddGroup("SFX", volumeDb: -6.0206f);
        // The mixer is in place before a name is set, because OutputGroupName is resolved against
        // the system's mixer.
        engine.GetSystem<AudioSystem>().Mixer = mixer;

        AudioSource named = AudioTestEngines.AddSource(engine);
        named.OutputGroupName = "SFX";
        Assert.Same(sfx, named.OutputGroup);

        AudioSource missing = AudioTestEngines.AddSource(engine);
        missing.OutputGroupName = "Voices";
        Assert.Null(missing.OutputGroup);
        Assert.True(log.Contains("\"Voices\""));
    }

    [Fact]
    public void Mixer_Changes_And_Snapshot_Fades_Reach_Playing_Voices_Frame_By_Frame_On_Real_Time()
    {
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output, frameSeconds: 0.1);
        // With scaled time stopped, only real time can move the fade.
        engine.Time.TimeScale = 0f;
        var mixer = new AudioMixer();
        AudioMixerGroup master = mixer.AddGroup("Master");
        mixer.AddSnapshot("Default");
        mixer.AddSnapshot("Silent").SetVolumeDb(master, -80f);
        engine.GetSystem<AudioSystem>().Mixer = mixer;
        AudioSource source = AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(5f));
        source.OutputGroup = master;
        source.Loop = true;
        source.Play();
        engine.RunFrames(1);

        mixer.FindSnapshot("Silent")!.TransitionTo(1f);
        // Five frames of 0.1 s are half of the 1 s fade. The fade runs evenly in decibels from 0
        // to -80, so the midpoint is -40 dB, a gain of 0.01, and not half the gain.
        engine.RunFrames(5);
        RecordingAudioOutput.Voice voice = Assert.Single(output.Sounding());
        Assert.Equal(AudioMath.DecibelsToGain(-40f), voice.Volume, 4);
        engine.RunFrames(5);
        // The comparison is exact here: the end of the fade must give a true zero.
        Assert.Equal(0f, voice.Volume);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Listener_Volume_Scales_Everything_And_Only_The_First_Enabled_Listener_Counts()
    {
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output);
        AudioListener first = engine.CreateObject("Camera").AddComponent<AudioListener>();
        first.Volume = 0.5f;
        AudioListener second = engine.CreateObject("Other").AddComponent<AudioListener>();
        second.Volume = 0.1f;
        AudioSource source = AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(5f));
        source.Play();
        engine.RunFrames(1);
        Assert.Equal(0.5f, Assert.Single(output.Sounding()).Volume, 4);

        // Disabling the first listener hands the role to the second. The level goes from 0.5 to
        // 0.1; multiplying both listeners would have given 0.05 from the start.
        first.Enabled = false;
        engine.RunFrames(1);
        Assert.Equal(0.1f, Assert.Single(output.Sounding()).Volume, 4);
    }

    [Fact]
    public void Volume_And_Pitch_Changes_Reach_The_Device_On_The_Next_Frame()
    {
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output);
        AudioSource source = AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(5f));
        source.Play();
        engine.RunFrames(1);
        source.Volume = 0.3f;
        source.Pitch = 1.5f;
        engine.RunFrames(1);
        RecordingAudioOutput.Voice voice = Assert.Single(output.Sounding());
        Assert.Equal(0.3f, voice.Volume, 4);
        Assert.Equal(1.5f, voice.Pitch);
    }
}
