/*
 * Follows the sound of food being pecked, from Bread through its FoodSoundCue to the effects
 * source of the audio service. Most checks install a RecordingAudioService after the level has
 * settled, so its Effects list starts without the sounds of loading; it passes calls on to the
 * real service, reachable as Inner. Cues are heard after a tick, so each test pecks, ticks and
 * then reads the list.
 */
using Peckish.Gameplay;
using Peckish.Providers;
using Perch.Audio;
using Perch.Core;

namespace Peckish.Tests.AudioServices;

// The first level, opened directly, with the real audio service on the silent output; pecks are made by hand.
public sealed class FoodSoundCueTests : IDisposable
{
    private readonly GameHarness _harness = new();

    public FoodSoundCueTests()
    {
        _harness.Start(4);
        _harness.TickUntilSettled();
    }

    public void Dispose() => _harness.Dispose();

    private AudioSource Effects(RecordingAudioService audio) => audio.Inner.Sources[1];

    [Fact]
    public void Every_Accepted_Peck_Plays_One_Peck_And_The_Last_Peck_Plays_The_Pop()
    {
        Bread bread = _harness.Engine.FindFirst<Bread>()!;
        FoodSoundCue cue = bread.GetComponentInChildren<FoodSoundCue>()!;
        RecordingAudioService audio = RecordingAudioService.Install();
        // Read before the loop, because the pecks use the health up.
        int pecks = bread.health;

        for (int i = 0; i < pecks; i++)
        {
            audio.Effects.Clear();
            bread.Eat(1);
            _harness.Tick();
            Assert.Same(cue.peck, Assert.Single(audio.Effects));
            Assert.Equal(1, Effects(audio).ActiveOneShotCount);
            // Lets the cool-down pass, so the next peck is accepted, and lets the one-shot end, so
            // the next count is 1 again.
            _harness.Tick(30);
        }

        // The bread is used up now; the next peck clears it.
        audio.Effects.Clear();
        bread.Eat(1);
        _harness.Tick();
        Assert.False(bread.IsAlive());
        Assert.Same(cue.eaten, Assert.Single(audio.Effects));
        // Further frames must not repeat the pop for bread that is already gone.
        _harness.Tick(10);
        Assert.Same(cue.eaten, Assert.Single(audio.Effects));
    }

    [Fact]
    public void A_Peck_During_The_Cool_Down_Is_Not_Heard()
    {
        Bread bread = _harness.Engine.FindFirst<Bread>()!;
        RecordingAudioService audio = RecordingAudioService.Install();

        bread.Eat(1);
        // The second peck falls in the same frame and the third one frame later, both inside the
        // cool-down started by the first.
        bread.Eat(1);
        _harness.Tick();
        bread.Eat(1);
        _harness.Tick();

        Assert.Single(audio.Effects);
    }

    [Fact]
    public void Leaving_The_Level_Does_Not_Pop_The_Food_Still_On_It()
    {
        Bread bread = _harness.Engine.FindFirst<Bread>()!;
        FoodSoundCue cue = bread.GetComponentInChildren<FoodSoundCue>()!;
        RecordingAudioService audio = RecordingAudioService.Install();
        // Used-up bread is the state in which a peck would clear it with a pop, so this is the
        // case where removal by the level change could be mistaken for eating.
        bread.health = 0;
        _harness.Tick();
        audio.Effects.Clear();

        _harness.Tap(Peckish.Framework.Services.UI.Game.restartButton);
        _harness.TickUntil(() => !bread.IsAlive());
        _harness.TickUntilSettled();

        Assert.DoesNotContain(audio.Effects, e => ReferenceEquals(e, cue.eaten));
        // The one sound left is the click of the restart button itself.
        Assert.Equal(["click"], audio.Effects.Select(e => e.clips[0].Name));
    }

    [Fact]
    public void Hearing_A_Peck_Allocates_Nothing_Once_The_Clips_Are_Loaded()
    {
        Bread bread = _harness.Engine.FindFirst<Bread>()!;
        // Takes the real service without the recorder, so the recorder's own list cannot add to
        // the measurement.
        AudioSource effects = _harness.Engine.FindFirst<AudioService>()!.Sources[1];
        // Enough health to outlast the 40 single-point losses below.
        bread.health = 1000;

        // The level settles first (bodies come to rest and make their first contacts, a one-time cost).
        _harness.Tick(240);

        // Every clip of the entry has reached the device once, the first play's one-time cost.
        for (int i = 0; i < 20; i++)
        {
            bread.DecreaseHealth(1);
            _harness.Tick(2);
        }

        // The counter covers the current thread, the one that runs the ticks.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            bread.DecreaseHealth(1);
            _harness.Tick(2);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Silence would allocate nothing either, so the test also proves that sound was playing.
        Assert.True(effects.ActiveOneShotCount > 0);
        Assert.Equal(0L, allocated);
    }
}
