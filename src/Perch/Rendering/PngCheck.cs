using System.Buffers.Binary;
using System.IO.Compression;
using Perch.Platform;

namespace Perch.Rendering;

/// <summary>
/// Checks a PNG file, in managed code, before a native decoder sees it: every chunk whole and matching its
/// checksum, a sane header, and image data that inflates to exactly the rows the header promises.
/// </summary>
/// <remarks>
/// Damage from disks and half-finished copies breaks a chunk's checksum or the compressed stream, which the
/// native decoder would otherwise meet unprepared. Thread-safe: no shared state.
/// </remarks>
internal static class PngCheck
{
    /// <summary>Wider or taller images are refused: the game never needs them and they cost a fortune in memory.</summary>
    public const int MAX_SIDE = 8192;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a];

    /// <summary>Whether the file is a whole, undamaged PNG; otherwise <paramref name="problem"/> says what is wrong.</summary>
    public static bool IsSound(byte[] file, out string? problem)
    {
        problem = Check(file);
        return problem is null;
    }

    private static string? Check(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            return "the file is not a PNG image";
        }

        int at = Signature.Length;
        int width = 0, height = 0, bitDepth = 0, colourType = 0, interlace = 0;
        bool hasHeader = false, hasPalette = false, hasEnd = false;
        var data = new MemoryStream();
        while (at < file.Length && !hasEnd)
        {
            if (file.Length - at < 12)
            {
                return "the file is cut short";
            }

            uint length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            if (length > (uint)(file.Length - at - 12))
            {
                return "the file is cut short";
            }

            ReadOnlySpan<byte> typeAndData = file.AsSpan(at + 4, 4 + (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + (int)length));
            if (Crc32.Compute(typeAndData) != stored)
            {
                return "a chunk is damaged (its checksum does not match)";
            }

            ReadOnlySpan<byte> type = typeAndData[..4];
            ReadOnlySpan<byte> body = typeAndData[4..];
            if (!hasHeader && !type.SequenceEqual("IHDR"u8))
            {
                return "the image header is missing";
            }

            if (type.SequenceEqual("IHDR"u8))
            {
                if (hasHeader || body.Length != 13)
                {
                    return "the image header is malformed";
                }

                hasHeader = true;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colourType = body[9];
                interlace = body[12];
                if (width is < 1 or > MAX_SIDE || height is < 1 or > MAX_SIDE)
                {
                    return "the image is " + width + " × " + height + " pixels, outside 1 to " + MAX_SIDE;
                }

                if (Channels(colourType, bitDepth) == 0 || body[10] != 0 || body[11] != 0 || interlace > 1)
                {
                    return "the image header names an unknown pixel format";
                }
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                hasPalette = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                data.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                hasEnd = true;
            }

            at += 12 + (int)length;
        }

        if (!hasEnd)
        {
            return "the file is cut short (no end chunk)";
        }

        if (colourType == 3 && !hasPalette)
        {
            return "the palette is missing";
        }

        return CheckPixels(data, width, height, Channels(colourType, bitDepth) * bitDepth, interlace == 1);
    }

    // Inflates the image data and walks its rows: each starts with a known filter and the total is exact.
    private static string? CheckPixels(MemoryStream data, int width, int height, int bitsPerPixel, bool isInterlaced)
    {
        var rows = new List<(int Count, long Bytes)>();
        if (isInterlaced)
        {
            // The seven passes of the interlaced layout: start and step in x and y.
            ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
            for (int p = 0; p < passes.Length; p += 4)
            {
                int passWidth = (width - passes[p] + passes[p + 2] - 1) / passes[p + 2];
                int passHeight = (height - passes[p + 1] + passes[p + 3] - 1) / passes[p + 3];
                if (passWidth > 0 && passHeight > 0)
                {
                    rows.Add((passHeight, 1 + ((long)passWidth * bitsPerPixel + 7) / 8));
                }
            }
        }
        else
        {
            rows.Add((height, 1 + ((long)width * bitsPerPixel + 7) / 8));
        }

        data.Position = 0;
        try
        {
            using var inflated = new ZLibStream(data, CompressionMode.Decompress);
            var row = new byte[rows.Max(r => r.Bytes)];
            foreach ((int count, long bytes) in rows)
            {
                for (int i = 0; i < count; i++)
                {
                    if (inflated.ReadAtLeast(row.AsSpan(0, (int)bytes), (int)bytes, throwOnEndOfStream: false) < bytes)
                    {
                        return "the image data is cut short";
                    }

                    if (row[0] > 4)
                    {
                        return "the image data is damaged (unknown row filter)";
                    }
                }
            }

            return inflated.ReadByte() < 0 ? null : "the image data is longer than the image";
        }
        catch (InvalidDataException)
        {
            return "the image data is damaged";
        }
    }

    private static int Channels(int colourType, int bitDepth) => colourType switch
    {
        0 when bitDepth is 1 or 2 or 4 or 8 or 16 => 1,
        2 when bitDepth is 8 or 16 => 3,
        3 when bitDepth is 1 or 2 or 4 or 8 => 1,
        4 when bitDepth is 8 or 16 => 2,
        6 when bitDepth is 8 or 16 => 4,
        _ => 0,
    };
}
