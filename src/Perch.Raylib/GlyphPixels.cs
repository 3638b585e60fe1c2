using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Perch.Raylib;

// Inside this namespace a bare "Raylib" would name the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// A sheet of glyphs in memory, ready to upload: grey-alpha pixels (white, the coverage in alpha, so tinting
/// gives the text colour) with the whole mipmap chain, and each glyph's cell in it.
/// </summary>
/// <remarks>
/// The mipmaps are averaged here rather than by the driver: a software renderer takes tens of milliseconds to
/// make them for a large atlas on the render thread, and a sheet made on a worker thread must upload at once.
/// </remarks>
internal sealed class GlyphPixels
{
    private GlyphPixels(byte[] data, int width, int height, int mipmaps, Rectangle[] cells, int padding)
    {
        Data = data;
        Width = width;
        Height = height;
        Mipmaps = mipmaps;
        Cells = cells;
        Padding = padding;
    }

    /// <summary>Every level's pixels, the largest first, two bytes a pixel.</summary>
    public byte[] Data { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>How many levels <see cref="Data"/> holds, down to one pixel.</summary>
    public int Mipmaps { get; }

    /// <summary>Each glyph's cell: the glyph with <see cref="Padding"/> pixels of room on every side.</summary>
    public Rectangle[] Cells { get; }

    public int Padding { get; }

    /// <summary>Makes the grey-alpha levels from one byte of coverage a pixel (<paramref name="width"/> × <paramref name="height"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static GlyphPixels FromCoverage(byte[] coverage, int width, int height, Rectangle[] cells, int padding)
    {
        int mipmaps = 1;
        long total = (long)width * height;
        for (int w = width, h = height; w > 1 || h > 1; mipmaps++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h;
        }

        var data = new byte[total * 2];
        for (int i = 0; i < width * height; i++)
        {
            data[2 * i] = 255;
            data[2 * i + 1] = coverage[i];
        }

        // Each level averages 2×2 pixels of the one above (a lone row or column where a side is already 1).
        int from = 0;
        int to = width * height * 2;
        int fw = width;
        int fh = height;
        for (int level = 1; level < mipmaps; level++)
        {
            int tw = Math.Max(1, fw / 2);
            int th = Math.Max(1, fh / 2);
            for (int y = 0; y < th; y++)
            {
                int y0 = Math.Min(2 * y, fh - 1);
                int y1 = Math.Min(2 * y + 1, fh - 1);
                for (int x = 0; x < tw; x++)
                {
                    int x0 = Math.Min(2 * x, fw - 1);
                    int x1 = Math.Min(2 * x + 1, fw - 1);
                    int sum = data[from + 2 * (y0 * fw + x0) + 1] + data[from + 2 * (y0 * fw + x1) + 1]
                        + data[from + 2 * (y1 * fw + x0) + 1] + data[from + 2 * (y1 * fw + x1) + 1];
                    int at = to + 2 * (y * tw + x);
                    data[at] = 255;
                    data[at + 1] = (byte)((sum + 2) / 4);
                }
            }

            from = to;
            to += tw * th * 2;
            fw = tw;
            fh = th;
        }

        return new GlyphPixels(data, width, height, mipmaps, cells, padding);
    }

    /// <summary>Uploads every level as one texture, filtered between levels (call on the render thread).</summary>
    public unsafe Texture2D Upload()
    {
        Texture2D texture;
        fixed (byte* pixels = Data)
        {
            var image = new Image { Data = pixels, Width = Width, Height = Height, Mipmaps = Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }

        // Mipmaps keep text smooth when it is drawn much smaller than the atlas size.
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
