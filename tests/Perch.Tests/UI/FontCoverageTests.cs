/*
 * Checks which characters FontCoverage finds in a font's character map, and that it refuses broken
 * data. TinyFont writes a font of 120 bytes by hand in big-endian order; its offsets and lengths
 * are fixed numbers, so a change in one part means working out the others again.
 */
using System.Buffers.Binary;
using Perch.UI;

namespace Perch.Tests.UI;

public class FontCoverageTests
{
    // A font with only a character map: a format 4 subtable (A..C by delta, x..y through the glyph array with x
    // on the missing glyph) and a format 12 one (U+1F600..U+1F601).
    private static byte[] TinyFont()
    {
        var bytes = new List<byte>();
        void U16(int v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16BigEndian(b, (ushort)v); bytes.AddRange(b); }
        void U32(long v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32BigEndian(b, (uint)v); bytes.AddRange(b); }

        U32(0x00010000); U16(1); U16(16); U16(0); U16(0);
        // The table starts at 28, after the 12-byte header and this 16-byte record.
        bytes.AddRange("cmap"u8.ToArray()); U32(0); U32(28); U32(4 + 16 + 44 + 28);

        U16(0); U16(2);
        U16(3); U16(1); U32(20);
        U16(3); U16(10); U32(20 + 44);

        U16(4); U16(44); U16(0); U16(6); U16(4); U16(1); U16(2);
        U16(0x43); U16(0x79); U16(0xFFFF);
        U16(0);
        U16(0x41); U16(0x78); U16(0xFFFF);
        // The delta is added modulo 65536, so A (0x41) becomes glyph 10. The last segment's delta
        // of 1 takes 0xFFFF to glyph 0, the missing one.
        U16((10 - 0x41) & 0xFFFF); U16(0); U16(1);
        // The 4 counts bytes from its own slot, past the last offset, to the glyph array below.
        U16(0); U16(4); U16(0);
        U16(0); U16(5);

        U16(12); U16(0); U32(28); U32(0); U32(1);
        U32(0x1F600); U32(0x1F601); U32(20);
        return bytes.ToArray();
    }

    [Theory]
    [InlineData('A', true)]
    [InlineData('C', true)]
    [InlineData('D', false)]
    [InlineData('x', false)]
    [InlineData('y', true)]
    [InlineData(0x1F600, true)]
    [InlineData(0x1F601, true)]
    [InlineData(0x1F602, false)]
    [InlineData(0xFFFF, false)]
    public void Coverage_Reads_Both_Subtable_Formats_And_Skips_The_Missing_Glyph(int codepoint, bool covered)
    {
        FontCoverage coverage = FontCoverage.Parse(TinyFont());

        Assert.Equal(covered, coverage.Contains(codepoint));
        // A, B, C, y and the two code points of the format 12 group.
        Assert.Equal(6, coverage.Count);
    }

    [Fact]
    public void Coverage_Refuses_What_Is_Not_A_Font_Or_Is_Cut_Short()
    {
        Assert.Throws<InvalidDataException>(() => FontCoverage.Parse(new byte[40]));
        // The table record promises 92 bytes from offset 28, but the data ends at 60.
        Assert.Throws<InvalidDataException>(() => FontCoverage.Parse(TinyFont().AsSpan(0, 60)));
        Assert.Throws<InvalidDataException>(() => FontCoverage.Parse([1, 2, 3]));
    }
}
