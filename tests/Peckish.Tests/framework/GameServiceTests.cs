namespace Peckish.Tests.Framework;

using Peckish.Framework;

public sealed class GameServiceTests : IDisposable
{
    private readonly GameHarness _game = new();
    private readonly List<string> _trace = [];

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FirstOutcome_Wins_AndOnlyItsEventIsRaised(bool victoryFirst)
    {
        StartInLevel();
        ServicesEvents.OnVictory += () => _trace.Add("Victory");
        ServicesEvents.OnDefeat += () => _trace.Add("Defeat");

        if (victoryFirst)
        {
            Services.Game.Victory();
            Services.Game.Defeat();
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
        Assert.False(Services.Input.Enabled);
    }

    [Fact]
    public void NextOnTheLastLevelScene_LoadsTheFirstLevelScene()
    {
        _game.WriteStoredLevel(14);
        StartInLevel();
        Assert.Equal(17, Services.Scene.BuildIndex);
        Services.Game.Victory();

        _game.Tap(Services.UI.Victory.NextButton);
        _game.TickUntilSettled();

        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.Equal(15, Services.Game.Level);
    }

    [Fact]
    public void VictoryThenRestart_ReplaysTheSameScene_WithTheLevelOneHigher()
    {
        StartInLevel();
        Services.Game.Victory();

        _game.Tap(Services.UI.Victory.RestartButton);
        _game.TickUntilSettled();

        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.Equal(2, Services.Game.Level);
        Assert.True(Services.UI.Game.SceneObject.ActiveSelf);
        Assert.False(Services.UI.Victory.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DefeatThenNext_PlaysTheNextScene_WithTheSameLevel()
    {
        StartInLevel();
        Services.Game.Defeat();

        _game.Tap(Services.UI.Defeat.NextButton);
        _game.TickUntilSettled();

        Assert.Equal(5, Services.Scene.BuildIndex);
        Assert.Equal(1, Services.Game.Level);
        Assert.False(Services.UI.Defeat.SceneObject.ActiveSelf);
    }

    [Fact]
    public void InputIsSwitchedBackOn_OnlyOnceTheChangeHasFinished()
    {
        StartInLevel();
        Services.Game.Defeat();
        Assert.False(Services.Input.Enabled);
        var inputAtInit = true;
        ServicesEvents.OnInit += () => inputAtInit = Services.Input.Enabled;

        _game.Tap(Services.UI.Defeat.RestartButton);
        _game.TickUntil(() => Services.Input.Enabled);

        Assert.False(inputAtInit);
        Assert.False(_game.IsFaderUp());
    }

    [Fact]
    public void RestartDuringPlay_ReloadsTheLevel_AndANewOutcomeCounts()
    {
        StartInLevel();
        _game.Tap(Services.UI.Game.RestartButton);
        _game.TickUntilSettled();
        ServicesEvents.OnDefeat += () => _trace.Add("Defeat");

        Services.Game.Defeat();

        Assert.Equal(["Defeat"], _trace);
        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
    }

    [Fact]
    public void RunStartedInALevelScene_BeginsTheLevel_InTheFirstFrame_WithTheStoredLevel()
    {
        _game.WriteStoredLevel(9);
        _game.Start(startScene: 4);

        _game.Tick();

        Assert.Equal(9, Services.Game.Level);
        Assert.True(Services.UI.Game.SceneObject.ActiveSelf);
        Assert.Equal(4, Services.Scene.BuildIndex);
    }

    [Fact]
    public void LastTargetRemoved_WinsTheLevel_ThroughTheLevelService()
    {
        StartInLevel();
        var foods = new List<Peckish.Gameplay.Food>();
        _game.Engine.FindAll(foods);
        Assert.NotEmpty(foods);
        foreach (var food in foods)
        {
            food.SceneObject.Destroy();
        }

        // The level's closing routine takes 0.3 s of game time before the outcome.
        _game.Tick(30);

        Assert.True(Services.UI.Victory.SceneObject.ActiveSelf);
    }

    private void StartInLevel()
    {
        _game.Start(startFromTitle: false);
        _game.TickUntilSettled();
    }
}
