using System.Runtime.CompilerServices;

namespace Perch.Raylib;

/// <summary>
/// Grows a glyph's coverage (one byte a pixel, 0 empty to 255 full) by a disc: every pixel within the radius of
/// the shape becomes covered, with an anti-aliased edge. One call works on one glyph's cell; an instance keeps
/// its scratch buffers between calls, so use one instance per thread.
/// </summary>
/// <remarks>
/// An exact Euclidean distance transform (lower envelopes of parabolas, first down the columns, then along the
/// rows) finds each pixel's nearest covered pixel. A partly covered pixel holds the shape's edge inside it
/// (coverage 0.5: the edge through its centre), so the distance to the edge is the distance to that pixel's
/// centre less its coverage over a half; the nearest pixel's neighbours are tried too, because the nearest
/// centre need not hold the nearest edge. The grown alpha falls from 1 to 0 across the pixel at the radius.
/// </remarks>
internal sealed class CoverageDilation
{
    private float[] _columnDistance = [];
    private int[] _columnSeed = [];
    private int[] _hull = [];
    private float[] _bounds = [];

    /// <summary>Writes <paramref name="coverage"/> grown by <paramref name="radius"/> pixels into <paramref name="grown"/> (same size).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Grow(ReadOnlySpan<byte> coverage, int width, int height, float radius, Span<byte> grown)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        int count = width * height;
        if (coverage.Length < count || grown.Length < count)
        {
            throw new ArgumentException("The coverage and the grown image must hold width × height pixels.");
        }

        Reserve(width, height);

        // No pixel farther than this from every covered centre gets any alpha, so farther distances are capped
        // there: the numbers stay small and a capped one never beats a real one that matters.
        float reach = MathF.Max(radius, 0f) + 1f;
        float far = reach * reach;
        FillColumns(coverage, width, height, far);
        for (int y = 0; y < height; y++)
        {
            GrowRow(coverage, width, height, y, radius, far, grown);
        }
    }

    private void Reserve(int width, int height)
    {
        int count = width * height;
        if (_columnDistance.Length < count)
        {
            _columnDistance = new float[count];
            _columnSeed = new int[count];
        }

        if (_hull.Length < width + 1)
        {
            _hull = new int[width + 1];
            _bounds = new float[width + 2];
        }
    }

    // For each pixel, the row of the nearest covered pixel in its column (-1: none within reach) and its squared distance.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillColumns(ReadOnlySpan<byte> coverage, int width, int height, float far)
    {
        for (int x = 0; x < width; x++)
        {
            int last = -1;
            for (int y = 0; y < height; y++)
            {
                int i = y * width + x;
                if (coverage[i] > 0)
                {
                    last = y;
                }

                SetColumn(i, last, last < 0 ? float.MaxValue : (y - last) * (float)(y - last), far);
            }

            last = -1;
            for (int y = height - 1; y >= 0; y--)
            {
                int i = y * width + x;
                if (coverage[i] > 0)
                {
                    last = y;
                }

                if (last >= 0)
                {
                    float d = (last - y) * (float)(last - y);
                    if (d < _columnDistance[i])
                    {
                        SetColumn(i, last, d, far);
                    }
                }
            }
        }
    }

    private void SetColumn(int i, int seedRow, float squared, float far)
    {
        bool isNear = seedRow >= 0 && squared < far;
        _columnDistance[i] = isNear ? squared : far;
        _columnSeed[i] = isNear ? seedRow : -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GrowRow(ReadOnlySpan<byte> coverage, int width, int height, int y, float radius, float far, Span<byte> grown)
    {
        int row = y * width;

        // The lower envelope of the parabolas (x - q)² + column distance of q, one per q along the row.
        int k = 0;
        _hull[0] = 0;
        _bounds[0] = float.NegativeInfinity;
        _bounds[1] = float.PositiveInfinity;
        for (int q = 1; q < width; q++)
        {
            float fq = _columnDistance[row + q] + q * (float)q;
            float s = Meet(row, _hull[k], q, fq);

            // Every distance is finite, so this stops at the first bound (minus infinity) at the latest.
            while (s <= _bounds[k])
            {
                k--;
                s = Meet(row, _hull[k], q, fq);
            }

            k++;
            _hull[k] = q;
            _bounds[k] = s;
            _bounds[k + 1] = float.PositiveInfinity;
        }

        k = 0;
        for (int x = 0; x < width; x++)
        {
            while (_bounds[k + 1] < x)
            {
                k++;
            }

            int sx = _hull[k];
            int sy = _columnSeed[row + sx];
            byte own = coverage[row + x];
            float squared = (x - sx) * (float)(x - sx) + _columnDistance[row + sx];
            if (sy < 0 || squared >= far)
            {
                grown[row + x] = own;
                continue;
            }

            float edge = EdgeDistance(coverage, width, height, x, y, sx, sy);
            float alpha = Math.Clamp(radius + 0.5f - edge, 0f, 1f) * 255f;
            grown[row + x] = Math.Max(own, (byte)(alpha + 0.5f));
        }
    }

    // Where the parabola of q (lifted by fq) crosses that of v.
    private float Meet(int row, int v, int q, float fq) =>
        (fq - (_columnDistance[row + v] + v * (float)v)) / (2f * (q - v));

    // Distance from pixel (x, y) to the shape's edge near the covered pixel (sx, sy), trying its neighbours too.
    private static float EdgeDistance(ReadOnlySpan<byte> coverage, int width, int height, int x, int y, int sx, int sy)
    {
        float best = float.MaxValue;
        for (int ny = Math.Max(0, sy - 1); ny <= Math.Min(height - 1, sy + 1); ny++)
        {
            for (int nx = Math.Max(0, sx - 1); nx <= Math.Min(width - 1, sx + 1); nx++)
            {
                byte a = coverage[ny * width + nx];
                if (a == 0)
                {
                    continue;
                }

                float dx = x - nx;
                float dy = y - ny;
                float d = MathF.Sqrt(dx * dx + dy * dy) - (a / 255f - 0.5f);
                best = MathF.Min(best, d);
            }
        }

        return best;
    }
}
