/*
 * Tests health, death and the health bar, and how a player registers with the level. Each world
 * test builds a pigeon and runs one frame so that its components start, then changes health
 * directly or through Damage. Effects of a hit are read at once, while the removal of a dead
 * pigeon and the bar's new value are read one frame later. The bar's colour thresholds are also
 * tested on their own.
 */
using System.Numerics;
using Peckish.Gameplay;
using Peckish.Visuals;
using Perch.Core;
using Perch.Particles;
using Perch.Rendering;
using Perch.UI;

namespace Peckish.Tests.Gameplay;

public class StatsTests
{
    /// <summary>
    /// The enemy starts with 3 health. Hits of 2 go 3, 1, -1: two damage bursts of 10 and no death
    /// burst. Hits of 1 go 3, 2, 1, 0: two damage bursts, then the last hit shows the 30 death
    /// particles in place of a third.
    /// </summary>
    [Theory]
    [InlineData(2, 20, 0)]
    [InlineData(1, 20, 30)]
    public void Hits_Show_The_Death_Burst_Only_When_Health_Lands_Exactly_On_Zero(int hit, int damageParticles, int deathParticles)
    {
        using var world = new GameWorld();
        ParticleEmitter damage = world.Emitter("Damage", "EnemyDamageEffect");
        ParticleEmitter death = world.Emitter("Death", "EnemyDeathEffect");
        // The death step needs a camera shake in the scene; without it the enemy would stay at
        // zero health.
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
        // A pigeon out of health is still there until the next frame, even when its health went
        // below zero without a death burst.
        Assert.False(enemy.IsDestroyed);

        world.Frames(1);
        Assert.True(enemy.IsDestroyed);
        Assert.Contains("Enemy Dead...", world.Log.Lines);
        // The death also takes the enemy off the level's count of targets.
        Assert.Equal(0, world.Level!.TargetCount);
    }

    [Fact]
    public void A_Death_Checked_By_Several_Steps_Of_One_Frame_Happens_Once()
    {
        using var world = new GameWorld();
        world.Engine.CreateObject("Camera").AddComponent<CameraShakeProcessor>();
        EnemyAI enemy = world.Pigeon<EnemyAI>("Enemy", Vector3.Zero, "Enemy");
        world.Frames(1);

        // A slow frame runs several physics steps before the object is gone at the frame's end.
        enemy.stats!.health = 0;
        enemy.stats.CheckDeath();
        enemy.stats.CheckDeath();
        enemy.stats.CheckDeath();
        world.Frames(1);

        Assert.True(enemy.IsDestroyed);
        // Three checks in one frame must leave a single death line; a repeated death would log
        // again.
        Assert.Single(world.Log.Lines, line => line.Contains("Enemy Dead...", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each threshold belongs to the colour above it: 0.25 is already yellow and 0.45 already
    /// green.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "red")]
    [InlineData(0.25f, "yellow")]
    [InlineData(0.44f, "yellow")]
    [InlineData(0.45f, "green")]
    [InlineData(1f, "green")]
    public void Bar_Colour_Follows_The_Thresholds(float value, string colour)
    {
        Vector4 expected = colour switch
        {
            "red" => HealthBarColors.Red,
            "yellow" => HealthBarColors.Yellow,
            _ => HealthBarColors.Green,
        };

        Assert.Equal(expected, HealthBarColors.For(value));
    }

    [Theory]
    [InlineData(10, 10, "green")]
    [InlineData(4, 10, "yellow")]
    [InlineData(2, 10, "red")]
    public void Health_Bar_Is_Filled_By_Health_And_Its_Fill_Coloured_By_The_Value(int health, int max, string colour)
    {
        using var world = new GameWorld();
        EnemyAI enemy = world.Pigeon<EnemyAI>("Enemy", Vector3.Zero, "Enemy");
        // The full health is set before the first frame, so that the bar takes it as the maximum.
        // Lowering health to 4 afterwards then gives 4 / 10 = 0.4, which is yellow.
        enemy.stats!.health = max;
        SceneObject bar = world.Engine.CreateObject("Bar", enemy.Transform);
        bar.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        SceneObject fill = world.Engine.CreateObject("Fill", bar.Transform);
        Image image = fill.AddComponent<Image>();
        Slider slider = bar.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        bar.AddComponent<HealthBarHandler>();
        // The slider is linked before the first frame too, so it is in place when the components
        // start.
        enemy.stats.slider = slider;
        world.Frames(1);

        enemy.stats.health = health;
        world.Frames(1);

        Assert.Equal(health / (float)max, slider.Value, 0.0001f);
        Vector4 expected = colour == "green" ? HealthBarColors.Green : colour == "yellow" ? HealthBarColors.Yellow : HealthBarColors.Red;
        Assert.Equal(new Color(expected.X, expected.Y, expected.Z, expected.W), image.Color);
    }

    [Fact]
    public void Player_Registers_Itself_And_Its_Confetti_Not_As_A_Target()
    {
        using var world = new GameWorld();
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player");
        world.Frames(1);

        Assert.Same(player.SceneObject, world.Level!.Player);
        Assert.Equal("Confetti", world.Level.Confetti!.Name);
        Assert.False(world.Level.Confetti.ActiveSelf);
        // A player must not count as a target, unlike an enemy, whose death lowers that count.
        Assert.Equal(0, world.Level.TargetCount);
        Assert.Equal(3, player.stats!.MaxHealth);
    }
}
