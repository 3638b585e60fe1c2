using Peckish.Gameplay;
using Perch.Particles;

namespace Peckish.Tests.Regression;

/// <summary>
/// A level opened straight from its build index (as `--scene N` does) loads the services scene after the level, so
/// the characters started before the hit effects existed and every hit logged that it had no emitter.
/// </summary>
public class LevelOpenedDirectlyTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(13)]
    public void A_Rival_Hit_In_A_Level_Opened_Directly_Shows_Its_Burst(int buildIndex)
    {
        using var game = new GameHarness();
        game.Start(buildIndex);
        game.TickUntilSettled();
        var characters = new List<Stats>();
        game.Engine.FindAll(characters);
        Stats rival = characters.First(s => s.CompareTag("Enemy"));

        rival.Damage(1);

        Assert.DoesNotContain(game.Log.Lines, l => l.Contains("has no emitter", StringComparison.Ordinal));
        var emitters = new List<ParticleEmitter>();
        game.Engine.FindAll(emitters);
        Assert.Contains(emitters, e => e.CompareTag(rival.damageEffectTag) && e.ParticleCount > 0);
    }
}
