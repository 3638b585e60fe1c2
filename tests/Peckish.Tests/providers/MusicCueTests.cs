/*
 * Follows the looping music through the title, a level, an outcome and the level after it. The
 * music is read from source 0 of the real service, while a recorder installed before the outcome
 * captures the jingle and counts the music stops. AssertMusicPlaying is used both for the first
 * start and for the return, so the same conditions must hold again after the fade.
 */
using Peckish.Framework;
using Peckish.Providers;
using Perch.Audio;

namespace Peckish.Tests.AudioServices;

public sealed class MusicCueTests
{
    private static AudioSource MusicSource(GameHarness harness) => harness.Engine.FindFirst<AudioService>()!.Sources[0];

    private static void AssertMusicPlaying(GameHarness harness)
    {
        AudioSource music = MusicSource(harness);
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Assert.Equal("music-bed", music.Clip!.Name);
        Assert.InRange(music.Volume, 0.1f, 0.6f);
        // The fade works on the group's gain, not on the source volume, so a full gain shows that
        // the group has been turned up again.
        Assert.Equal(1f, music.OutputGroup!.EffectiveGain, 3);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(4)]
    public void The_Music_Bed_Loops_Softly_In_The_Title_And_In_A_Level(int? startScene)
    {
        using var harness = new GameHarness();
        harness.Start(startScene);
        harness.TickUntilSettled();
        harness.Tick(60);

        // A null start scene means the title.
        Assert.Equal(startScene ?? EngineConstants.TITLE_LEVEL_INDEX, Peckish.Framework.Services.Scene.BuildIndex);
        AssertMusicPlaying(harness);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_Outcome_Plays_Its_Jingle_Fades_And_Stops_The_Music_And_The_Next_Level_Brings_It_Back(bool isVictory)
    {
        using var harness = new GameHarness();
        harness.Start(4);
        harness.TickUntilSettled();
        OutcomeJingleCue jingles = harness.Engine.FindFirst<OutcomeJingleCue>()!;
        RecordingAudioService audio = RecordingAudioService.Install();

        if (isVictory)
        {
            Peckish.Framework.Services.Game.Victory();
        }
        else
        {
            Peckish.Framework.Services.Game.Defeat();
        }

        harness.Tick();
        AudioServiceData expected = isVictory ? jingles.victory : jingles.defeat;
        // The jingle plays as an effect on source 1, which keeps it clear of the music fade.
        Assert.Same(expected, Assert.Single(audio.Effects));
        Assert.Equal(isVictory ? "victory" : "defeat", expected.clips[0].Name);
        Assert.Equal(1, audio.Inner.Sources[1].ActiveOneShotCount);

        // The fade is on real time: 0.4 s, then the music stops for good.
        harness.Tick(60);
        Assert.Equal(1, audio.MusicStops);
        Assert.False(MusicSource(harness).IsPlaying);
        // The group stays turned down after the stop, so the next level has to restore the gain as
        // well as start the clip.
        Assert.True(MusicSource(harness).OutputGroup!.EffectiveGain < 0.01f);

        Perch.UI.Button next = isVictory ? Peckish.Framework.Services.UI.Victory.nextButton : Peckish.Framework.Services.UI.Defeat.nextButton;
        harness.Tap(next);
        harness.TickUntilSettled();
        AssertMusicPlaying(harness);
    }
}
