namespace Peckish.Tests.Framework;

using Peckish.Framework;

public sealed class BootTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(null, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(3, 6)]
    [InlineData(6, 9)]
    [InlineData(8, 11)]
    [InlineData(9, 12)]
    [InlineData(14, 17)]
    [InlineData(15, 4)]
    public void WithoutTheTitle_TheStoredLevelOpens_ItsCyclicLevelScene(int? storedLevel, int expectedBuildIndex)
    {
        if (storedLevel is int level)
        {
            _game.WriteStoredLevel(level);
        }

        _game.Start(startFromTitle: false);
        _game.TickUntilSettled();

        Assert.Equal(expectedBuildIndex, Services.Scene.BuildIndex);
        Assert.Null(_game.Engine.Scenes.GetSceneByBuildIndex(EngineConstants.TITLE_LEVEL_INDEX));
        Assert.False(Services.UI.Title.SceneObject.ActiveSelf);
        Assert.True(Services.UI.Game.SceneObject.ActiveSelf);
        Assert.Equal(storedLevel ?? 1, Services.Game.Level);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void StoredLevelBelowOne_FromAHandEditedFile_StartsAtTheFirstLevelScene(int storedLevel)
    {
        _game.WriteStoredLevel(storedLevel);
        _game.Start(startFromTitle: false);
        _game.TickUntilSettled();

        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.Equal(4, _game.Engine.Scenes.LoadedSceneCount);
    }

    [Fact]
    public void FreshInstall_StartsLevelOne_AtTheFirstLevelScene()
    {
        _game.Start(startFromTitle: false);
        _game.TickUntilSettled();

        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.Equal(1, Services.Game.Level);
    }

    [Fact]
    public void TitleScreen_IsShown_OnlyAfterTheTitleSceneLoaded_AndTheFadeEnded()
    {
        _game.Start();
        var shownWhileLoadingOrFading = false;
        _game.TickUntil(() =>
        {
            bool shown = Services.UI.Title.SceneObject.ActiveSelf;
            shownWhileLoadingOrFading |= shown && (Services.Scene.BuildIndex != EngineConstants.TITLE_LEVEL_INDEX || _game.IsFaderUp());
            return shown;
        });

        Assert.False(shownWhileLoadingOrFading, string.Join("\n", _game.Log.Lines));
        Assert.Equal(EngineConstants.TITLE_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.Null(_game.Engine.Scenes.GetSceneByBuildIndex(EngineConstants.START_LEVEL_INDEX));
    }

    [Fact]
    public void OneTapOnTheTitle_StartsTheStoredLevel_AndHidesTheTitle()
    {
        _game.WriteStoredLevel(2);
        _game.Start();
        _game.TickUntil(() => Services.UI.Title.SceneObject.ActiveSelf);

        _game.Tap(Services.UI.Title.TapToStartButton);
        _game.TickUntil(() => Services.Scene.BuildIndex == 5 && !_game.IsFaderUp());

        Assert.False(Services.UI.Title.SceneObject.ActiveSelf);
        Assert.True(Services.UI.Game.SceneObject.ActiveSelf);
        Assert.Null(_game.Engine.Scenes.GetSceneByBuildIndex(EngineConstants.TITLE_LEVEL_INDEX));
        Assert.Equal(2, Services.Game.Level);
    }

    [Fact]
    public void EachVictory_AddsOneToTheStoredLevel_AndSavesAtOnce()
    {
        _game.WriteStoredLevel(7);
        _game.Start(startFromTitle: false);
        _game.TickUntilSettled();

        Services.Game.Victory();

        Dictionary<string, object?> saved = Perch.Persistence.KeyValueFile.Load(Path.Combine(_game.DataDir, "storage.dat"));
        Assert.Equal(8, saved["Level"]);
        Assert.Equal(8, Services.Storage.Get("Level", 1));
    }
}
