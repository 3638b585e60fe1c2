/*
 * Loads level scenes by build index through the game harness, runs 30 frames and compares what is
 * in the scene with the expected counts of food and enemies. A warning in the log fails the case
 * too, as does a missing player, joystick or camera shake.
 */
using Peckish.Framework;
using Peckish.Gameplay;
using Perch.Core;
using Perch.UI;
using Peckish.Visuals;

namespace Peckish.Tests.Content;

public class LevelContentTests
{
    [Theory]
    [InlineData(4, 5, 0)]
    [InlineData(5, 6, 0)]
    [InlineData(6, 8, 0)]
    [InlineData(7, 4, 1)]
    [InlineData(8, 5, 2)]
    [InlineData(9, 6, 1)]
    public void Level_Scene_Loads_Cleanly_With_Its_Food_Enemies_Player_Camera_And_Joystick(int buildIndex, int foods, int enemies)
    {
        using var game = new GameHarness();
        Engine engine = game.Start(buildIndex).Engine;
        engine.RunFrames(30);

        Assert.Empty(game.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        var found = new List<Food>();
        engine.FindAll(found);
        var enemyList = new List<EnemyAI>();
        engine.FindAll(enemyList);
        Assert.Equal(foods, found.Count);
        Assert.Equal(enemies, enemyList.Count);
        Assert.NotNull(engine.FindFirst<PlayerController>());
        Assert.NotNull(engine.FindFirst<Joystick>());
        Assert.NotNull(engine.FindFirst<CameraShakeProcessor>());
        ILevelService level = Peckish.Framework.Services.Level;
        // Food and enemies both count as targets: build index 8 has 5 + 2 = 7.
        Assert.Equal(foods + enemies, ((LevelService)level).TargetCount);
        Assert.NotNull(level.Player);
        Assert.NotNull(level.Cam);
    }
}
