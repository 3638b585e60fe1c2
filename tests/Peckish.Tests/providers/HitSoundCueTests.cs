/*
 * Checks that damage to a character's Stats is heard as one thump through its HitSoundCue, for the
 * player in one level and an enemy in another. The recorder is installed once the level has
 * settled, then a light hit and a fatal one are dealt.
 */
using Peckish.Gameplay;
using Perch.Core;
using Peckish.Providers;

namespace Peckish.Tests.AudioServices;

public sealed class HitSoundCueTests
{
    [Theory]
    [InlineData(4, false)]
    [InlineData(7, true)]
    public void A_Hit_Plays_One_Thump_Also_The_Killing_Blow(int buildIndex, bool onEnemy)
    {
        using var harness = new GameHarness();
        harness.Start(buildIndex);
        harness.TickUntilSettled();
        Stats stats = onEnemy
            ? harness.Engine.FindFirst<EnemyAI>()!.GetComponent<Stats>()!
            : harness.Engine.FindFirst<PlayerController>()!.GetComponent<Stats>()!;
        HitSoundCue cue = stats.GetComponentInChildren<HitSoundCue>()!;
        RecordingAudioService audio = RecordingAudioService.Install();

        stats.Damage(1);
        harness.Tick();
        Assert.Same(cue.hit, Assert.Single(audio.Effects));

        // The last point: the character is removed in the next physics step, after its thump.
        audio.Effects.Clear();
        stats.Damage(stats.health);
        harness.Tick(2);
        Assert.False(stats.IsAlive());
        // Death may bring other effects after the thump, so it must come first and appear once,
        // not be alone.
        Assert.Same(cue.hit, audio.Effects[0]);
        Assert.Single(audio.Effects, e => ReferenceEquals(e, cue.hit));
    }
}
