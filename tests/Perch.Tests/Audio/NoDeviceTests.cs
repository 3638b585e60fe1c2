/*
 * Covers playback when nothing can be heard: a headless run, a windowed device with a silent
 * output, and an output that refuses clips. Without a device voice to ask, a source must keep its
 * own time and report that it plays until the clip's length has passed. Frames last 0.02 s and
 * clips 0.1 s, so a clip ends after about five frames. The tests also fix how often the missing
 * device is logged and how often a refused clip is loaded.
 */
using Perch.Audio;
using Perch.Core;

namespace Perch.Tests.Audio;

public class NoDeviceTests
{
    [Fact]
    public void Headless_Run_Is_Silent_Says_So_Once_And_Sources_Still_Report_Playing()
    {
        var log = new MemoryLogSink();
        var engine = new Engine(new EngineOptions { Device = new HeadlessDevice(0.02), LogSinks = [log] });
        engine.Scenes.CreateScene("Test");
        AudioClip clip = AudioTestEngines.Clip(0.1f);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 5; i++)
        {
            AudioSource source = AudioTestEngines.AddSource(engine, clip, playOnStart: true);
            sources.Add(source);
        }

        engine.RunFrames(1);
        // Two overlapping one-shots of the same clip are counted separately, on top of the
        // source's own playback.
        sources[0].PlayOneShot(clip);
        sources[0].PlayOneShot(clip);
        Assert.All(sources, s => Assert.True(s.IsPlaying));
        Assert.Equal(2, sources[0].ActiveOneShotCount);
        Assert.False(engine.GetSystem<AudioSystem>().IsAvailable);

        // Twenty frames are 0.4 s, well past the 0.1 s clip. Five sources and two one-shots have
        // played by then, yet the log must hold a single line about the device.
        engine.RunFrames(20);
        Assert.All(sources, s => Assert.False(s.IsPlaying));
        Assert.Single(log.Lines, l => l.Contains("no audio device", StringComparison.Ordinal));
    }

    [Fact]
    public void A_Windowed_Device_Without_Sound_Leaves_The_Line_To_The_Backend()
    {
        var log = new MemoryLogSink();
        Engine engine = AudioTestEngines.Create(new SilentAudioOutput(), log: log, isHeadless: false);
        AudioTestEngines.AddSource(engine, AudioTestEngines.Clip(0.1f)).Play();
        engine.RunFrames(3);
        Assert.DoesNotContain(log.Lines, l => l.Contains("no audio device", StringComparison.Ordinal));
    }

    [Fact]
    public void A_Clip_The_Device_Refuses_Still_Keeps_Time_And_Is_Not_Retried()
    {
        var output = new RefusingOutput();
        Engine engine = AudioTestEngines.Create(output);
        AudioClip clip = AudioTestEngines.Clip(0.1f);
        AudioSource source = AudioTestEngines.AddSource(engine, clip);
        source.Play();
        // The second Play meets a clip that was already refused, so Loads must stay at 1.
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(1, output.Loads);
        engine.RunFrames(10);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Reports itself available but returns 0, the refusal, from both LoadClip overloads. Calls
    /// that need a loaded clip or a voice throw, so the test fails if the audio system goes on to
    /// play, adjust, poll or unload something it never got.
    /// </summary>
    private sealed class RefusingOutput : IAudioOutput
    {
        public int Loads { get; private set; }

        public bool IsAvailable => true;

        public float MasterVolume { get; set; }

        public int LoadClip(string path)
        {
            Loads++;
            return 0;
        }

        public int LoadClip(ReadOnlySpan<float> samples, int sampleRate, int channels)
        {
            Loads++;
            return 0;
        }

        public float GetClipSeconds(int clipId) => 0f;

        public void UnloadClip(int clipId) => throw new InvalidOperationException("nothing was loaded");

        public int Play(int clipId, float volume, float pitch, bool loop) => throw new InvalidOperationException("no clip to play");

        public void Stop(int voiceId) => throw new InvalidOperationException("no voice to stop");

        public void SetVolume(int voiceId, float volume) => throw new InvalidOperationException("no voice");

        public void SetPitch(int voiceId, float pitch) => throw new InvalidOperationException("no voice");

        public bool IsPlaying(int voiceId) => throw new InvalidOperationException("no voice");

        public void Update()
        {
        }
    }
}
