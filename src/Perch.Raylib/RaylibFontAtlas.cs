using System.Numerics;
using System.Text;
using Perch.Core;
using Perch.Rendering;
using Raylib_cs;

namespace Perch.Raylib;

// Inside this namespace a bare "Raylib" would name the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// One font atlas packed by us from TTF glyphs, with its layout metrics, drawn glyph by glyph.
/// </summary>
/// <remarks>
/// raylib's own LoadFontEx sizes its atlas too small for short codepoint lists and silently drops the last
/// glyphs, and one raylib font comes from one file; this builder merges several files (a Latin font, then a
/// CJK fallback) and packs a shelf atlas with room to spare.
/// </remarks>
internal sealed class RaylibFontAtlas
{
    private const int PADDING = 2;

    private readonly Dictionary<int, int> _glyphIndex;
    private readonly Rectangle[] _recs;
    private readonly Vector2[] _offsets;
    private readonly int _fallbackIndex;
    private Texture2D _texture;

    private RaylibFontAtlas(FontMetrics metrics, Texture2D texture, Dictionary<int, int> glyphIndex, Rectangle[] recs, Vector2[] offsets)
    {
        Metrics = metrics;
        _texture = texture;
        _glyphIndex = glyphIndex;
        _recs = recs;
        _offsets = offsets;
        _fallbackIndex = glyphIndex.TryGetValue('?', out int q) ? q : -1;
    }

    public FontMetrics Metrics { get; }

    /// <summary>Rasterises <paramref name="codepoints"/> from the files in priority order; null when no file could be read.</summary>
    public static unsafe RaylibFontAtlas? Load(int id, IReadOnlyList<string> files, int baseSize, int[] codepoints, Action<LogLevel, string> log)
    {
        var wanted = new List<int>(codepoints.Length);
        var seen = new HashSet<int>();
        foreach (int c in codepoints)
        {
            if (c > 0 && c != '\n' && seen.Add(c))
            {
                wanted.Add(c);
            }
        }

        var kept = new List<(int Codepoint, GlyphInfo Glyph)>();
        bool anyFile = false;
        foreach (string file in files)
        {
            if (wanted.Count == 0)
            {
                break;
            }

            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (IOException)
            {
                log(LogLevel.Warning, "FONT: could not read " + file + ".");
                continue;
            }
            catch (UnauthorizedAccessException)
            {
                log(LogLevel.Warning, "FONT: could not read " + file + ".");
                continue;
            }

            int[] asked = wanted.ToArray();

            // The native rasteriser follows every offset in the file unchecked; a damaged file must never reach it.
            if (!TrueTypeCheck.IsSafe(bytes, asked, out string? problem))
            {
                log(LogLevel.Warning, "FONT: " + file + " is damaged (" + problem + "); its characters come from the other fonts.");
                continue;
            }

            wanted.Clear();
            GlyphInfo* glyphs;
            fixed (byte* data = bytes)
            fixed (int* cps = asked)
            {
                glyphs = Raylib.LoadFontData(data, bytes.Length, baseSize, cps, asked.Length, FontType.Default);
            }

            if (glyphs == null)
            {
                log(LogLevel.Warning, "FONT: " + file + " is not a usable TTF file.");
                wanted.AddRange(asked);
                continue;
            }

            anyFile = true;
            for (int i = 0; i < asked.Length; i++)
            {
                // A glyph the file lacks comes back without a bitmap and with no advance.
                if (glyphs[i].Image.Data != null || glyphs[i].AdvanceX > 0)
                {
                    kept.Add((asked[i], glyphs[i]));
                }
                else
                {
                    wanted.Add(asked[i]);
                    Raylib.UnloadImage(glyphs[i].Image);
                }
            }

            Raylib.MemFree(glyphs);
        }

        if (!anyFile)
        {
            log(LogLevel.Warning, "FONT: none of the font files could be loaded; text will not draw.");
            return null;
        }

        if (wanted.Count > 0)
        {
            log(LogLevel.Warning, "FONT: " + wanted.Count + " requested characters are in none of the font files and draw as '?' (first: U+"
                + wanted[0].ToString("X4", System.Globalization.CultureInfo.InvariantCulture) + ").");
        }

        return Pack(id, baseSize, kept);
    }

    /// <summary>Draws text with its first line's top-left corner at <paramref name="topLeft"/> (raylib screen coordinates, y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color tint)
    {
        float scale = size / Metrics.BaseSize;
        float x = MathF.Round(topLeft.X);
        float y = MathF.Round(topLeft.Y);
        float lineStart = x;
        ReadOnlySpan<char> rest = text;
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out Rune rune, out int used);
            rest = rest[used..];
            int cp = rune.Value;
            if (cp == '\n')
            {
                x = lineStart;
                y += MathF.Round(size * Metrics.LineSpacing);
                continue;
            }

            if (cp == '\r')
            {
                continue;
            }

            int index = _glyphIndex.TryGetValue(cp, out int found) ? found : _fallbackIndex;
            if (index >= 0)
            {
                Rectangle rec = _recs[index];
                if (rec.Width > 0 && rec.Height > 0)
                {
                    var source = new Rectangle(rec.X - PADDING, rec.Y - PADDING, rec.Width + 2 * PADDING, rec.Height + 2 * PADDING);
                    var target = new Rectangle(
                        x + (_offsets[index].X - PADDING) * scale,
                        y + (_offsets[index].Y - PADDING) * scale,
                        source.Width * scale,
                        source.Height * scale);
                    Raylib.DrawTexturePro(_texture, source, target, Vector2.Zero, 0f, tint);
                }
            }

            x += Metrics.Advance(cp, size);
        }
    }

    public void Unload() => Raylib.UnloadTexture(_texture);

    private static unsafe RaylibFontAtlas Pack(int id, int baseSize, List<(int Codepoint, GlyphInfo Glyph)> kept)
    {
        int n = kept.Count;
        int gap = PADDING * 2;
        long area = 0;
        for (int i = 0; i < n; i++)
        {
            area += (long)(kept[i].Glyph.Image.Width + gap) * (kept[i].Glyph.Image.Height + gap);
        }

        int width = 64;
        while ((long)width * width < area * 1.3)
        {
            width *= 2;
        }

        // Shelf packing in the order given: each glyph goes right of the last, a new row when it would overflow.
        var recs = new Rectangle[n];
        int x = 0;
        int y = 0;
        int rowHeight = 0;
        for (int i = 0; i < n; i++)
        {
            int gw = kept[i].Glyph.Image.Width + gap;
            int gh = kept[i].Glyph.Image.Height + gap;
            if (x + gw > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }

            recs[i] = new Rectangle(x + PADDING, y + PADDING, kept[i].Glyph.Image.Width, kept[i].Glyph.Image.Height);
            x += gw;
            rowHeight = Math.Max(rowHeight, gh);
        }

        int height = 1;
        while (height < y + rowHeight)
        {
            height *= 2;
        }

        // Grey-alpha atlas: white everywhere, the glyph coverage in alpha, so tinting gives the text colour.
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int i = 0; i < width * height; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = 0;
        }

        var glyphIndex = new Dictionary<int, int>(n);
        var offsets = new Vector2[n];
        var advances = new Dictionary<int, float>(n);
        for (int i = 0; i < n; i++)
        {
            (int codepoint, GlyphInfo glyph) = kept[i];
            Image image = glyph.Image;
            var source = (byte*)image.Data;
            if (source != null)
            {
                for (int gy = 0; gy < image.Height; gy++)
                {
                    for (int gx = 0; gx < image.Width; gx++)
                    {
                        pixels[2 * (((int)recs[i].Y + gy) * width + (int)recs[i].X + gx) + 1] = source[gy * image.Width + gx];
                    }
                }
            }

            glyphIndex[codepoint] = i;
            offsets[i] = new Vector2(glyph.OffsetX, glyph.OffsetY);
            advances[codepoint] = glyph.AdvanceX > 0 ? glyph.AdvanceX : recs[i].Width;
            Raylib.UnloadImage(image);
        }

        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);

        // Mipmaps keep text smooth when it is drawn much smaller than the atlas size.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);

        float fallback = advances.TryGetValue('?', out float q) ? q : baseSize * 0.5f;
        var metrics = new FontMetrics(id, baseSize, advances, fallback);
        return new RaylibFontAtlas(metrics, texture, glyphIndex, recs, offsets);
    }
}
