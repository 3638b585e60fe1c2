/*
 * Tests OggCheck.IsSound on an Ogg stream built in memory and on damaged variants of it. Stream
 * assembles three pages and stamps each with ReferenceChecksum, a bitwise CRC that is itself
 * checked against a known value. The random content uses fixed seeds, so the bytes are the same on
 * each run.
 */
using System.Buffers.Binary;
using Perch.Audio;

namespace Perch.Tests.Audio;

/// <summary>Damaged Ogg files against the check that guards the native sound decoder.</summary>
public class OggCheckTests
{
    [Fact]
    public void Whole_Stream_Passes()
    {
        Assert.True(OggCheck.IsSound(Stream(), out string? problem), problem);
    }

    [Fact]
    public void Page_Checksum_Is_The_Ogg_One()
    {
        // The bitwise reference below must agree with the format's known answer before it can vouch for pages.
        Assert.Equal(0x89A1897Fu, ReferenceChecksum("123456789"u8));
    }

    public static TheoryData<string, byte[]> DamagedStreams()
    {
        byte[] ogg = Stream();
        byte[] flipped = (byte[])ogg.Clone();
        // The last page is 27 + 1 + 12 = 40 bytes, so this flips a bit in its first byte, the O of
        // its OggS marker.
        flipped[ogg.Length - 40] ^= 0x10;
        var random = new byte[ogg.Length];
        new Random(3).NextBytes(random);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut inside the last page", ogg[..^7] },
            { "one flipped bit", flipped },
            { "random bytes", random },
            { "junk after the last page", [.. ogg, 1, 2, 3] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedStreams))]
    public void Damaged_Stream_Is_Refused_With_A_Reason(string name, byte[] bytes)
    {
        Assert.False(OggCheck.IsSound(bytes, out string? problem), name);
        Assert.False(string.IsNullOrWhiteSpace(problem), name);
    }

    // Three pages with bodies of different sizes (one spans two lacing values), checksummed by the reference.
    private static byte[] Stream()
    {
        var stream = new List<byte>();
        int[] sizes = [30, 300, 12];
        for (int page = 0; page < sizes.Length; page++)
        {
            var body = new byte[sizes[page]];
            new Random(page).NextBytes(body);
            var lacing = new List<byte>();
            // A lacing value below 255 ends the packet: 30 bytes give 30, and 300 give 255 then
            // 45. A body of exactly 255 would need 255 then 0, which is why the loop ends on left
            // < 255 and not on reaching 0.
            for (int left = body.Length; ; left -= 255)
            {
                lacing.Add((byte)Math.Min(left, 255));
                if (left < 255)
                {
                    break;
                }
            }

            var header = new byte[27];
            "OggS"u8.CopyTo(header);
            // Flag 2 marks the first page of a stream and 4 the last.
            header[5] = (byte)(page == 0 ? 2 : page == sizes.Length - 1 ? 4 : 0);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), page);
            header[26] = (byte)lacing.Count;
            byte[] whole = [.. header, .. lacing, .. body];
            // The checksum covers the whole page with its own field as zero, so it is computed
            // while bytes 22 to 25 are still empty.
            BinaryPrimitives.WriteUInt32LittleEndian(whole.AsSpan(22), ReferenceChecksum(whole));
            stream.AddRange(whole);
        }

        return [.. stream];
    }

    /// <summary>
    /// Works from the most significant bit, starts at 0 and has no final inversion, unlike the
    /// CRC-32 used in zip files, which has the same polynomial.
    /// </summary>
    private static uint ReferenceChecksum(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0;
        foreach (byte b in bytes)
        {
            crc ^= (uint)b << 24;
            for (int bit = 0; bit < 8; bit++)
            {
                crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
            }
        }

        return crc;
    }
}
