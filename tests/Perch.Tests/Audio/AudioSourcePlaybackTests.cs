/*
 * Drives AudioSource through an engine whose output records each voice instead of sounding it. A
 * test starts sounds, runs frames so that the audio system can update volumes and retire finished
 * voices, then compares the source's own state with the recorded voices. Voice numbers start at 1,
 * so Voices[1] is the first sound started. Voices keeps stopped entries as well, while Sounding
 * lists those still going.
 */
using Perch.Audio;
using Perch.Core;

namespace Perch.Tests.Audio;

public class AudioSourcePlaybackTests
{
    /// <summary>
    /// Each one-shot has its own volume scale, multiplied by the source's: 0.8 × 0.5 = 0.4 and 0.8
    /// × 1 = 0.8.
    /// </summary>
    [Fact]
    public void Two_Overlapping_One_Shots_Both_Sound_And_Both_Are_Counted()
    {
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output);
        AudioClip peck = AudioTestEngines.Clip(0.2f, "peck");
        AudioSource source = AudioTestEngines.AddSource(engine);
        source.Volume = 0.8f;

        source.PlayOneShot(peck, 0.5f);
        engine.RunFrames(2);
        source.PlayOneShot(peck);
        engine.RunFrames(1);

        Assert.Equal(2, source.ActiveOneShotCount);
        Assert.True(source.IsPlaying);
        List<RecordingAudioOutput.Voice> sounding = output.Sounding();
        Assert.Equal(2, sounding.Count);
        Assert.Equal(0.4f, sounding[0].Volume, 4);
        Assert.Equal(0.8f, sounding[1].Volume, 4);
        // Both voices play the same clip, which must be handed to the output only once.
        Assert.Equal(1, output.ClipLoads);
    }

    /// <summary>
    /// Calling Play again replaces the main voice but leaves one-shots alone. Three voices were
    /// started in all; the first main one was stopped, so two still sound.
    /// </summary>
    [Fact]
    public void One_Shots_Overlap_The_Main_Sound_And_Play_Does_Not_Cut_Them()
    {
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output);
        AudioSource source = AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(1f, "music"));
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioTestEngines.Clip(0.5f, "pop"));
        source.Play();
        engine.RunFrames(1);

        Assert.Equal(1, source.ActiveOneShotCount);
        Assert.Equal(2, output.Sounding().Count);
        Assert.Equal(3, output.Voices.Count);
    }

    /// <summary>
    /// Pitch shortens or stretches the playing time: at 2 the 0.1 s clip lasts 0.05 s, so it plays
    /// after two counted frames (0.04 s) and is over after three (0.06 s). The frame counts stay
    /// off the exact end, where rounding would decide the result.
    /// </summary>
    [Theory]
    [InlineData(1f, 4, true)]
    [InlineData(1f, 6, false)]
    [InlineData(2f, 2, true)]
    [InlineData(2f, 3, false)]
    [InlineData(0.5f, 9, true)]
    [InlineData(0.5f, 11, false)]
    public void A_Sound_Ends_When_Its_Clip_Has_Played_At_Its_Pitch_And_Its_Voice_Is_Released(float pitch, int frames, bool isPlaying)
    {
        // 0.1 s clip, 0.02 s frames: the frame a sound starts in does not count against it.
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output, frameSeconds: 0.02);
        AudioSource source = AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(0.1f));
        source.Pitch = pitch;
        source.Play();
        // The extra frame is the one the sound starts in, which is not counted.
        engine.RunFrames(frames + 1);

        Assert.Equal(isPlaying, source.IsPlaying);
        Assert.Equal(isPlaying, !output.Voices[1].IsStopped);
    }

    /// <summary>
    /// This output claims to be playing until it is told to stop. After 8 frames, 7 of them
    /// counted, the 0.1 s clip is 0.04 s past its end and is kept; after 28 frames it is 0.44 s
    /// past, and the voice must be stopped regardless.
    /// </summary>
    [Fact]
    public void A_Device_Still_Draining_Its_Buffer_Keeps_The_Voice_A_Little_Longer_But_Not_Forever()
    {
        var output = new RecordingAudioOutput { IsPlayingUntilStopped = true };
        Engine engine = AudioTestEngines.Create(output, frameSeconds: 0.02);
        AudioSource source = AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(0.1f));
        source.Play();
        engine.RunFrames(8);
        Assert.True(source.IsPlaying);
        engine.RunFrames(20);
        Assert.False(source.IsPlaying);
        Assert.True(output.Voices[1].IsStopped);
    }

    /// <summary>
    /// A loop is not ended by its clip length. Stop acts at once, with no frame needed to release
    /// the voice.
    /// </summary>
    [Fact]
    public void A_Looping_Sound_Plays_Past_Its_Length_Until_Stopped()
    {
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output);
        AudioSource source = AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(0.1f));
        source.Loop = true;
        source.Play();
        engine.RunFrames(50);
        Assert.True(source.IsPlaying);
        Assert.True(output.Voices[1].IsLoop);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.True(output.Voices[1].IsStopped);
    }

    /// <summary>
    /// One short sound fills the first slot and long ones the rest. The next one-shot takes the
    /// slot of the sound with the least time left, 0.5 s against 2 s, and the total stays at the
    /// limit.
    /// </summary>
    [Fact]
    public void Beyond_The_One_Shot_Limit_The_Sound_Nearest_Its_End_Makes_Way()
    {
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output);
        AudioSource source = AudioTestEngines.AddSource(engine);
        source.PlayOneShot(AudioTestEngines.Clip(0.5f, "short"));
        // Starts at 1 because the short sound already holds one slot.
        for (int i = 1; i < AudioSource.MAX_ONE_SHOTS; i++)
        {
            source.PlayOneShot(AudioTestEngines.Clip(2f, "long"));
        }

        source.PlayOneShot(AudioTestEngines.Clip(2f, "extra"));
        Assert.Equal(AudioSource.MAX_ONE_SHOTS, source.ActiveOneShotCount);
        Assert.True(output.Voices[1].IsStopped);
        Assert.Equal(AudioSource.MAX_ONE_SHOTS, output.Sounding().Count);
    }

    /// <summary>
    /// Adding the source starts nothing by itself, even with the option set; the first frame does.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_On_Start_Starts_The_Clip_Before_The_First_Frame_Only_When_Set(bool playOnStart)
    {
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output);
        AudioSource source = AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(1f), playOnStart);
        Assert.False(source.IsPlaying);
        engine.RunFrames(1);
        Assert.Equal(playOnStart, source.IsPlaying);
    }

    /// <summary>One way a source is switched off, and how many warnings a later play then gives.</summary>
    public sealed record SwitchOff(string Name, Action<AudioSource> Apply, int WarningsOnPlay)
    {
        /// <summary>
        /// Gives the test runner a readable name for each case in place of the record's full
        /// printout.
        /// </summary>
        public override string ToString() => Name;
    }

    // A switched-off source plays nothing, and says so once; a destroyed one stays quiet.
    public static TheoryData<SwitchOff> SwitchOffs => new()
    {
        new SwitchOff("disable", source => source.Enabled = false, 1),
        new SwitchOff("deactivate", source => source.SceneObject.SetActive(false), 1),
        new SwitchOff("destroy", source => source.SceneObject.Destroy(), 0),
    };

    /// <summary>
    /// Disabling, deactivating and destroying must all silence the main sound and its one-shots and
    /// remove the source from the system.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void Switching_A_Source_Off_Stops_All_Its_Sounds(SwitchOff how)
    {
        var log = new MemoryLogSink();
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output, log: log);
        AudioSource source = AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(5f));
        source.Play();
        source.PlayOneShot(AudioTestEngines.Clip(5f));
        engine.RunFrames(1);
        Assert.Equal(2, output.Sounding().Count);

        how.Apply(source);

        // The checks come after a frame has run, so they hold for switch-offs that take effect at
        // once or during that frame.
        engine.RunFrames(1);
        Assert.Empty(output.Sounding());
        Assert.False(source.IsPlaying);
        Assert.Equal(0, engine.GetSystem<AudioSystem>().SourceCount);

        // Two refused calls follow, but the log may hold one warning at most, and none for a
        // destroyed source.
        source.Play();
        source.PlayOneShot(AudioTestEngines.Clip(1f));
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Sounding());
        int warnings = log.Lines.Count(l => l.Contains("is disabled or inactive", StringComparison.Ordinal));
        Assert.Equal(how.WarningsOnPlay, warnings);
    }

    /// <summary>
    /// Muting sets the volume of the voices to zero and leaves them running, so the sounds are
    /// still in progress when unmuted. The change reaches the voices on the next frame.
    /// </summary>
    [Fact]
    public void Muted_Sources_Keep_Playing_Silently()
    {
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output);
        AudioSource source = AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(5f));
        source.Mute = true;
        source.Play();
        source.PlayOneShot(AudioTestEngines.Clip(5f));
        engine.RunFrames(3);
        Assert.True(source.IsPlaying);
        Assert.All(output.Sounding(), v => Assert.Equal(0f, v.Volume));

        source.Mute = false;
        engine.RunFrames(1);
        Assert.All(output.Sounding(), v => Assert.Equal(1f, v.Volume));
    }

    /// <summary>
    /// The second call must stay quiet, so a script that calls Play each frame does not flood the
    /// log. No voice is even opened.
    /// </summary>
    [Fact]
    public void Play_Without_A_Clip_Warns_Once_And_Plays_Nothing()
    {
        var log = new MemoryLogSink();
        var output = new RecordingAudioOutput();
        Engine engine = AudioTestEngines.Create(output, log: log);
        AudioSource source = AudioTestEngines.AddSource(engine);
        source.Play();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Voices);
        Assert.Single(log.Lines, l => l.Contains("has no clip to play", StringComparison.Ordinal));
    }
}
