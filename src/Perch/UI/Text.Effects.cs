using System.Numerics;
using Perch.Rendering;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// Text effects: a drop shadow and an outline, each drawn as one extra run of the text under the main one, the
/// outline (and an outlined text's shadow) with its glyphs grown by the outline's width.
/// </summary>
public sealed partial class Text
{
    /// <summary>Colour of the drop shadow (fully transparent: no shadow).</summary>
    [Designer]
    private Color shadowColor = Color.Clear;

    /// <summary>Where the shadow sits relative to the text, in canvas units (x right, y up).</summary>
    [Designer]
    private Vector2 shadowOffset = new(3f, -3f);

    /// <summary>Colour of the outline (fully transparent: no outline).</summary>
    [Designer]
    private Color outlineColor = Color.Clear;

    /// <summary>Thickness of the outline in canvas units (0: no outline).</summary>
    [Designer]
    private float outlineWidth;

    /// <summary>Colour of the drop shadow; a fully transparent colour draws none.</summary>
    /// <remarks>
    /// Its alpha is multiplied by the text's own, so a fading text fades its shadow with it. An outlined text casts
    /// the shadow of its outlined shape; being one run, a see-through shadow is equally dense all over.
    /// </remarks>
    public Color ShadowColor
    {
        get => shadowColor;
        set => shadowColor = value;
    }

    /// <summary>Where the shadow sits relative to the text, in canvas units (x right, y up).</summary>
    public Vector2 ShadowOffset
    {
        get => shadowOffset;
        set => shadowOffset = value;
    }

    /// <summary>Colour of the outline; a fully transparent colour draws none.</summary>
    /// <remarks>
    /// The outline is one run of the text with its glyphs grown by <see cref="OutlineWidth"/>, with round corners,
    /// so a see-through outline colour is even all round; the text's own colour lies over its inner part. Its alpha
    /// is multiplied by the text's own.
    /// </remarks>
    public Color OutlineColor
    {
        get => outlineColor;
        set => outlineColor = value;
    }

    /// <summary>Thickness of the outline in canvas units; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => outlineWidth = MathF.Max(0f, value);
    }

    private bool HasShadow => shadowColor.A > 0f;

    private bool HasOutline => outlineColor.A > 0f && outlineWidth > 0f;

    // An outlined text casts the shadow of its outlined shape, so the shadow is as thick as what it lies under.
    private void DrawShadow(UIDrawList list, in UIProjection projection, UIRect local, FontAsset drawFont, float size, float pixelsPerUnit, float alpha)
    {
        Color runColor = shadowColor.WithAlpha(shadowColor.A * alpha);
        float grow = HasOutline ? outlineWidth * pixelsPerUnit : 0f;
        DrawLines(list, projection, local, drawFont, size, pixelsPerUnit, shadowOffset, runColor, grow);
    }

    private void DrawOutline(UIDrawList list, in UIProjection projection, UIRect local, FontAsset drawFont, float size, float pixelsPerUnit, float alpha)
    {
        Color runColor = outlineColor.WithAlpha(outlineColor.A * alpha);
        DrawLines(list, projection, local, drawFont, size, pixelsPerUnit, Vector2.Zero, runColor, outlineWidth * pixelsPerUnit);
    }
}
