/*
 * Checks what the player gets when a level scene cannot be built: a screen with one button back to
 * the title and one on to the next level. The test provokes the failure twice in one running game,
 * because a button press leaves the screen, and follows a different button after each failure.
 */
using Peckish.Framework;
using Peckish.UI;

namespace Peckish.Tests.UI;

public sealed class LevelUnavailableUITests : IDisposable
{
    private readonly GameHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    [Fact]
    public void A_Level_That_Does_Not_Load_Shows_The_Screen_And_Both_Buttons_Lead_On()
    {
        _harness.Start();
        _harness.TickUntil(() => Services.UI.Title.SceneObject.ActiveSelf && !_harness.IsFaderUp());
        LevelUnavailableUI screen = LevelUnavailableUI.Current!;
        Assert.False(screen.IsShown);

        FailALevelLoad(screen);
        Assert.False(Services.UI.Title.SceneObject.ActiveSelf);
        Assert.Contains(_harness.Log.Lines, l => l.Contains("LEVEL: scene 99 could not be built", StringComparison.Ordinal));

        _harness.Tap(screen.TitleButton);
        _harness.TickUntil(() => Services.UI.Title.SceneObject.ActiveSelf && !_harness.IsFaderUp());
        Assert.False(screen.IsShown);
        Assert.Equal(EngineConstants.TITLE_LEVEL_INDEX, Services.Scene.BuildIndex);

        // Past the end of the build the next level wraps to the first one.
        FailALevelLoad(screen);
        _harness.Tap(screen.NextButton);
        _harness.TickUntil(() => Services.UI.Game.SceneObject.ActiveSelf && !_harness.IsFaderUp());
        Assert.False(screen.IsShown);
        Assert.Equal(EngineConstants.START_LEVEL_INDEX, Services.Scene.BuildIndex);
        Assert.True(Services.Input.Enabled);
    }

    /// <summary>
    /// LoadScene gives a routine that advances with the ticks, so the screen itself runs it. Index
    /// 99 is past the end of the build, hence the failure. The wait also covers the fader, so the
    /// caller's tap comes when the screen is in view.
    /// </summary>
    private void FailALevelLoad(LevelUnavailableUI screen)
    {
        screen.StartRoutine(Services.Scene.LoadScene(99, true));
        _harness.TickUntil(() => screen.IsShown && !_harness.IsFaderUp());
    }
}
