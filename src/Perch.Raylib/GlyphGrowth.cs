using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Perch.Raylib;

/// <summary>
/// Makes a grown copy of a glyph atlas: every glyph's shape thickened by a disc of the radius, each in a cell of
/// its own with room for the growth. Touches no GL state, so it runs on any thread.
/// </summary>
internal static class GlyphGrowth
{
    /// <summary>
    /// Grows the glyphs at <paramref name="recs"/> in <paramref name="coverage"/> (one byte a pixel, rows of
    /// <paramref name="coverageWidth"/>) by <paramref name="radius"/> pixels; <paramref name="margin"/> more pixels
    /// of room stay clear round each grown glyph so that filtering never reaches a neighbour.
    /// </summary>
    public static GlyphPixels Make(byte[] coverage, int coverageWidth, Rectangle[] recs, float radius, int margin)
    {
        int n = recs.Length;
        int padding = (int)MathF.Ceiling(radius) + margin;
        var widths = new int[n];
        var heights = new int[n];
        for (int i = 0; i < n; i++)
        {
            widths[i] = (int)recs[i].Width + 2 * padding;
            heights[i] = (int)recs[i].Height + 2 * padding;
        }

        (Rectangle[] cells, int width, int height) = ShelfPacker.Pack(widths, heights);
        var grown = new byte[width * height];

        // Glyphs are independent and write to their own cells, so they grow in parallel, one scratch per worker.
        Parallel.For(
            0,
            n,
            () => new Worker(),
            (i, _, worker) =>
            {
                worker.GrowGlyph(coverage, coverageWidth, recs[i], cells[i], padding, radius, grown, width);
                return worker;
            },
            _ => { });
        return GlyphPixels.FromCoverage(grown, width, height, cells, padding);
    }

    // One worker's scratch: the cell before and after growing, and the distance transform's buffers.
    private sealed class Worker
    {
        private readonly CoverageDilation _dilation = new();
        private byte[] _before = [];
        private byte[] _after = [];

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
