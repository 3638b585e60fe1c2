using System.Numerics;
using Peckish.Gameplay;
using Peckish.Visuals;
using Perch.Particles;

namespace Peckish.Tests.Gameplay;

public class StatsTests
{
    [Theory]
    [InlineData(2, 20, 0)]
    [InlineData(1, 20, 30)]
    public void Hits_ShowTheDeathBurst_OnlyWhenHealthLandsExactlyOnZero(int hit, int damageParticles, int deathParticles)
    {
        using var world = new GameWorld();
        ParticleEmitter damage = world.Emitter("Damage", "EnemyDamageEffect");
        ParticleEmitter death = world.Emitter("Death", "EnemyDeathEffect");
        world.Engine.CreateObject("Camera").AddComponent<CameraShakeProcessor>();
        EnemyAI enemy = world.Pigeon<EnemyAI>("Enemy", Vector3.Zero, "Enemy");
        Stats stats = enemy.stats!;
        stats.damageEffectTag = "EnemyDamageEffect";
        stats.deathEffectTag = "EnemyDeathEffect";
        stats.damageEffectAmount = 10;
        stats.deathEffectAmount = 30;
        world.Frames(1);

        int hits = 0;
        while (stats.health > 0)
        {
            stats.Damage(hit);
            hits++;
        }

        Assert.Equal(damageParticles, damage.ParticleCount);
        Assert.Equal(deathParticles, death.ParticleCount);
        Assert.False(enemy.IsDestroyed);

        world.Frames(1);
        Assert.True(enemy.IsDestroyed);
        Assert.Contains("Enemy Dead...", world.Log.Lines);
        Assert.Equal(0, world.Level!.TargetCount);
    }

    [Theory]
    [InlineData(0.2f, "red")]
    [InlineData(0.25f, "yellow")]
    [InlineData(0.44f, "yellow")]
    [InlineData(0.45f, "green")]
    [InlineData(1f, "green")]
    public void BarColour_FollowsTheThresholds(float value, string colour)
    {
        Vector4 expected = colour switch
        {
            "red" => HealthBarColors.Red,
            "yellow" => HealthBarColors.Yellow,
            _ => HealthBarColors.Green,
        };

        Assert.Equal(expected, HealthBarColors.For(value));
    }

    [Fact]
    public void Player_RegistersItselfAndItsConfetti_NotAsATarget()
    {
        using var world = new GameWorld();
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player");
        world.Frames(1);

        Assert.Same(player.SceneObject, world.Level!.Player);
        Assert.Equal("Confetti", world.Level.Confetti!.Name);
        Assert.False(world.Level.Confetti.ActiveSelf);
        Assert.Equal(0, world.Level.TargetCount);
        Assert.Equal(3, player.stats!.MaxHealth);
    }
}
