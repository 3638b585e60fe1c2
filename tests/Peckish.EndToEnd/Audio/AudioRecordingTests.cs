using System.Diagnostics;
using Perch.Audio;
using Perch.Core;
using Perch.Raylib;
using Xunit.Abstractions;

namespace Peckish.EndToEnd.Audio;

/// <summary>
/// Plays sounds through the real raylib device with ALSA's default output redirected into a FIFO, and measures
/// what came out. Needs a display (Xvfb) and libasound2; skips when the capture cannot be set up.
/// </summary>
[Collection(RaylibWindowCollection.NAME)]
public class AudioRecordingTests(ITestOutputHelper output)
{
    private const float TONE_HZ = 440f;
    private const float TONE_AMPLITUDE = 0.8f;
    private const float TONE_SECONDS = 0.6f;

    [SkippableFact]
    public void Played_Clips_Reach_The_Device_At_Their_Mixed_Level_And_Overlapping_One_Shots_Both_Sound()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run the tests under xvfb-run)");
        string config = Path.Combine(AppContext.BaseDirectory, "Audio", "asound-capture.conf");
        Assert.True(File.Exists(config), "the capture configuration was not copied next to the tests");
        using AlsaCapture? capture = AlsaCapture.TryStart(config, out string? reason);
        Skip.If(capture is null, reason);

        var device = new RaylibDevice(new RaylibDeviceOptions { Width = 320, Height = 240, IsMultisampled = false });
        if (!device.Audio.IsAvailable)
        {
            device.Dispose();
            Skip.If(true, "ALSA did not open the capture device");
        }

        var marks = new long[4];
        using (var engine = new Engine(new EngineOptions { Device = device }))
        {
            engine.Scenes.CreateScene("Recording");
            AudioSystem audio = engine.GetSystem<AudioSystem>();
            var mixer = new AudioMixer();
            mixer.AddGroup("Master");
            AudioMixerGroup effects = mixer.AddGroup("Effects", volumeDb: -6.0206f);
            audio.Mixer = mixer;

            AudioClip tone = Tone();
            AudioSource plain = engine.CreateObject("Plain").AddComponent<AudioSource>();
            plain.Volume = 0.5f;
            AudioSource routed = engine.CreateObject("Routed").AddComponent<AudioSource>();
            routed.Volume = 0.5f;
            routed.OutputGroup = effects;
            audio.Preload(tone);

            RunFor(engine, 0.4);
            marks[0] = capture!.FramesRecorded;
            plain.PlayOneShot(tone);
            RunFor(engine, 0.9);
            Assert.False(plain.IsPlaying);

            marks[1] = capture.FramesRecorded;
            plain.PlayOneShot(tone);
            plain.PlayOneShot(tone);
            Assert.Equal(2, plain.ActiveOneShotCount);
            RunFor(engine, 0.9);

            marks[2] = capture.FramesRecorded;
            routed.PlayOneShot(tone);
            RunFor(engine, 0.9);
            marks[3] = capture.FramesRecorded;
        }

        float[] left = capture.FinishLeftChannel(TimeSpan.FromSeconds(10));
        Assert.True(left.Length > marks[3], "the recording is shorter than the run");

        // The FIFO and the device's buffers hold a little sound ahead of the reader, so each tone is found in the
        // recording after its mark and measured from where it starts.
        long first = Onset(left, marks[0]);
        long second = Onset(left, marks[1]);
        long third = Onset(left, marks[2]);
        double before = Rms(left, marks[0] - AlsaCapture.SAMPLE_RATE / 4, first);
        double single = ToneRms(left, first);
        double pair = ToneRms(left, second);
        double throughGroup = ToneRms(left, third);
        double after = Rms(left, first + (long)((TONE_SECONDS + 0.05) * AlsaCapture.SAMPLE_RATE), second);
        double latency = (first - marks[0]) / (double)AlsaCapture.SAMPLE_RATE;
        string levels = $"latency {latency:F3} s, before {before:F4}, single {single:F4}, pair {pair:F4}, group {throughGroup:F4}, after {after:F4}";
        output.WriteLine(levels);
        Assert.True(latency < 0.5, "the first tone started late or never: " + levels);

        // A mono clip is spread over both channels at −3 dB: 0.8 × 0.5 amplitude is 0.283 RMS, 0.2 per channel.
        Assert.True(before < 0.001, "silence before the first sound: " + levels);
        Assert.True(single is > 0.17 and < 0.23, "single tone level: " + levels);
        Assert.True(after < 0.001, "the one-shot ended: " + levels);

        // Two one-shots of the same clip started together sound in phase: twice the level, not one replacing the other.
        Assert.True(pair / single is > 1.8 and < 2.2, "two one-shots together: " + levels);

        // The group at −6 dB halves the level.
        Assert.True(throughGroup / single is > 0.45 and < 0.55, "through the group: " + levels);
    }

    private static AudioClip Tone()
    {
        var samples = new float[(int)(TONE_SECONDS * AlsaCapture.SAMPLE_RATE)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = TONE_AMPLITUDE * MathF.Sin(2f * MathF.PI * TONE_HZ * i / AlsaCapture.SAMPLE_RATE);
        }

        return AudioClip.FromSamples("tone", samples, AlsaCapture.SAMPLE_RATE);
    }

    private static void RunFor(Engine engine, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            engine.Loop.Tick();
        }
    }

    // The middle of a tone, clear of its first moments and of its end.
    private static double ToneRms(float[] left, long onset) =>
        Rms(left, onset + (long)(0.1 * AlsaCapture.SAMPLE_RATE), onset + (long)(0.5 * AlsaCapture.SAMPLE_RATE));

    private static long Onset(float[] samples, long from)
    {
        for (long i = Math.Max(0, from); i < samples.Length; i++)
        {
            if (MathF.Abs(samples[i]) > 0.02f)
            {
                return i;
            }
        }

        return samples.Length;
    }

    private static double Rms(float[] samples, long from, long to)
    {
        from = Math.Max(0, from);
        to = Math.Min(samples.Length, to);
        double sum = 0;
        for (long i = from; i < to; i++)
        {
            sum += samples[i] * (double)samples[i];
        }

        return to > from ? Math.Sqrt(sum / (to - from)) : 0;
    }
}
