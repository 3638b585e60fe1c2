/*
 * Measures the managed memory allocated by a hundred audio frames and requires it to be zero. It
 * builds a busy scene of looping sources on two mixer groups, lets it settle, then counts while
 * one-shots, volume changes and a snapshot fade all go on.
 */
using Perch.Audio;
using Perch.Core;

namespace Perch.Tests.Audio;

/// <summary>
/// xUnit runs the tests of one collection one after another, not in parallel with each other.
/// </summary>
[Collection(SteadyAllocationCollection.NAME)]
public class AudioAllocationTests
{
    [Fact]
    public void Steady_Frames_With_Music_One_Shots_And_A_Fading_Mixer_Allocate_Nothing()
    {
        // The silent output allocates nothing itself, so whatever is counted is the engine's.
        Engine engine = AudioTestEngines.Create(new SilentAudioOutput(), frameSeconds: 1.0 / 60.0);
        AudioSystem audio = engine.GetSystem<AudioSystem>();
        var mixer = new AudioMixer();
        AudioMixerGroup master = mixer.AddGroup("Master");
        AudioMixerGroup music = mixer.AddGroup("Music", master);
        mixer.AddSnapshot("Low").SetVolumeDb(music, -20f);
        audio.Mixer = mixer;
        engine.CreateObject("Camera").AddComponent<AudioListener>();

        AudioClip loop = AudioTestEngines.Clip(1f, "loop");
        AudioClip pop = AudioTestEngines.Clip(0.05f, "pop");
        var sources = new List<AudioSource>();
        for (int i = 0; i < 20; i++)
        {
            AudioSource source = AudioTestEngines.AddSource(engine, loop);
            source.OutputGroup = i % 2 == 0 ? music : master;
            source.Loop = true;
            source.Play();
            sources.Add(source);
        }

        // Settling frames let first-use allocations happen before the count starts.
        engine.RunFrames(30);
        // Started before the baseline is read, so only the fade's per-frame work is counted, not
        // its setup.
        mixer.FindSnapshot("Low")!.TransitionTo(10f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++)
        {
            // Each source comes round every 20 frames, a third of a second, long after its
            // previous 0.05 s one-shot has ended.
            sources[frame % sources.Count].PlayOneShot(pop, 0.5f);
            sources[frame % sources.Count].Volume = (frame % 10) / 10f;
            engine.RunFrames(1);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The 100 frames last about 1.7 s of the 10 s fade, so this proves that the mixer was
        // still fading throughout the count.
        Assert.True(mixer.IsTransitioning);
    }
}
