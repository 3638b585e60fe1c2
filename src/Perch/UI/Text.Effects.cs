using System.Numerics;
using Perch.Rendering;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>Text effects: a drop shadow and an outline, drawn as extra runs of the text under the main one.</summary>
public sealed partial class Text
{
    // Eight directions around the glyphs; fewer leave visible notches at the corners of thick outlines.
    private static readonly Vector2[] s_outlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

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
    /// Its alpha is multiplied by the text's own, so a fading text fades its shadow with it. Under an outline the
    /// shadow takes the outline's shape from overlapping copies, so a see-through shadow looks denser there.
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
    /// The outline is eight shifted copies of the text, so a see-through outline colour looks darker where the
    /// copies overlap; opaque colours give an even edge. Its alpha is multiplied by the text's own.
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
        DrawLines(list, projection, local, drawFont, size, pixelsPerUnit, shadowOffset, runColor);
        if (!HasOutline)
        {
            return;
        }

        for (int i = 0; i < s_outlineDirections.Length; i++)
        {
            DrawLines(list, projection, local, drawFont, size, pixelsPerUnit, shadowOffset + s_outlineDirections[i] * outlineWidth, runColor);
        }
    }

    private void DrawOutline(UIDrawList list, in UIProjection projection, UIRect local, FontAsset drawFont, float size, float pixelsPerUnit, float alpha)
    {
        Color runColor = outlineColor.WithAlpha(outlineColor.A * alpha);
        for (int i = 0; i < s_outlineDirections.Length; i++)
        {
            DrawLines(list, projection, local, drawFont, size, pixelsPerUnit, s_outlineDirections[i] * outlineWidth, runColor);
        }
    }
}
