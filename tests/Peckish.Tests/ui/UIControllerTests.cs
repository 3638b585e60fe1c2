/*
 * Starts the game with its real UI scene and checks which screens are active after loading and
 * after Init, and what the level caption says. The screens are reached through the static
 * Services, so Start has to come first.
 */
using Peckish.Framework;
using Peckish.UI;

namespace Peckish.Tests.UI;

public sealed class UIControllerTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void After_The_UI_Scene_Loads_All_Four_Screens_Are_Hidden_And_The_Cover_Is_Invisible()
    {
        // The UI scene file saves every screen as active.
        _game.Start();

        IUIController ui = Services.UI;
        Assert.False(ui.Title.SceneObject.ActiveSelf);
        Assert.False(ui.Game.SceneObject.ActiveSelf);
        Assert.False(ui.Victory.SceneObject.ActiveSelf);
        Assert.False(ui.Defeat.SceneObject.ActiveSelf);
        // The reward layer is not one of the four screens and stays active.
        Assert.True(ui.Reward.SceneObject.ActiveSelf);
        Assert.False(((TransitionController)ui.Transition).transitionImage.Enabled);
        Assert.NotNull(ui.Root);
    }

    [Theory]
    [InlineData(7, "PARK · LEVEL 7")]
    [InlineData(1, "PARK · LEVEL 1")]
    [InlineData(12345, "PARK · LEVEL 12345")]
    public void Level_Caption_Is_Written_On_Init_From_The_Stored_Level(int level, string caption)
    {
        // Stored before Start, because the caption is written from the saved level during Init.
        _game.WriteStoredLevel(level);
        _game.Start(startScene: 4);

        _game.Tick();

        Perch.UI.Text text = Services.UI.Game.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Perch.UI.Text>()!;
        Assert.Equal(caption, text.Value);
    }

    [Fact]
    public void Init_During_The_Victory_Screen_Hides_It_And_Leaves_Only_The_Game_Screen_And_The_Reward_Layer_As_It_Was()
    {
        _game.Start(startScene: 4);
        _game.Tick();
        Services.Game.Victory();
        // Switched off by hand, so that an Init which turned the layer on would show: it is
        // expected to change the screens and leave this alone.
        Services.UI.Reward.SceneObject.SetActive(false);

        Services.Game.Init();

        Assert.False(Services.UI.Victory.SceneObject.ActiveSelf);
        Assert.True(Services.UI.Game.SceneObject.ActiveSelf);
        Assert.False(Services.UI.Reward.SceneObject.ActiveSelf);
    }
}
