using System.Numerics;
using System.Text;
using Perch.Core;
using Perch.Rendering;
using Raylib_cs;

namespace Perch.Raylib;

// Inside this namespace a bare "Raylib" would name the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// One font atlas packed by us from TTF glyphs, with its layout metrics, drawn glyph by glyph; grown copies of it
/// draw outlines in one run.
/// </summary>
/// <remarks>
/// <para>raylib's own LoadFontEx sizes its atlas too small for short codepoint lists and silently drops the last
/// glyphs, and one raylib font comes from one file; this builder merges several files (a Latin font, then a
/// CJK fallback) and packs a shelf atlas with room to spare.</para>
/// <para>A run drawn grown (an outline) uses a copy of the atlas whose glyphs are thickened by a disc of that
/// radius in atlas pixels, each glyph with room around it for the growth. A copy is made the first time its
/// radius is drawn (on all cores: a few milliseconds for the Latin atlas), kept, and freed with the font. The
/// radius in atlas pixels is the outline's width over the text's size, so it does not change when the window
/// does, and a font needs one copy per outline style.</para>
/// </remarks>
internal sealed class RaylibFontAtlas
{
    private const int PADDING = 2;

    // Grown copies are kept per quarter of an atlas pixel of radius: closer than the eye tells on screen.
    private const float GROW_STEPS_PER_PIXEL = 4f;

    // A disc half the atlas size fills the glyphs to blobs; wider asks draw at this radius.
    private const float MAX_GROW_SHARE = 0.5f;

    private readonly Dictionary<int, int> _glyphIndex;
    private readonly Rectangle[] _recs;
    private readonly Vector2[] _offsets;
    private readonly int _fallbackIndex;
    private readonly GlyphSheet _plain;
    private readonly byte[] _coverage;
    private readonly int _coverageWidth;
    private readonly Dictionary<int, GlyphSheet> _grown = new();
    private readonly Action<LogLevel, string> _log;

    private RaylibFontAtlas(FontMetrics metrics, GlyphSheet plain, byte[] coverage, int coverageWidth, Dictionary<int, int> glyphIndex, Rectangle[] recs, Vector2[] offsets, Action<LogLevel, string> log)
    {
        Metrics = metrics;
        _plain = plain;
        _coverage = coverage;
        _coverageWidth = coverageWidth;
        _glyphIndex = glyphIndex;
        _recs = recs;
        _offsets = offsets;
        _log = log;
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

        return Pack(id, baseSize, kept, log);
    }

    /// <summary>
    /// Draws text with its first line's top-left corner at <paramref name="topLeft"/> (raylib screen coordinates,
    /// y down), its glyphs grown by <paramref name="growRadius"/> screen pixels (0: as they are).
    /// </summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color tint, float growRadius = 0f)
    {
        float scale = size / Metrics.BaseSize;
        GlyphSheet sheet = growRadius > 0f && scale > 0f ? GrownSheet(growRadius / scale) : _plain;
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
                    Rectangle source = sheet.Cells[index];
                    var target = new Rectangle(
                        x + (_offsets[index].X - sheet.Padding) * scale,
                        y + (_offsets[index].Y - sheet.Padding) * scale,
                        source.Width * scale,
                        source.Height * scale);
                    Raylib.DrawTexturePro(sheet.Texture, source, target, Vector2.Zero, 0f, tint);
                }
            }

            x += Metrics.Advance(cp, size);
        }
    }

    public void Unload()
    {
        Raylib.UnloadTexture(_plain.Texture);
        foreach (GlyphSheet sheet in _grown.Values)
        {
            Raylib.UnloadTexture(sheet.Texture);
        }

        _grown.Clear();
    }

    private GlyphSheet GrownSheet(float atlasRadius)
    {
        float radius = MathF.Min(atlasRadius, Metrics.BaseSize * MAX_GROW_SHARE);
        int key = (int)MathF.Round(radius * GROW_STEPS_PER_PIXEL);
        if (key <= 0)
        {
            return _plain;
        }

        if (!_grown.TryGetValue(key, out GlyphSheet sheet))
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            sheet = Grow(key / GROW_STEPS_PER_PIXEL);
            _grown[key] = sheet;
            _log(LogLevel.Debug, "FONT: glyphs grown by " + (key / GROW_STEPS_PER_PIXEL).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)
                + " atlas pixels (" + sheet.Texture.Width + "x" + sheet.Texture.Height + ") in "
                + System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " ms.");
        }

        return sheet;
    }

    // A copy of the atlas with every glyph grown by radius atlas pixels, each in a cell with room for the growth.
    private GlyphSheet Grow(float radius)
    {
        int n = _recs.Length;
        int padding = (int)MathF.Ceiling(radius) + PADDING;
        var widths = new int[n];
        var heights = new int[n];
        for (int i = 0; i < n; i++)
        {
            widths[i] = (int)_recs[i].Width + 2 * padding;
            heights[i] = (int)_recs[i].Height + 2 * padding;
        }

        (Rectangle[] cells, int width, int height) = ShelfPack(widths, heights);
        var alpha = new byte[width * height];

        // Glyphs are independent and write to their own cells, so they grow in parallel, one scratch per worker.
        Parallel.For(
            0,
            n,
            () => new GrowWorker(),
            (i, _, worker) =>
            {
                worker.GrowGlyph(_coverage, _coverageWidth, _recs[i], cells[i], padding, radius, alpha, width);
                return worker;
            },
            _ => { });
        return new GlyphSheet(Upload(alpha, width, height), cells, padding);
    }

    // Shelf packing in the order given: each cell goes right of the last, a new row when it would overflow.
    private static (Rectangle[] Cells, int Width, int Height) ShelfPack(int[] widths, int[] heights)
    {
        int n = widths.Length;
        long area = 0;
        int widest = 0;
        for (int i = 0; i < n; i++)
        {
            area += (long)widths[i] * heights[i];
            widest = Math.Max(widest, widths[i]);
        }

        int width = 64;
        while ((long)width * width < area * 1.3 || width < widest)
        {
            width *= 2;
        }

        var cells = new Rectangle[n];
        int x = 0;
        int y = 0;
        int rowHeight = 0;
        for (int i = 0; i < n; i++)
        {
            if (x + widths[i] > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }

            cells[i] = new Rectangle(x, y, widths[i], heights[i]);
            x += widths[i];
            rowHeight = Math.Max(rowHeight, heights[i]);
        }

        int height = 1;
        while (height < y + rowHeight)
        {
            height *= 2;
        }

        return (cells, width, height);
    }

    // Grey-alpha texture: white everywhere, the coverage in alpha, so tinting gives the text colour.
    private static unsafe Texture2D Upload(byte[] alpha, int width, int height)
    {
        var pixels = new byte[width * height * 2];
        for (int i = 0; i < alpha.Length; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = alpha[i];
        }

        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }

        // Mipmaps keep text smooth when it is drawn much smaller than the atlas size.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static unsafe RaylibFontAtlas Pack(int id, int baseSize, List<(int Codepoint, GlyphInfo Glyph)> kept, Action<LogLevel, string> log)
    {
        int n = kept.Count;
        var widths = new int[n];
        var heights = new int[n];
        for (int i = 0; i < n; i++)
        {
            widths[i] = kept[i].Glyph.Image.Width + 2 * PADDING;
            heights[i] = kept[i].Glyph.Image.Height + 2 * PADDING;
        }

        (Rectangle[] cells, int width, int height) = ShelfPack(widths, heights);
        var recs = new Rectangle[n];
        var coverage = new byte[width * height];
        var glyphIndex = new Dictionary<int, int>(n);
        var offsets = new Vector2[n];
        var advances = new Dictionary<int, float>(n);
        for (int i = 0; i < n; i++)
        {
            (int codepoint, GlyphInfo glyph) = kept[i];
            Image image = glyph.Image;
            recs[i] = new Rectangle(cells[i].X + PADDING, cells[i].Y + PADDING, image.Width, image.Height);
            var source = (byte*)image.Data;
            if (source != null)
            {
                for (int gy = 0; gy < image.Height; gy++)
                {
                    new ReadOnlySpan<byte>(source + gy * image.Width, image.Width)
                        .CopyTo(coverage.AsSpan(((int)recs[i].Y + gy) * width + (int)recs[i].X));
                }
            }

            glyphIndex[codepoint] = i;
            offsets[i] = new Vector2(glyph.OffsetX, glyph.OffsetY);
            advances[codepoint] = glyph.AdvanceX > 0 ? glyph.AdvanceX : recs[i].Width;
            Raylib.UnloadImage(image);
        }

        // The coverage stays in memory: grown copies are made from it when an outline first needs one.
        var plain = new GlyphSheet(Upload(coverage, width, height), cells, PADDING);
        float fallback = advances.TryGetValue('?', out float q) ? q : baseSize * 0.5f;
        var metrics = new FontMetrics(id, baseSize, advances, fallback);
        return new RaylibFontAtlas(metrics, plain, coverage, width, glyphIndex, recs, offsets, log);
    }

    // One texture of glyphs: each glyph's cell in it, with padding pixels of room round the glyph.
    private readonly record struct GlyphSheet(Texture2D Texture, Rectangle[] Cells, int Padding);

    // One worker's scratch for growing glyphs: the cell before and after, and the distance transform's buffers.
    private sealed class GrowWorker
    {
        private readonly CoverageDilation _dilation = new();
        private byte[] _before = [];
        private byte[] _after = [];

        public void GrowGlyph(byte[] coverage, int coverageWidth, Rectangle rec, Rectangle cell, int padding, float radius, byte[] target, int targetWidth)
        {
            int w = (int)cell.Width;
            int h = (int)cell.Height;
            int count = w * h;
            if (_before.Length < count)
            {
                _before = new byte[count];
                _after = new byte[count];
            }

            Span<byte> before = _before.AsSpan(0, count);
            before.Clear();
            int gw = (int)rec.Width;
            for (int gy = 0; gy < (int)rec.Height; gy++)
            {
                coverage.AsSpan(((int)rec.Y + gy) * coverageWidth + (int)rec.X, gw).CopyTo(before[((gy + padding) * w + padding)..]);
            }

            _dilation.Grow(before, w, h, radius, _after);
            for (int gy = 0; gy < h; gy++)
            {
                _after.AsSpan(gy * w, w).CopyTo(target.AsSpan(((int)cell.Y + gy) * targetWidth + (int)cell.X));
            }
        }
    }
}
