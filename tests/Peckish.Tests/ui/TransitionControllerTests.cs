/*
 * Checks the screen cover that fades an image in and out, using the fader of the running game.
 * StartFader boots the game, waits for it to settle and hands over a fader that is transparent and
 * disabled. The tests then start Show as a routine or call Transition, step frames of 0.02 seconds
 * and read the image's alpha and Enabled flag.
 */
using Peckish.Framework;
using Peckish.UI;
using Perch.Core;

namespace Peckish.Tests.UI;

public sealed class TransitionControllerTests : IDisposable
{
    private readonly GameHarness _game = new(frameSeconds: 0.02);

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Quarter_Second_Fade_At_Fifty_Fps_Takes_13_Steps_Whatever_The_Time_Scale(float timeScale)
    {
        TransitionController fader = StartFader();
        _game.Engine.Time.TimeScale = timeScale;
        var alphas = new List<float>();

        Routine show = fader.StartRoutine(fader.Show(true, 0.25f));
        // The first step is taken as soon as the routine starts, so this reading and twelve ticks
        // make 13 values.
        alphas.Add(fader.transitionImage.Color.A);
        for (int frame = 1; frame <= 12; frame++)
        {
            _game.Tick();
            alphas.Add(fader.transitionImage.Color.A);
        }

        // A frame is 0.02 / 0.25 = 0.08 of the fade: step 12 gives 0.96 and step 13 would give
        // 1.04, so it is capped at 1.
        float[] expected = [.. Enumerable.Range(1, 13).Select(step => Math.Min(1f, step * 0.08f))];
        Assert.Equal(expected, alphas, (a, b) => Math.Abs(a - b) < 1e-4f);
        Assert.False(show.IsDone);
        _game.Tick(2);
        Assert.True(show.IsDone);
        Assert.True(fader.transitionImage.Enabled);
        Assert.Equal(1f, fader.transitionImage.Color.A);
    }

    [Fact]
    public void Uncover_While_Already_Transparent_Still_Lasts_The_Full_Duration_Then_Disables_The_Image()
    {
        TransitionController fader = StartFader();
        fader.transitionImage.Enabled = true;
        double startedAt = _game.Engine.Time.UnscaledTimeAsDouble;

        Routine hide = fader.StartRoutine(fader.Show(false, 0.25f));
        _game.TickUntil(() => hide.IsDone);

        // Up to three frames of 0.02 seconds are allowed on top.
        Assert.InRange(_game.Engine.Time.UnscaledTimeAsDouble - startedAt, 0.25, 0.25 + 0.06);
        Assert.False(fader.transitionImage.Enabled);
        Assert.Equal(0f, fader.transitionImage.Color.A);
    }

    [Fact]
    public void Transition_With_No_Callback_Fades_In_And_Out_And_Disables_The_Image()
    {
        TransitionController fader = StartFader();
        var peak = 0f;

        fader.Transition(null, 0.1f);
        // The stop condition also records the alpha each time it is checked.
        _game.TickUntil(() =>
        {
            peak = Math.Max(peak, fader.transitionImage.Color.A);
            return !fader.transitionImage.Enabled;
        });

        Assert.Equal(1f, peak);
        Assert.Equal(0f, fader.transitionImage.Color.A);
    }

    [Fact]
    public void Transition_Runs_Its_Callback_While_The_Screen_Is_Covered()
    {
        TransitionController fader = StartFader();
        // No alpha is negative, so a -1 left over means the callback did not run.
        var alphaAtCallback = -1f;

        fader.Transition(() => alphaAtCallback = fader.transitionImage.Color.A, 0.1f);
        _game.TickUntil(() => !fader.transitionImage.Enabled);

        Assert.Equal(1f, alphaAtCallback);
    }

    private TransitionController StartFader()
    {
        _game.Start(startScene: 4);
        // Without settling, a cover still busy from start-up could fail the checks below.
        _game.TickUntilSettled();
        var fader = (TransitionController)Services.UI.Transition;
        Assert.False(fader.transitionImage.Enabled);
        Assert.Equal(0f, fader.transitionImage.Color.A);
        Assert.Equal(0.0627f, fader.transitionImage.Color.R, 3);
        return fader;
    }
}
