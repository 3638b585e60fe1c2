/*
 * Starts the real game with autoplay on and checks that the bot gets through title, victory and
 * defeat by firing the buttons' own click events. The test forces each result through
 * Services.Game, then lets RunUntil tick the engine until the expected scene and screen are up.
 * Static service state is reset before and after.
 */
using Peckish.Autoplay;
using Peckish.Framework;
using Perch.Core;

namespace Peckish.Tests.Autoplay;

public sealed class AutoplayBotTests : IDisposable
{
    private Engine? _engine;
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "peckish-autoplay-" + Guid.NewGuid().ToString("N"));

    public AutoplayBotTests() => GameHarness.ResetClassWideState();

    public void Dispose()
    {
        _engine?.Dispose();
        GameHarness.ResetClassWideState();
        Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void Bot_Taps_The_Title_Presses_Next_On_Victory_And_Restart_On_Defeat_Through_The_Real_Buttons()
    {
        _engine = PeckishGame.Create(
            new EngineOptions { ContentRoot = AppContext.BaseDirectory },
            new GameOptions { DataDir = _dataDir, Autoplay = true });
        var clicks = new List<string>();
        _engine.RunFrames(1);
        Services.UI.Title.tapToStartButton.OnClick += () => clicks.Add("title");
        Services.UI.Victory.nextButton.OnClick += () => clicks.Add("next");
        Services.UI.Defeat.restartButton.OnClick += () => clicks.Add("restart");

        RunUntil(() => Services.Scene.BuildIndex == 4 && Services.UI.Game.SceneObject.ActiveSelf);
        Services.Game.Victory();
        RunUntil(() => Services.Scene.BuildIndex == 5 && Services.UI.Game.SceneObject.ActiveSelf);
        Services.Game.Defeat();
        RunUntil(() => Services.UI.Game.SceneObject.ActiveSelf && Services.Input.Enabled);

        Assert.Equal(["title", "next", "restart"], clicks);
        Assert.Equal(5, Services.Scene.BuildIndex);
        Assert.Equal(2, Services.Game.Level);
        // Three clicks and three taps: the bot pressed nothing beyond the buttons listened to.
        Assert.Equal(3, _engine.GetSystem<AutoplayBot>().TapCount);
    }

    private void RunUntil(Func<bool> condition)
    {
        // Gives up after 2000 ticks, so a stuck bot fails the assertion below instead of hanging
        // the run; the 1 ms sleep lets real time and background threads move on between ticks.
        for (int i = 0; i < 2000 && !condition(); i++)
        {
            Thread.Sleep(1);
            _engine!.Loop.Tick();
        }

        Assert.True(condition());
    }
}
