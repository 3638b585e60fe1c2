/*
 * Builds the small setups that the audio tests share: an engine with a scene on an
 * AudioTestDevice, clips made from samples, and sources attached to new objects.
 */
using Perch.Audio;
using Perch.Core;

namespace Perch.Tests.Audio;

/// <summary>Engines and clips for the audio tests.</summary>
internal static class AudioTestEngines
{
    /// <summary>
    /// The scene is created here so that AddSource can be called on the engine straight away.
    /// </summary>
    public static Engine Create(IAudioOutput output, double frameSeconds = 0.02, MemoryLogSink? log = null, bool isHeadless = true)
    {
        var engine = new Engine(new EngineOptions
        {
            Device = new AudioTestDevice(output, frameSeconds, isHeadless),
            LogSinks = log is null ? [] : [log],
        });
        engine.Scenes.CreateScene("Test");
        return engine;
    }

    /// <summary>A mono clip of constant level lasting <paramref name="seconds"/> at 1000 frames a second.</summary>
    public static AudioClip Clip(float seconds, string name = "clip") =>
        AudioClip.FromSamples(name, Enumerable.Repeat(0.5f, (int)MathF.Round(seconds * 1000)).ToArray(), 1000);

    /// <summary>
    /// PlayOnStart is set to false unless asked for, so a test decides itself when playback begins.
    /// </summary>
    public static AudioSource AddSource(Engine engine, AudioClip? clip = null, bool playOnStart = false)
    {
        AudioSource source = engine.CreateObject("Source").AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnStart = playOnStart;
        return source;
    }
}
