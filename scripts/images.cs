// Image tools for the game's own renders, on the base library only (a small PNG reader and writer for the 8-bit
// RGB/RGBA files the renderer saves):
//   icons RENDER.png OUT_DIR        the icon files of every platform from a 512 px render of the icon scene: PNGs at
//                                   the usual sizes, a Windows .ico and a macOS .icns, all with rounded corners
//                                   (scripts/make-icons.sh)
//   sheet OUT.png COLUMNS A.png ... a contact sheet: the renders side by side in rows, each scaled to the first's
//                                   size (scripts/contact-sheet.sh)
using System.Buffers.Binary;
using System.IO.Compression;

// The value returned here is the process exit code: 0 after writing the files, 2 for a wrong call.
// The sheet pattern asks for at least four arguments and a positive column count, so MakeSheet can
// rely on having a first shot to read and a divisor that is not zero.
return args.Length switch
{
    3 when args[0] == "icons" => MakeIcons(args[1], args[2]),
    >= 4 when args[0] == "sheet" && int.TryParse(args[2], out int columns) && columns > 0 => MakeSheet(args[1], columns, args[3..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: images icons RENDER.png OUT_DIR | images sheet OUT.png COLUMNS A.png [B.png ...]");
    return 2;
}

static int MakeIcons(string renderPath, string outDir)
{
    Rgba source = Png.Read(File.ReadAllBytes(renderPath));
    // Both the scaling to size x size and RoundCorners, which takes the width for both axes, count
    // on a square image.
    if (source.Width != source.Height)
    {
        Console.Error.WriteLine("images: the icon render must be square, not " + source.Width + "x" + source.Height);
        return 2;
    }

    Directory.CreateDirectory(outDir);
    // Icns looks up 16, 32, 64, 128, 256 and 512 by key, so taking one of those out of this list
    // makes it throw; 48 goes only into the .ico and its own PNG.
    int[] sizes = [16, 32, 48, 64, 128, 256, 512];
    var pngs = new Dictionary<int, byte[]>();
    foreach (int size in sizes)
    {
        // Every size is scaled from the full render, not from the size before it, so rounding
        // errors do not add up. The corners are cut after scaling, on the final pixel grid.
        // RoundCorners changes its argument in place, which leaves the source intact because
        // Downscale returns a new image.
        Rgba icon = Icons.RoundCorners(Icons.Downscale(source, size, size));
        byte[] png = Png.Write(icon);
        pngs[size] = png;
        File.WriteAllBytes(Path.Combine(outDir, "icon-" + size + ".png"), png);
    }

    // An .ico directory entry has one byte per side and can express at most 256, so the 512 image
    // is left out.
    File.WriteAllBytes(Path.Combine(outDir, "peckish.ico"), Icons.Ico([.. sizes.Where(s => s <= 256).Select(s => (s, pngs[s]))]));
    File.WriteAllBytes(Path.Combine(outDir, "peckish.icns"), Icons.Icns(pngs));
    Console.WriteLine("images: wrote " + sizes.Length + " PNGs, peckish.ico and peckish.icns to " + outDir);
    return 0;
}

static int MakeSheet(string outPath, int columns, string[] shots)
{
    const int GAP = 8;
    Rgba first = Png.Read(File.ReadAllBytes(shots[0]));
    int w = first.Width, h = first.Height;
    // Division rounded up: 7 shots in 3 columns give (7 + 2) / 3 = 3 rows, the last one partly
    // empty.
    int rows = (shots.Length + columns - 1) / columns;
    // One gap more than there are cells, so the outer edges get a margin too: two columns of 540
    // are 1080 + 3 * 8 = 1104 wide.
    int sheetW = (columns * w) + ((columns + 1) * GAP), sheetH = (rows * h) + ((rows + 1) * GAP);
    var pixels = new byte[sheetW * sheetH * 4];
    // Fills the sheet with an opaque background, which stays visible in the gaps and in the unused
    // cells of the last row.
    for (int i = 0; i < pixels.Length; i += 4)
    {
        pixels[i] = 34;
        pixels[i + 1] = 38;
        pixels[i + 2] = 46;
        pixels[i + 3] = 255;
    }

    for (int n = 0; n < shots.Length; n++)
    {
        Rgba shot = Png.Read(File.ReadAllBytes(shots[n]));
        if (shot.Width != w || shot.Height != h)
        {
            // Stretches to the first shot's size without keeping the aspect ratio. A smaller shot
            // works too: its pixels are repeated.
            shot = Icons.Downscale(shot, w, h);
        }

        // Cells fill row by row: with 3 columns, shot 4 lands in column 1 of row 1, both counted
        // from zero.
        int ox = GAP + ((n % columns) * (w + GAP)), oy = GAP + ((n / columns) * (h + GAP));
        for (int y = 0; y < h; y++)
        {
            // Copies a whole pixel row, alpha included; nothing is blended, so a transparent pixel
            // replaces the background.
            Array.Copy(shot.Pixels, y * w * 4, pixels, (((oy + y) * sheetW) + ox) * 4, w * 4);
        }
    }

    File.WriteAllBytes(outPath, Png.Write(new Rgba(sheetW, sheetH, pixels)));
    Console.WriteLine("images: wrote a " + columns + " x " + rows + " sheet of " + shots.Length + " shots to " + outPath);
    return 0;
}

/// <summary>Straight (not premultiplied) 8-bit RGBA pixels, rows top to bottom.</summary>
internal sealed record Rgba(int Width, int Height, byte[] Pixels);

internal static class Icons
{
    /// <summary>Box-filters to a smaller image, weighting colour by alpha so edges do not darken.</summary>
    public static Rgba Downscale(Rgba source, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        double scaleX = (double)source.Width / width, scaleY = (double)source.Height / height;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // The box covers whole source pixels only. From 512 to 48 the scale is 10.67, so x
                // = 0 takes columns 0 to 9 and x = 1 takes 10 to 20. Max keeps the box at least
                // one pixel wide when the source is smaller than the target, so count below is
                // never zero.
                int x0 = (int)(x * scaleX), x1 = Math.Max(x0 + 1, (int)((x + 1) * scaleX));
                int y0 = (int)(y * scaleY), y1 = Math.Max(y0 + 1, (int)((y + 1) * scaleY));
                double r = 0, g = 0, b = 0, a = 0;
                int count = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * source.Width + sx) * 4;
                        double alpha = source.Pixels[i + 3];
                        // An opaque pixel of red 200 beside a fully transparent one averages to
                        // red 200 at alpha 128; a plain mean would mix in the colour of the
                        // invisible pixel.
                        r += source.Pixels[i] * alpha;
                        g += source.Pixels[i + 1] * alpha;
                        b += source.Pixels[i + 2] * alpha;
                        a += alpha;
                        count++;
                    }
                }

                int o = (y * width + x) * 4;
                // A fully transparent box keeps the array's zeros, which also avoids dividing zero
                // by zero.
                if (a > 0)
                {
                    pixels[o] = (byte)Math.Round(r / a);
                    pixels[o + 1] = (byte)Math.Round(g / a);
                    pixels[o + 2] = (byte)Math.Round(b / a);
                }

                pixels[o + 3] = (byte)Math.Round(a / count);
            }
        }

        return new Rgba(width, height, pixels);
    }

    /// <summary>Cuts the corners to a rounded square (radius a fifth of the side), anti-aliased by coverage.</summary>
    public static Rgba RoundCorners(Rgba icon)
    {
        // Works in place and returns the same instance; the width serves as the side for both
        // axes.
        int n = icon.Width;
        double radius = n * 0.2;
        const int SAMPLES = 4;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < SAMPLES; sy++)
                {
                    for (int sx = 0; sx < SAMPLES; sx++)
                    {
                        double px = x + (sx + 0.5) / SAMPLES, py = y + (sy + 0.5) / SAMPLES;
                        // The nearest point of the inner square that lies one radius in from each
                        // edge. Beside a straight edge only one of dx and dy is non-zero and it
                        // never exceeds the radius, so only samples in the corners can fall
                        // outside.
                        double cx = Math.Clamp(px, radius, n - radius), cy = Math.Clamp(py, radius, n - radius);
                        double dx = px - cx, dy = py - cy;
                        if (dx * dx + dy * dy <= radius * radius)
                        {
                            inside++;
                        }
                    }
                }

                int i = (y * n + x) * 4 + 3;
                // Scales the alpha already there by the share of the 16 samples inside: 8 of them
                // turn 255 into 127, and 16 leave it unchanged.
                icon.Pixels[i] = (byte)(icon.Pixels[i] * inside / (SAMPLES * SAMPLES));
            }
        }

        return icon;
    }

    /// <summary>A Windows icon holding PNG images (accepted since Windows Vista).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)images.Count);
        // Image data starts after the 6-byte header and one 16-byte entry per image, at 102 for
        // six images; each entry then moves the offset on by its PNG's length.
        int offset = 6 + (16 * images.Count);
        foreach ((int size, byte[] png) in images)
        {
            // Width, then height; the format writes 256 as 0 because it does not fit a byte.
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }

        // The data must follow in the same order as the entries, since their offsets were added up
        // in that order.
        foreach ((_, byte[] png) in images)
        {
            writer.Write(png);
        }

        return stream.ToArray();
    }

    /// <summary>A macOS icon family with PNG members (big-endian lengths, four-letter type codes).</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        (string Type, int Size)[] members = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];
        // The members are gathered first because the file header needs their total length.
        using var body = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        foreach ((string type, int size) in members)
        {
            byte[] png = pngs[size];
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            // A member's length counts its own 8 bytes of type and length; the total below counts
            // the file header in the same way.
            BinaryPrimitives.WriteInt32BigEndian(length, png.Length + 8);
            body.Write(length);
            body.Write(png);
        }

        using var file = new MemoryStream();
        file.Write("icns"u8);
        Span<byte> total = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(total, (int)body.Length + 8);
        file.Write(total);
        body.WriteTo(file);
        return file.ToArray();
    }
}

internal static class Png
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    public static Rgba Read(byte[] file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        // A PNG may split one zlib stream over several IDAT chunks, so they are joined before
        // inflating.
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 8 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                int depth = data[8], colourType = data[9], interlace = data[12];
                // Colour type 2 is RGB and 6 is RGBA; 0 channels marks any other type for the
                // refusal below.
                channels = colourType switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                {
                    throw new InvalidDataException("only 8-bit RGB or RGBA PNGs without interlacing are read");
                }
            }
            else if (type == "IDAT")
            {
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            // Steps over the length, type and CRC fields, 4 bytes each, and the data between them.
            at += 12 + length;
        }

        idat.Position = 0;
        using var inflater = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries a filter byte ahead of its pixels: a 2 x 2 RGB image inflates to (6 +
        // 1) * 2 = 14 bytes. ReadExactly throws if the stream ends sooner.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);
        var pixels = new byte[width * height * 4];
        // Starts as zeros, which is what PNG prescribes as the row above the first. The two
        // buffers swap after each row, so this one holds the row just decoded.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, (y * (stride + 1)) + 1, current, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The same channel one pixel back, already decoded in this pass, so bytes must be
                // handled left to right; the first pixel has no left neighbour and uses 0.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The sum wraps at 256, as the filters require: 250 + 10 gives 4.
                current[i] = (byte)(current[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException("unknown PNG row filter " + filter),
                });
            }

            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                pixels[o] = current[x * channels];
                pixels[o + 1] = current[(x * channels) + 1];
                pixels[o + 2] = current[(x * channels) + 2];
                pixels[o + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }

            (previous, current) = (current, previous);
        }

        return new Rgba(width, height, pixels);
    }

    public static byte[] Write(Rgba image)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < image.Height; y++)
        {
            // Filter 0 for each row: the pixels are stored as they are.
            raw.WriteByte(0);
            raw.Write(image.Pixels, y * image.Width * 4, image.Width * 4);
        }

        using var compressed = new MemoryStream();
        // The deflater must be disposed before the bytes are taken, as that writes out the end of
        // the zlib stream; leaveOpen keeps the memory stream usable afterwards.
        using (var deflater = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            raw.WriteTo(deflater);
        }

        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        // 8 bits per channel and colour type 6, RGBA, which Read accepts. The last three bytes
        // stay zero: deflate, the standard filters, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", compressed.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The CRC covers type and data but not the length. The two calls chain, with the inversion
        // before the first and after the last done here, not in Crc.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One step of the bit-reversed CRC-32 division. For n = 128, seven shifts bring
                // the bit down to 1 and the eighth leaves 0xEDB88320 in the table.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to left + up - upper left. For 10, 20 and 12 the estimate is
        // 18, the distances are 8, 2 and 6, and 20 wins. Ties go to left, then up; that order
        // belongs to the format and must not change.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
