using Peckish.Framework;

namespace Peckish.Tests.UI;

using Peckish.UI;

public sealed class UIControllerTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AfterTheUISceneLoads_AllFourScreensAreHidden_AndTheCoverIsInvisible()
    {
        // The UI scene file saves every screen as active.
        _game.Start();

        IUIController ui = Services.UI;
        Assert.False(ui.Title.SceneObject.ActiveSelf);
        Assert.False(ui.Game.SceneObject.ActiveSelf);
        Assert.False(ui.Victory.SceneObject.ActiveSelf);
        Assert.False(ui.Defeat.SceneObject.ActiveSelf);
        Assert.True(ui.Reward.SceneObject.ActiveSelf);
        Assert.False(((TransitionController)ui.Transition).TransitionImage.Enabled);
        Assert.NotNull(ui.Root);
    }

    [Theory]
    [InlineData(7, "LEVEL 7")]
    [InlineData(1, "LEVEL 1")]
    [InlineData(12345, "LEVEL 12345")]
    public void LevelCaption_IsWrittenOnInit_FromTheStoredLevel(int level, string caption)
    {
        _game.WriteStoredLevel(level);
        _game.Start(startScene: 4);

        _game.Tick();

        Perch.UI.Text text = Services.UI.Game.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Perch.UI.Text>()!;
        Assert.Equal(caption, text.Value);
    }

    [Fact]
    public void InitDuringTheVictoryScreen_HidesIt_AndLeavesOnlyTheGameScreen_AndTheRewardLayerAsItWas()
    {
        _game.Start(startScene: 4);
        _game.Tick();
        Services.Game.Victory();
        Services.UI.Reward.SceneObject.SetActive(false);

        Services.Game.Init();

        Assert.False(Services.UI.Victory.SceneObject.ActiveSelf);
        Assert.True(Services.UI.Game.SceneObject.ActiveSelf);
        Assert.False(Services.UI.Reward.SceneObject.ActiveSelf);
    }
}
