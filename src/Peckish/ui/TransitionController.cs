using System.Collections;
using Peckish.Framework;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// The full-screen fader: drives the cover image's alpha over real time, so fades keep their speed whatever the
/// time scale. While enabled the image also catches every click, so nothing can be tapped mid-change.
/// </summary>
/// <remarks>Fades run on this component; a second fade started during one runs alongside it, the later writer
/// winning each frame. Main thread only.</remarks>
public sealed class TransitionController : Perch.Core.Component, ITransitionController
{
    /// <summary>The full-screen cover; its colour is set in the scene, the code changes only alpha and enabled.</summary>
    [Designer]
    public Image transitionImage = null!;

    /// <summary>
    /// True while <paramref name="fader"/> is a live fader whose cover is up (fading or shown): a tap then lands on
    /// the cover, not on the screen below.
    /// </summary>
    public static bool IsCoverUp(ITransitionController? fader) =>
        fader is TransitionController controller && Perch.Core.ObjectExtensions.IsAlive(controller)
            && Perch.Core.ObjectExtensions.IsAlive(controller.transitionImage) && controller.transitionImage.Enabled;

    /// <inheritdoc />
    public void Transition(Action? callback, float duration) => StartRoutine(TransitionCoroutine(callback, duration));

    /// <inheritdoc />
    public IEnumerator Show(bool show, float duration)
    {
        if (show)
        {
            transitionImage.Enabled = true;
            yield return StartRoutine(Fade(1f, duration));
        }
        else
        {
            yield return StartRoutine(Fade(0f, duration));
            transitionImage.Enabled = false;
        }
    }

    /// <inheritdoc />
    public void Cover()
    {
        transitionImage.Enabled = true;
        SetTransitionImageAlpha(1f);
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        transitionImage.Enabled = false;
        SetTransitionImageAlpha(0f);
    }

    private IEnumerator TransitionCoroutine(Action? callback, float duration)
    {
        transitionImage.Enabled = true;
        yield return StartRoutine(Fade(1f, duration));
        callback?.Invoke();
        yield return StartRoutine(Fade(0f, duration));
        transitionImage.Enabled = false;
    }

    private IEnumerator Fade(float alpha, float duration)
    {
        float startAlpha = transitionImage.Color.A;
        float step = 1f / duration;
        float t = 0f;
        while (t < 1f)
        {
            t += step * Time.UnscaledDeltaTime;
            SetTransitionImageAlpha(startAlpha + ((alpha - startAlpha) * Math.Clamp(t, 0f, 1f)));
            yield return null;
        }

        SetTransitionImageAlpha(alpha);
    }

    private void SetTransitionImageAlpha(float a) => transitionImage.Color = transitionImage.Color with { A = a };
}
