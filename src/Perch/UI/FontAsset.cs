using System.Numerics;
using Perch.Rendering;

namespace Perch.UI;

/// <summary>
/// A font for UI text: a name and the glyph metrics the device made when it rasterised the font, so text is
/// measured here exactly as the device lays it out.
/// </summary>
/// <remarks>
/// Without metrics (a font that failed to load) text still lays out, with every glyph half the size wide,
/// and draws with the device's default font. Main thread only.
/// </remarks>
public sealed class FontAsset
{
    /// <summary>Wraps metrics the device already holds.</summary>
    public FontAsset(string name, FontMetrics? metrics)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Metrics = metrics;
    }

    /// <summary>The font's name (for logs and localisation tables).</summary>
    public string Name { get; }

    /// <summary>The device's glyph metrics, or null when the font did not load.</summary>
    public FontMetrics? Metrics { get; }

    /// <summary>The font's id for draw commands; 0 draws with the device's default font.</summary>
    public int Id => Metrics?.Id ?? 0;

    /// <summary>Line advance as a multiple of the text size.</summary>
    public float LineSpacing => Metrics?.LineSpacing ?? FontMetrics.DEFAULT_LINE_SPACING;

    /// <summary>
    /// Rasterises TTF files (in priority order) through the device. A font that cannot be read logs through
    /// the device and comes back without metrics, so text still shows.
    /// </summary>
    public static FontAsset Load(IRenderBackend backend, string name, IReadOnlyList<string> ttfPaths, int baseSize, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(backend);
        return new FontAsset(name, backend.LoadFont(ttfPaths, baseSize, codepoints));
    }

    /// <summary>Advance of one codepoint at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size) => Metrics?.Advance(codepoint, size) ?? size * HeadlessRenderBackend.NARROW_ADVANCE;

    /// <summary>Width of the widest line and height of all lines at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size) => FontMetrics.Measure(Metrics, text, size);
}
