using System.Collections;
using Perch.Core;
using Perch.Scenes;
using Perch.UI;

namespace Vornel.UI.Components;

/// <summary>
/// A button whose click can be held back for a while; further clicks during the wait are ignored, so a double
/// tap on "next" loads one level, not two.
/// </summary>
/// <remarks>
/// The wait is in real time, so a paused game still gets its click. The pending click belongs to the button's
/// object: deactivating it drops the click, and the next one is accepted again. Main thread only.
/// </remarks>
public sealed class VButton : Button
{
    /// <summary>Seconds of real time between the pointer's click and the button's click (0 or less: at once).</summary>
    [Designer]
    public float clickDelayInS;

    private readonly WaitRealSeconds _wait = new(0f);
    private bool _clicked;

    /// <summary>True while a delayed click is waiting to fire.</summary>
    public bool IsClickPending => _clicked;

    /// <inheritdoc />
    public override void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (clickDelayInS <= 0f)
        {
            base.OnPointerClick(eventData);
            return;
        }

        if (_clicked)
        {
            return;
        }

        StartRoutine(Delay(eventData, clickDelayInS));
        _clicked = true;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _clicked = false;
        base.OnDisable();
    }

    // The base click applies the usual conditions when the wait ends: a button made non-interactable or
    // disabled in the meantime stays silent.
    private IEnumerator Delay(PointerEventData eventData, float seconds)
    {
        _wait.Seconds = seconds;
        yield return _wait;
        _clicked = false;
        base.OnPointerClick(eventData);
    }
}
