/*
 * Turns a PNG file into a flat array of RGBA bytes and answers questions about its pixels. Load
 * walks the file's chunks, takes the size and format from IHDR, joins the IDAT data and inflates
 * it; Unfilter then rebuilds the rows and widens RGB to RGBA. The indexer reads the finished
 * array, and both Count and DistinctColours go through it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Peckish.EndToEnd;

/// <summary>
/// Reads the 8-bit RGB or RGBA, non-interlaced PNGs the game writes for screenshots, so tests can look at
/// pixels without an imaging library.
/// </summary>
internal sealed class ScreenshotPng
{
    /// <summary>
    /// Four bytes a pixel in R, G, B, A order, top row first and without padding between rows.
    /// </summary>
    private readonly byte[] _rgba;

    private ScreenshotPng(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y), rows counted from the top of the image.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static ScreenshotPng Load(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!file.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException(path + " is not a PNG.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the
        // step of 12 + length: a 13-byte IHDR at offset 8 puts the next chunk at 33.
        for (int at = 8; at + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colourType = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || (colourType != 2 && colourType != 6))
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced RGB or RGBA PNGs are read here.");
                }

                channels = colourType == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are slices of one zlib stream, so they are joined in file order
                // before inflating.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            at += 12 + length;
        }

        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new ScreenshotPng(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by its filter number, so rows lie stride + 1 bytes apart: with
            // 540 RGBA pixels the stride is 2160 and row 2 starts at byte 4322.
            byte filter = raw[y * (stride + 1)];
            int source = (y * (stride + 1)) + 1;
            int row = y * stride;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are the same channel of the pixels to the left, above and above left,
                // with 0 outside the picture. They come from rows already rebuilt, so the loops
                // must run top down and left to right.
                int left = i >= channels ? rows[row + i - channels] : 0;
                int up = y > 0 ? rows[row - stride + i] : 0;
                int upLeft = y > 0 && i >= channels ? rows[row - stride + i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException("unknown PNG row filter " + filter),
                };
                // The sum wraps at 256, as the filters expect: 250 + 10 gives 4.
                rows[row + i] = (byte)(raw[source + i] + predicted);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * channels];
            rgba[(p * 4) + 1] = rows[(p * channels) + 1];
            rgba[(p * 4) + 2] = rows[(p * channels) + 2];
            rgba[(p * 4) + 3] = channels == 4 ? rows[(p * channels) + 3] : (byte)255;
        }

        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 100, 50 and
        // 60 the estimate is 90, the distances are 10, 40 and 30, and the result is 100.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Perceived brightness of a colour, 0 to 255.</summary>
    public static double Luminance(byte r, byte g, byte b) => (0.2126 * r) + (0.7152 * g) + (0.0722 * b);

    /// <summary>How many pixels of the box (rows counted from the top) match.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        // The right and bottom edges are exclusive, and the box must lie inside the picture: the
        // indexer does not check x, so one past the width would read from the next row.
        int found = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = this[x, y];
                if (match(r, g, b))
                {
                    found++;
                }
            }
        }

        return found;
    }

    /// <summary>Distinct colours over every other pixel: a blank or flat picture has only a few.</summary>
    public int DistinctColours()
    {
        var colours = new HashSet<int>();
        for (int y = 0; y < Height; y += 2)
        {
            for (int x = 0; x < Width; x += 2)
            {
                var (r, g, b, _) = this[x, y];
                // Packs the colour into one integer as the set's key; alpha is left out.
                colours.Add((r << 16) | (g << 8) | b);
            }
        }

        return colours.Count;
    }
}
