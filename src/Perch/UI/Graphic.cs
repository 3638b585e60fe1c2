using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// A UI element that draws something in its rectangle (an image, a text) and can catch the pointer.
/// </summary>
/// <remarks>
/// Drawn while enabled on an active object under a canvas, parents before children and siblings in order, so
/// later elements lie on top. Needs a <see cref="RectTransform"/> on its object and adds one when missing.
/// </remarks>
public abstract class Graphic : Component
{
    /// <summary>Colour (tint for pictures), with alpha.</summary>
    [Designer]
    private Color color = Color.White;

    /// <summary>True when this element catches the pointer (and counts for the pointer-over-UI test).</summary>
    [Designer]
    private bool raycastTarget = true;

    private RectTransform? _rect;

    /// <summary>Colour (tint for pictures), with alpha.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>True when this element catches the pointer (and counts for the pointer-over-UI test).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The element's rectangle.</summary>
    public RectTransform RectTransform => _rect.IsAlive() ? _rect! : _rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Tint a control lays over the colour to show its state (pressed, disabled); white by default.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times the state tint.</summary>
    protected Color DrawColor => color * StateTint;

    /// <summary>Adds this element's drawing to the list (the element's layout is synced).</summary>
    internal abstract void Draw(UIDrawList list, in UIProjection projection);

    /// <inheritdoc />
    protected internal override void OnCreate() => _ = RectTransform;
}
