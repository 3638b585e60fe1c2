using System.Numerics;
using System.Text;

namespace Perch.Rendering;

/// <summary>
/// Glyph advances of a loaded font, so Perch can measure text exactly as the backend will lay it out.
/// </summary>
/// <remarks>
/// Layout rule shared with the backends: glyphs sit side by side by their advance scaled by
/// size / <see cref="BaseSize"/>; each line's box is <c>size</c> pixels tall; '\n' moves down by
/// <c>size × <see cref="LineSpacing"/></c>; a codepoint the font lacks takes the advance of '?'.
/// </remarks>
public sealed class FontMetrics
{
    private readonly Dictionary<int, float> _advances;

    /// <summary>Creates metrics from advances measured at <paramref name="baseSize"/> pixels.</summary>
    public FontMetrics(int id, int baseSize, Dictionary<int, float> advances, float fallbackAdvance, float lineSpacing = DEFAULT_LINE_SPACING)
    {
        ArgumentNullException.ThrowIfNull(advances);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(baseSize);
        Id = id;
        BaseSize = baseSize;
        _advances = advances;
        FallbackAdvance = fallbackAdvance;
        LineSpacing = lineSpacing;
    }

    /// <summary>Line advance as a multiple of the text size.</summary>
    public const float DEFAULT_LINE_SPACING = 1.2f;

    /// <summary>The font's id for draw commands.</summary>
    public int Id { get; }

    /// <summary>Pixel size the glyphs were rasterised at.</summary>
    public int BaseSize { get; }

    /// <summary>Line advance as a multiple of the text size.</summary>
    public float LineSpacing { get; }

    /// <summary>Advance at <see cref="BaseSize"/> used for codepoints the font lacks.</summary>
    public float FallbackAdvance { get; }

    /// <summary>Number of codepoints with their own glyph.</summary>
    public int GlyphCount => _advances.Count;

    /// <summary>True when the font has its own glyph for the codepoint.</summary>
    public bool HasGlyph(int codepoint) => _advances.ContainsKey(codepoint);

    /// <summary>Advance of one codepoint at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size) =>
        (_advances.TryGetValue(codepoint, out float a) ? a : FallbackAdvance) * size / BaseSize;

    /// <summary>Width of the widest line and height of all lines of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size) => Measure(this, text, size);

    /// <summary>
    /// Measures with a font's advances, or without a font (<paramref name="metrics"/> null) with the plain
    /// half-size advance the headless device uses.
    /// </summary>
    public static Vector2 Measure(FontMetrics? metrics, ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
        {
            return Vector2.Zero;
        }

        float widest = 0f;
        float line = 0f;
        int lines = 1;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out Rune rune, out int used);
            text = text[used..];
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }

            if (rune.Value == '\r')
            {
                continue;
            }

            line += metrics is null ? size * HeadlessRenderBackend.NARROW_ADVANCE : metrics.Advance(rune.Value, size);
        }

        widest = MathF.Max(widest, line);
        float lineSpacing = metrics?.LineSpacing ?? DEFAULT_LINE_SPACING;
        return new Vector2(widest, size + (lines - 1) * size * lineSpacing);
    }
}
