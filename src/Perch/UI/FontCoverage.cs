using System.Buffers.Binary;

namespace Perch.UI;

/// <summary>
/// The characters a TrueType file has glyphs for, read from its character map, so that content checks can tell
/// which texts a font can draw without rasterising it.
/// </summary>
/// <remarks>
/// Reads the Unicode subtables of formats 4 (the Basic Multilingual Plane) and 12 (all planes) and joins them;
/// a character mapped to glyph 0 (the missing-glyph box) does not count. Pure managed code, no device.
/// </remarks>
public sealed class FontCoverage
{
    private readonly HashSet<int> _codepoints;

    private FontCoverage(HashSet<int> codepoints) => _codepoints = codepoints;

    /// <summary>Number of characters with a glyph.</summary>
    public int Count => _codepoints.Count;

    /// <summary>True when the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Reads the character map of the TTF file at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The file is not a TrueType font or its character map is damaged.</exception>
    public static FontCoverage Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Parse(File.ReadAllBytes(path));
    }

    /// <summary>Reads the character map of a TTF file's bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a TrueType font or its character map is damaged.</exception>
    public static FontCoverage Parse(ReadOnlySpan<byte> font)
    {
        try
        {
            int cmap = FindTable(font, "cmap");
            var codepoints = new HashSet<int>();
            int subtables = U16(font, cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int record = cmap + 4 + 8 * i;
                int platform = U16(font, record);
                int encoding = U16(font, record + 2);
                bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode)
                {
                    continue;
                }

                int table = cmap + checked((int)U32(font, record + 4));
                switch (U16(font, table))
                {
                    case 4:
                        ReadFormat4(font, table, codepoints);
                        break;
                    case 12:
                        ReadFormat12(font, table, codepoints);
                        break;
                }
            }

            return new FontCoverage(codepoints);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException("the font's character map runs past the end of the file", e);
        }
    }

    private static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
            {
                return checked((int)U32(font, record + 8));
            }
        }

        throw new InvalidDataException("the font has no character map (" + tag + " table)");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, HashSet<int> codepoints)
    {
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14;
        int starts = ends + 2 * segments + 2;
        int deltas = starts + 2 * segments;
        int rangeOffsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + 2 * s);
            int start = U16(font, starts + 2 * s);
            int delta = U16(font, deltas + 2 * s);
            int rangeOffsetAt = rangeOffsets + 2 * s;
            int rangeOffset = U16(font, rangeOffsetAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    glyph = U16(font, rangeOffsetAt + rangeOffset + 2 * (c - start));
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    codepoints.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, HashSet<int> codepoints)
    {
        long groups = U32(font, table + 12);
        for (long g = 0; g < groups; g++)
        {
            int group = checked(table + 16 + (int)(12 * g));
            long start = U32(font, group);
            long end = Math.Min(U32(font, group + 4), 0x10FFFF);
            long firstGlyph = U32(font, group + 8);
            for (long c = start; c <= end; c++)
            {
                if (firstGlyph + (c - start) != 0)
                {
                    codepoints.Add((int)c);
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static long U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
