namespace Perch.Rendering;

/// <summary>
/// One 2D drawing step of the UI, in screen pixels measured from the lower-left corner. Commands draw in
/// list order, each over the ones before.
/// </summary>
public struct UIDrawCommand
{
    /// <summary>What to draw.</summary>
    public UIDrawKind Kind;

    /// <summary>Where: the shape's rectangle; for text, only X and YMax count (the top-left of the first line).</summary>
    public PixelRect Rect;

    /// <summary>Fill colour, image tint or text colour.</summary>
    public Color Color;

    /// <summary>Corner radius in pixels for rounded rectangles.</summary>
    public float CornerRadius;

    /// <summary>Texture for images (see <see cref="IRenderBackend.LoadTexture"/>; render textures too).</summary>
    public int TextureId;

    /// <summary>Part of the texture to show, in 0..1 texture coordinates with v = 0 at the bottom; all zero means the whole texture.</summary>
    public PixelRect SourceUv;

    /// <summary>Clockwise rotation of an image about its centre, in degrees.</summary>
    public float RotationDegrees;

    /// <summary>Text to draw (the string is referenced, not copied).</summary>
    public string? Text;

    /// <summary>Font for text.</summary>
    public int FontId;

    /// <summary>Text size in pixels (the height of one line's box).</summary>
    public float FontSize;

    /// <summary>
    /// For text: how far the glyphs' shape is grown, in pixels, as if a disc of this radius were swept along
    /// their edges (one run draws a whole outline); 0 draws the glyphs as they are.
    /// </summary>
    public float GrowRadius;

    /// <summary>True when drawing is limited to <see cref="ClipRect"/>.</summary>
    public bool HasClip;

    /// <summary>The clipping rectangle when <see cref="HasClip"/> is set.</summary>
    public PixelRect ClipRect;
}
