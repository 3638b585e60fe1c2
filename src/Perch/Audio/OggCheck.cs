using System.Buffers.Binary;

namespace Perch.Audio;

/// <summary>
/// Checks an Ogg file (Vorbis sounds), in managed code, before the native decoder sees it: the file must be whole
/// pages, each matching its checksum.
/// </summary>
/// <remarks>
/// Damage from disks and half-finished copies breaks a page's checksum; the native decoder trusts what it reads.
/// MP3 and FLAC files carry no checksum over their whole content and are not checked here. Thread-safe.
/// </remarks>
internal static class OggCheck
{
    private const int HEADER_BYTES = 27;
    private static readonly uint[] s_table = BuildTable();

    /// <summary>Whether the file is whole, undamaged Ogg pages; otherwise <paramref name="problem"/> says what is wrong.</summary>
    public static bool IsSound(ReadOnlySpan<byte> file, out string? problem)
    {
        int at = 0;
        int pages = 0;
        while (at < file.Length)
        {
            if (file.Length - at < HEADER_BYTES || !file.Slice(at, 4).SequenceEqual("OggS"u8) || file[at + 4] != 0)
            {
                problem = pages == 0 ? "the file is not an Ogg stream" : "the file is cut short or has bytes between its pages";
                return false;
            }

            int segments = file[at + 26];
            if (file.Length - at - HEADER_BYTES < segments)
            {
                problem = "the file is cut short";
                return false;
            }

            int body = 0;
            foreach (byte lacing in file.Slice(at + HEADER_BYTES, segments))
            {
                body += lacing;
            }

            int pageLength = HEADER_BYTES + segments + body;
            if (file.Length - at < pageLength)
            {
                problem = "the file is cut short";
                return false;
            }

            ReadOnlySpan<byte> page = file.Slice(at, pageLength);
            if (PageChecksum(page) != BinaryPrimitives.ReadUInt32LittleEndian(page[22..]))
            {
                problem = "page " + pages + " is damaged (its checksum does not match)";
                return false;
            }

            at += pageLength;
            pages++;
        }

        problem = pages == 0 ? "the file is empty" : null;
        return pages > 0;
    }

    // The Ogg checksum: CRC-32 with polynomial 0x04C11DB7, not reflected, over the page with its checksum field zeroed.
    private static uint PageChecksum(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ s_table[((crc >> 24) ^ b) & 0xFF];
        }

        return crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n << 24;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 0x80000000) != 0 ? (c << 1) ^ 0x04C11DB7 : c << 1;
            }

            table[n] = c;
        }

        return table;
    }
}
