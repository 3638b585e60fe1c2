/*
 * Checks how food wears down as it is pecked, first through the arithmetic of FoodStages and then
 * by calling Eat on several foods in a GameWorld. An accepted peck lowers health, throws crumbs,
 * makes the food hop and starts a cool-down during which further pecks are ignored. The tests
 * therefore run a frame before the first peck and let frames pass between pecks that should both
 * count.
 */
using System.Numerics;
using Peckish.Gameplay;
using Perch.Particles;

namespace Peckish.Tests.Gameplay;

public class FoodTests
{
    /// <summary>
    /// Three health points over three stages make one point per stage, so each peck moves on by
    /// one. A health below 0 has no stage left and gives -1.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    [InlineData(0, 2)]
    [InlineData(-1, -1)]
    public void Stage_Table_For_Health_Three_And_Three_Stages_Shows_The_Stage_Of_The_Health_Left(int health, int stage) =>
        Assert.Equal(stage, FoodStages.StageFor(health, 3, FoodStages.PointsPerStage(3, 3)));

    /// <summary>
    /// 5 / 2 is cut down to 2. With no stages there is nothing to divide by, so the whole maximum
    /// health counts as one stage.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2)]
    [InlineData(3, 3, 1)]
    [InlineData(4, 0, 4)]
    public void Points_Per_Stage_Truncates_And_Falls_Back_To_Max_Health(int maxHealth, int stages, int expected) =>
        Assert.Equal(expected, FoodStages.PointsPerStage(maxHealth, stages));

    [Fact]
    public void Pecks_Step_Through_The_Stages_And_The_Fourth_Accepted_Peck_Removes_Health_Three_Food()
    {
        using var world = new GameWorld();
        ParticleEmitter crumbs = world.Emitter("Crumbs", "Crumbs");
        Bread bread = world.Food<Bread>("Bread", Vector3.Zero);
        world.Frames(1);
        Assert.Equal(1, world.Level!.TargetCount);

        var shown = new List<string>();
        for (int peck = 0; peck < 3; peck++)
        {
            bread.Eat(1);
            // Writes the stages as digits, so "010" means that only the second one is showing.
            shown.Add(string.Join("", bread.states.Select(s => s.ActiveSelf ? "1" : "0")));
            // Ten frames let the cool-down run out; without them the next peck would be ignored.
            world.Frames(10);
        }

        Assert.Equal(["100", "010", "001"], shown);
        Assert.Equal(0, bread.health);
        Assert.Equal(3, world.Log.Lines.Count(l => l.Contains("Bread Jump")));

        // Health already stands at 0, and food is removed only when a peck takes it below that.
        bread.Eat(1);
        world.Frames(1);
        Assert.True(bread.IsDestroyed);
        Assert.Equal(0, world.Level.TargetCount);
        // Four accepted pecks at five crumbs each, the number that the next test finds after a
        // single one.
        Assert.Equal(20, crumbs.ParticleCount);
    }

    [Fact]
    public void Peck_During_The_Cool_Down_Changes_Nothing()
    {
        using var world = new GameWorld();
        ParticleEmitter crumbs = world.Emitter("Crumbs", "Crumbs");
        Donut donut = world.Food<Donut>("Donut", Vector3.Zero);
        donut.reloadTime = 1f;
        world.Frames(1);

        donut.Eat(1);
        world.Frames(2);
        // Read just before the second peck and compared with no frame in between, so gravity
        // cannot hide or imitate a second hop.
        Vector3 velocity = donut.rig!.Velocity;
        donut.Eat(1);

        Assert.Equal(2, donut.health);
        Assert.Equal(5, crumbs.ParticleCount);
        Assert.Equal(1, world.Log.Lines.Count(l => l.Contains("Bread Jump")));
        Assert.Equal(velocity, donut.rig.Velocity);
    }

    [Fact]
    public void Food_Without_Stages_Still_Counts_Down_And_Hops()
    {
        using var world = new GameWorld();
        world.Emitter("Crumbs", "Crumbs");
        Seed seed = world.Food<Seed>("Seed", Vector3.Zero, health: 2, stages: 0);
        world.Frames(1);
        // Without stages the points per stage fall back to the maximum health, here 2.
        Assert.Equal(2, seed.statePoints);

        seed.Eat(1);
        world.Frames(1);

        Assert.Equal(1, seed.health);
        Assert.True(seed.rig!.Velocity.Y > 0f);
    }

    [Fact]
    public void Food_Without_An_Emitter_Ignores_Pecks_And_Stays_Ready()
    {
        using var world = new GameWorld();
        Pizza pizza = world.Food<Pizza>("Pizza", Vector3.Zero);
        // No emitter exists in this world, and the tag names none. The refused peck must not start
        // the cool-down either, which is why reloaded is checked.
        pizza.tag = "Nothing";
        world.Frames(1);

        pizza.Eat(1);

        Assert.Equal(3, pizza.health);
        Assert.True(pizza.reloaded);
    }
}
