using System.Numerics;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// Gently breathes a UI element: its scale swells and its graphic brightens and dims on a smooth loop, in real
/// time, so the pulse keeps going while the game is paused (a "tap to start" prompt, a button that wants a tap).
/// </summary>
/// <remarks>
/// The element's scale and its graphic's colour when the pulse is enabled are its rest state; each frame the
/// pulse writes both from that rest state, and puts them back when disabled. Something else that changes the
/// scale or colour meanwhile is overwritten; disable the pulse first. The scale grows about the element's pivot.
/// </remarks>
public sealed class Pulse : Component
{
    /// <summary>Length of one swell and fall, in real seconds.</summary>
    [Designer]
    private float periodSeconds = 1.4f;

    /// <summary>How much the element grows at the top of the pulse, as a fraction of its scale (0.06: 6 %).</summary>
    [Designer]
    private float scaleAmount = 0.06f;

    /// <summary>Alpha at the bottom of the pulse, as a fraction of the graphic's own alpha (1: no fading).</summary>
    [Designer]
    private float minAlpha = 0.65f;

    /// <summary>The graphic that fades (empty: the graphic on this object, if any).</summary>
    [Designer]
    private Graphic? target;

    private Vector3 _restScale;
    private Color _restColor;
    private float _elapsedSeconds;

    /// <summary>Length of one swell and fall, in real seconds (at least one hundredth of a second).</summary>
    public float PeriodSeconds
    {
        get => periodSeconds;
        set => periodSeconds = MathF.Max(0.01f, value);
    }

    /// <summary>How much the element grows at the top of the pulse, as a fraction of its scale.</summary>
    public float ScaleAmount
    {
        get => scaleAmount;
        set => scaleAmount = value;
    }

    /// <summary>Alpha at the bottom of the pulse, as a fraction of the graphic's own alpha, 0..1.</summary>
    public float MinAlpha
    {
        get => minAlpha;
        set => minAlpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the pulse is: 0 at rest, 1 at its largest and brightest.</summary>
    public float Amount { get; private set; }

    /// <inheritdoc />
    protected internal override void OnCreate() => target ??= GetComponent<Graphic>();

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _restScale = Transform.LocalScale;
        _restColor = target?.Color ?? Color.White;
        _elapsedSeconds = 0f;
        Apply(0f);
    }

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        float period = MathF.Max(0.01f, periodSeconds);

        // Wrapped, so that the phase keeps its precision however long the screen stays up.
        _elapsedSeconds = (_elapsedSeconds + Time.UnscaledDeltaTime) % period;
        Apply(0.5f - 0.5f * MathF.Cos(_elapsedSeconds / period * MathF.Tau));
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Transform.LocalScale = _restScale;
        if (target.IsAlive())
        {
            target.Color = _restColor;
        }

        Amount = 0f;
    }

    private void Apply(float amount)
    {
        Amount = amount;
        Transform.LocalScale = _restScale * (1f + scaleAmount * amount);
        if (target.IsAlive())
        {
            float alpha = Math.Clamp(minAlpha, 0f, 1f);
            target.Color = _restColor.WithAlpha(_restColor.A * (alpha + (1f - alpha) * amount));
        }
    }
}
