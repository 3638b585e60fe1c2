using Perch.Rendering;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Perch.Tests.Rendering;

/// <summary>
/// Damaged fonts against the check that guards the native font loader. Whatever the check lets through is then
/// really loaded by the native loader: a file it wrongly passes would take this test process down.
/// </summary>
public class TrueTypeCheckTests
{
    private static readonly int[] s_latin = [.. Enumerable.Range(32, 95), 0xE9, 0xDF, 0x416, 0x2014];
    private static readonly int[] s_cjk = [0x4E2D, 0x6587, 0x3042, 0xAC00, 'A'];

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    [InlineData("DroidSansFallback.ttf")]
    public void Shipped_Fonts_Pass_For_Every_Character_The_Game_Asks_For(string file)
    {
        int[] wanted = [.. s_latin, .. s_cjk, .. Enumerable.Range(0xA1, 0x17F - 0xA1), .. Enumerable.Range(0x400, 0xFF)];

        Assert.True(TrueTypeCheck.IsSafe(Font(file), wanted, out string? problem), problem);
    }

    public static TheoryData<string, byte[]> DamagedFonts()
    {
        byte[] font = Font("DejaVuSans.ttf");
        var random = new byte[4096];
        new Random(5).NextBytes(random);
        byte[] directoryPastEnd = (byte[])font.Clone();
        directoryPastEnd[4] = 0x7f;
        byte[] selfComposite = SelfReferencingComposite();
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut in half", font[..(font.Length / 2)] },
            { "cut in the table directory", font[..40] },
            { "random bytes", random },
            { "random bytes after a font header", [.. font[..12], .. random] },
            { "table count far past the end", directoryPastEnd },
            { "composite glyph naming itself", selfComposite },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void Damaged_Font_Is_Refused_With_A_Reason(string name, byte[] bytes)
    {
        Assert.False(TrueTypeCheck.IsSafe(bytes, s_latin, out string? problem), name);
        Assert.False(string.IsNullOrWhiteSpace(problem), name);
    }

    [Theory]
    [InlineData("DejaVuSans.ttf", 11)]
    [InlineData("DroidSansFallback.ttf", 12)]
    public unsafe void BitFlippedFonts_AreRefused_OrLoadWithoutHarm(string file, int seed)
    {
        byte[] original = Font(file);
        var random = new Random(seed);
        int refused = 0, loaded = 0;

        // PERCH_FUZZ_ROUNDS raises the count for a long run; CI runs the default.
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("PERCH_FUZZ_ROUNDS"), out int n) && n > 0 ? n : 60;
        for (int round = 0; round < rounds; round++)
        {
            byte[] bytes = (byte[])original.Clone();

            // Flips across the whole file, and as many again in the tables the loader reads first: every
            // other round 200 of them, the rounds between a few, which the check passes more often.
            int flips = round % 2 == 0 ? 200 : random.Next(1, 9);
            for (int i = 0; i < flips; i++)
            {
                int at = i % 2 == 0 ? random.Next(bytes.Length) : random.Next(Math.Min(bytes.Length, 4096));
                bytes[at] ^= (byte)(1 << random.Next(8));
            }

            int[] wanted = file.StartsWith("Droid", StringComparison.Ordinal) ? s_cjk : s_latin;
            if (!TrueTypeCheck.IsSafe(bytes, wanted, out _))
            {
                refused += flips == 200 ? 1 : 0;
                continue;
            }

            loaded++;

            fixed (byte* data = bytes)
            fixed (int* codepoints = wanted)
            {
                GlyphInfo* glyphs = RaylibApi.LoadFontData(data, bytes.Length, 32, codepoints, wanted.Length, FontType.Default);
                if (glyphs != null)
                {
                    RaylibApi.UnloadFontData(glyphs, wanted.Length);
                }
            }
        }

        // 100 flips in the first 4 KiB land in the directory and the fixed tables nearly every time; a few flips
        // mostly miss what the loader reads, so it really is handed damaged files that the check let through.
        Assert.InRange(refused, rounds / 4, (rounds + 1) / 2);
        Assert.True(loaded > 0, "nothing got through the check, so the loader was never tried");
    }

    internal static byte[] Font(string name)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !Directory.Exists(Path.Combine(folder.FullName, "content", "fonts")))
        {
            folder = folder.Parent;
        }

        Assert.NotNull(folder);
        return File.ReadAllBytes(Path.Combine(folder.FullName, "content", "fonts", name));
    }

    // Rewrites the glyph of 'A' as a composite whose one part is the same glyph.
    private static byte[] SelfReferencingComposite()
    {
        byte[] font = Font("DejaVuSans.ttf");
        int glyph = GlyphOf(font, 'A', out int glyf, out long start);
        int at = glyf + (int)start;
        font[at] = 0xff;
        font[at + 1] = 0xff;                          // -1 contours: composite
        font[at + 10] = 0;
        font[at + 11] = 0x03;                         // word offsets, offsets are x/y
        font[at + 12] = (byte)(glyph >> 8);
        font[at + 13] = (byte)glyph;
        Array.Clear(font, at + 14, 4);
        return font;
    }

    private static int GlyphOf(byte[] font, int codepoint, out int glyf, out long start)
    {
        int Table(string tag)
        {
            int count = (font[4] << 8) | font[5];
            for (int i = 0; i < count; i++)
            {
                int entry = 12 + i * 16;
                if (System.Text.Encoding.ASCII.GetString(font, entry, 4) == tag)
                {
                    return (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(entry + 8));
                }
            }

            throw new InvalidDataException(tag);
        }

        int U16(int at) => (font[at] << 8) | font[at + 1];

        // Format 4 lookup of a Basic Latin letter: the segment whose end is at least the codepoint.
        int cmap = Table("cmap");
        int map = -1;
        for (int i = 0; i < U16(cmap + 2); i++)
        {
            int record = cmap + 4 + 8 * i;
            if (U16(record) == 3 && U16(record + 2) == 1)
            {
                map = cmap + (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
            }
        }

        int segments = U16(map + 6) / 2;
        int item = 0;
        while (U16(map + 14 + item * 2) < codepoint)
        {
            item++;
        }

        int startCode = U16(map + 16 + segments * 2 + item * 2);
        int delta = (short)U16(map + 16 + segments * 4 + item * 2);
        int rangeOffsetAt = map + 16 + segments * 6 + item * 2;
        int glyph = U16(rangeOffsetAt) == 0
            ? (ushort)(codepoint + delta)
            : U16(rangeOffsetAt + U16(rangeOffsetAt) + (codepoint - startCode) * 2);
        int head = Table("head");
        int loca = Table("loca");
        glyf = Table("glyf");
        start = U16(head + 50) == 0 ? U16(loca + glyph * 2) * 2L : System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + glyph * 4));
        return glyph;
    }
}
