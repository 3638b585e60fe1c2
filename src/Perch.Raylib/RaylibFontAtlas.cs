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
/// radius in atlas pixels, each glyph with room around it for the growth. A copy is made in the background the
/// first time its radius is drawn, kept, and freed with the font; until it is ready (a few frames) that run draws
/// as eight shifted copies of the text, so a first use never stalls a frame. The radius in atlas pixels is the
/// outline's width over the text's size, so it does not change when the window does, and a font needs one copy
/// per outline style.</para>
/// </remarks>
internal sealed class RaylibFontAtlas
{
    private const int PADDING = 2;

    // Grown copies are kept per quarter of an atlas pixel of radius: closer than the eye tells on screen.
    private const float GROW_STEPS_PER_PIXEL = 4f;

    // A disc half the atlas size fills the glyphs to blobs; wider asks draw at this radius.
    private const float MAX_GROW_SHARE = 0.5f;

    // Eight directions for the shifted copies drawn while a grown copy is being made.
    private static readonly Vector2[] s_stampDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly Dictionary<int, int> _glyphIndex;
    private readonly Rectangle[] _recs;
    private readonly Vector2[] _offsets;
    private readonly int _fallbackIndex;
    private readonly GlyphSheet _plain;
    private readonly byte[] _coverage;
    private readonly int _coverageWidth;
    private readonly Dictionary<int, GlyphSheet> _grown = new();
    private readonly Dictionary<int, Task<GlyphPixels>> _growing = new();
    private readonly Dictionary<int, long> _growStarts = new();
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
    /// y down), its glyphs grown by <paramref name="growRadius"/> screen pixels (0: as they are). A grown copy that
    /// has just been made is uploaded only when <paramref name="mayUpload"/> is set; the result tells whether one was.
    /// </summary>
    public bool Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color tint, float growRadius, bool mayUpload)
    {
        float scale = size / Metrics.BaseSize;
        if (growRadius <= 0f || scale <= 0f)
        {
            DrawRun(_plain, text, topLeft, size, tint);
            return false;
        }

        bool uploaded = false;
        if (TryGetGrownSheet(growRadius / scale, mayUpload, ref uploaded, out GlyphSheet sheet))
        {
            DrawRun(sheet, text, topLeft, size, tint);
            return uploaded;
        }

        for (int i = 0; i < s_stampDirections.Length; i++)
        {
            DrawRun(_plain, text, topLeft + s_stampDirections[i] * growRadius, size, tint);
        }

        return uploaded;
    }

    private void DrawRun(in GlyphSheet sheet, string text, Vector2 topLeft, float size, Raylib_cs.Color tint)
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
            // A copy that could not be made holds no texture.
            if (sheet.Texture.Id != 0)
            {
                Raylib.UnloadTexture(sheet.Texture);
            }
        }

        // Copies still being made are left to finish and be collected; nothing of theirs is on the GPU yet.
        _grown.Clear();
        _growing.Clear();
        _growStarts.Clear();
    }

    /// <summary>Waits for every grown copy being made; the next draw uploads and uses them (for tests).</summary>
    public void FinishGrowing()
    {
        foreach (Task<GlyphPixels> task in _growing.Values)
        {
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        }
    }

    // The grown copy for a radius in atlas pixels; false while it is being made or waits for its upload (or could not be made).
    private bool TryGetGrownSheet(float atlasRadius, bool mayUpload, ref bool uploaded, out GlyphSheet sheet)
    {
        float radius = MathF.Min(atlasRadius, Metrics.BaseSize * MAX_GROW_SHARE);
        int key = (int)MathF.Round(radius * GROW_STEPS_PER_PIXEL);
        if (key <= 0)
        {
            sheet = _plain;
            return true;
        }

        if (_grown.TryGetValue(key, out sheet))
        {
            return sheet.Texture.Id != 0;
        }

        if (!_growing.TryGetValue(key, out Task<GlyphPixels>? task))
        {
            float grow = key / GROW_STEPS_PER_PIXEL;
            byte[] coverage = _coverage;
            int coverageWidth = _coverageWidth;
            Rectangle[] recs = _recs;
            _growing[key] = Task.Run(() => GlyphGrowth.Make(coverage, coverageWidth, recs, grow, PADDING));
            _growStarts[key] = System.Diagnostics.Stopwatch.GetTimestamp();
            return false;
        }

        // A failure is reported at once; a finished copy waits for a frame that has not uploaded one yet.
        if (!task.IsCompleted || (task.IsCompletedSuccessfully && !mayUpload))
        {
            return false;
        }

        _growing.Remove(key);
        _growStarts.Remove(key, out long asked);
        if (!task.IsCompletedSuccessfully)
        {
            // Kept as an empty sheet, so the run goes on drawing as shifted copies without trying again.
            _log(LogLevel.Warning, "FONT: the outline glyphs could not be made (" + task.Exception?.GetBaseException().Message + "); outlines draw as shifted copies.");
            _grown[key] = default;
            return false;
        }

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        GlyphPixels pixels = task.Result;
        sheet = new GlyphSheet(pixels.Upload(), pixels.Cells, pixels.Padding);
        _grown[key] = sheet;
        uploaded = true;
        _log(LogLevel.Debug, "FONT: glyphs grown by " + (key / GROW_STEPS_PER_PIXEL).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)
            + " atlas pixels (" + pixels.Width + "x" + pixels.Height + "), ready "
            + System.Diagnostics.Stopwatch.GetElapsedTime(asked, start).TotalMilliseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " ms after it was asked for, uploaded in "
            + System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " ms.");
        return true;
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

        (Rectangle[] cells, int width, int height) = ShelfPacker.Pack(widths, heights);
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
        GlyphPixels pixels = GlyphPixels.FromCoverage(coverage, width, height, cells, PADDING);
        var plain = new GlyphSheet(pixels.Upload(), cells, PADDING);
        float fallback = advances.TryGetValue('?', out float q) ? q : baseSize * 0.5f;
        var metrics = new FontMetrics(id, baseSize, advances, fallback);
        return new RaylibFontAtlas(metrics, plain, coverage, width, glyphIndex, recs, offsets, log);
    }

    // One texture of glyphs: each glyph's cell in it, with padding pixels of room round the glyph.
    private readonly record struct GlyphSheet(Texture2D Texture, Rectangle[] Cells, int Padding);
}
