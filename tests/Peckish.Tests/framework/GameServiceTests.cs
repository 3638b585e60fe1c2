/*
 * Plays whole levels through the harness and checks how GameService handles outcomes and the
 * buttons that follow them. Most tests call StartInLevel, cause a victory or defeat, tap a button
 * on the screen that appears and tick until the change has settled. Two numbers must be kept apart
 * here: the scene's build index, which Next moves on, and the stored level, which a victory
 * raises.
 */
using Peckish.Framework;

namespace Peckish.Tests.Framework;

public sealed class GameServiceTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly List<string> _trace = [];

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void First_Outcome_Wins_And_Only_Its_Event_Is_Raised(bool victoryFirst)
    {
        StartInLevel();
        ServicesEvents.OnVictory += () => _trace.Add("Victory");
        ServicesEvents.OnDefeat += () => _trace.Add("Defeat");

        if (victoryFirst)
        {
            Services.Game.Victory();
            Services.Game.Defeat();
            // The repeated victory checks that the winning outcome is not raised twice either; the
            // trace must hold a single entry.
            Services.Game.Victory();
        }
        else
        {
            Services.Game.Defeat();
            Services.Game.Victory();
        }

        Assert.Equal([victoryFirst ? "Victory" : "Defeat"], _trace);
        Assert.False(Services.UI.Game.SceneObject.ActiveSelf);
        Assert.Equal(victoryFirst, Services.UI.Victory.SceneObject.ActiveSelf);
        Assert.Equal(!victoryFirst, Services.UI.Defeat.SceneObject.ActiveSelf);
        // Input goes off with the outcome and stays off until a change of scene has finished.
        Assert.False(Services.Input.Enabled);
    }

    [Fact]
    public void Next_On_The_Last_Level_Scene_Loads_The_First_Level_Scene()
    {
        _game.WriteStoredLevel(30);
        StartInLevel();
        // Level 30 sits in scene 33, the last one, so Next has to wrap to the first level scene
        // while the level number goes on to 31.
        Assert.Equal(33, Services.Scene.BuildIndex);
        Services.Game.Victory();

        _game.Tap(Services.UI.Victory.nextButton);
        _game.TickUntilSettled();

        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.Equal(31, Services.Game.Level);
    }

    [Fact]
    public void Victory_Then_Restart_Replays_The_Same_Scene_With_The_Level_One_Higher()
    {
        StartInLevel();
        Services.Game.Victory();

        _game.Tap(Services.UI.Victory.restartButton);
        _game.TickUntilSettled();

        // The level number is now 2, which a fresh boot would open in scene 5, but Restart reloads
        // the scene being played and does not work it out from the number.
        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.Equal(2, Services.Game.Level);
        Assert.True(Services.UI.Game.SceneObject.ActiveSelf);
        Assert.False(Services.UI.Victory.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Defeat_Then_Next_Plays_The_Next_Scene_With_The_Same_Level()
    {
        StartInLevel();
        Services.Game.Defeat();

        _game.Tap(Services.UI.Defeat.nextButton);
        _game.TickUntilSettled();

        // Next goes by the current scene, 4 to 5, though a defeat leaves the level at 1.
        Assert.Equal(5, Services.Scene.BuildIndex);
        Assert.Equal(1, Services.Game.Level);
        Assert.False(Services.UI.Defeat.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Input_Is_Switched_Back_On_Only_Once_The_Change_Has_Finished()
    {
        StartInLevel();
        Services.Game.Defeat();
        Assert.False(Services.Input.Enabled);
        // Starts as true so that the check below also fails if OnInit is never raised.
        var inputAtInit = true;
        ServicesEvents.OnInit += () => inputAtInit = Services.Input.Enabled;

        _game.Tap(Services.UI.Defeat.restartButton);
        _game.TickUntil(() => Services.Input.Enabled);

        Assert.False(inputAtInit);
        // Read in the same frame in which input came back, so input must not return before the
        // fader is down.
        Assert.False(_game.IsFaderUp());
    }

    [Fact]
    public void Restart_During_Play_Reloads_The_Level_And_A_New_Outcome_Counts()
    {
        StartInLevel();
        _game.Tap(Services.UI.Game.restartButton);
        _game.TickUntilSettled();
        ServicesEvents.OnDefeat += () => _trace.Add("Defeat");

        // No outcome was reached before the restart, so this one must be accepted as the first of
        // the reloaded level.
        Services.Game.Defeat();

        Assert.Equal(["Defeat"], _trace);
        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
    }

    [Fact]
    public void Run_Started_In_A_Level_Scene_Begins_The_Level_In_The_First_Frame_With_The_Stored_Level()
    {
        _game.WriteStoredLevel(9);
        _game.Start(startScene: 4);

        _game.Tick();

        Assert.Equal(9, Services.Game.Level);
        Assert.True(Services.UI.Game.SceneObject.ActiveSelf);
        // The scene the run started in is kept, although stored level 9 would otherwise open scene
        // 12.
        Assert.Equal(4, Services.Scene.BuildIndex);
    }

    [Fact]
    public void Last_Target_Removed_Wins_The_Level_Through_The_Level_Service()
    {
        StartInLevel();
        var foods = new List<Peckish.Gameplay.Food>();
        _game.Engine.FindAll(foods);
        Assert.NotEmpty(foods);
        // The foods are gathered into a list first, so destroying them does not disturb the search
        // that found them.
        foreach (var food in foods)
        {
            food.SceneObject.Destroy();
        }

        // The level's closing routine takes 0.3 s of game time before the outcome.
        _game.Tick(30);

        Assert.True(Services.UI.Victory.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Skips the title and waits for the level to settle. A test that needs another level must
    /// write it before this call; otherwise it is level 1 in scene 4.
    /// </summary>
    private void StartInLevel()
    {
        _game.Start(startFromTitle: false);
        _game.TickUntilSettled();
    }
}
