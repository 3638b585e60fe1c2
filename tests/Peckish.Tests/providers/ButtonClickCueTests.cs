using Peckish.Providers;

namespace Peckish.Tests.AudioServices;

public sealed class ButtonClickCueTests
{
    [Fact]
    public void Every_Button_Of_The_UI_Scene_Is_Heard_And_A_Tap_Plays_One_Click()
    {
        using var harness = new GameHarness();
        harness.Start();
        harness.TickUntil(() => Peckish.Framework.Services.UI.Title.SceneObject.ActiveSelf);
        ButtonClickCue cue = harness.Engine.FindFirst<ButtonClickCue>()!;

        // Tap to start, restart on the game screen, next and restart on each outcome screen; levels and settings on
        // the title, the pause panel's five, the settings panel's five, and back and the template cell of the
        // language list and the level select; the next-level and title buttons of the level-unavailable screen.
        Assert.Equal(24, cue.ButtonCount);
        RecordingAudioService audio = RecordingAudioService.Install();
        harness.Tap(Peckish.Framework.Services.UI.Title.tapToStartButton);

        Assert.Same(cue.click, Assert.Single(audio.Effects));
        Assert.Equal(1, audio.Inner.Sources[1].ActiveOneShotCount);
    }
}
