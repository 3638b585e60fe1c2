/*
 * Assembles RIFF/WAVE byte arrays by hand, so that a decoder can be tested without files on disk.
 * Pcm16 and Float32 turn samples into little-endian bytes, and Build puts a header in front of
 * such bytes. Build writes its arguments without checking them against each other, so a test can
 * also describe a file whose header disagrees with its content.
 */
using System.Buffers.Binary;

namespace Perch.Tests.Audio;

/// <summary>Builds small WAV files in memory for the decoder tests.</summary>
internal static class WavFiles
{
    public static byte[] Build(int format, int channels, int sampleRate, int bits, byte[] data, int? declaredDataSize = null, bool extensible = false)
    {
        int fmtSize = extensible ? 40 : 16;
        // RIFF header, fmt chunk header and body, data chunk header, samples: 4 data bytes in the
        // plain layout give 12 + 8 + 16 + 8 + 4 = 48.
        var bytes = new byte[12 + 8 + fmtSize + 8 + data.Length];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, so a 48-byte file says 40.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], fmtSize);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], (short)(extensible ? 0xFFFE : format));
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], (short)bits);
        if (extensible)
        {
            // 22 more bytes follow this size field, which fills the 40-byte fmt body: 16 + 2 + 22.
            // The real format code then moves into the start of the sub-format at offset 44.
            BinaryPrimitives.WriteInt16LittleEndian(span[36..], 22);
            BinaryPrimitives.WriteInt16LittleEndian(span[44..], (short)format);
        }

        int dataAt = 20 + fmtSize;
        "data"u8.CopyTo(span[dataAt..]);
        // An override changes this field alone; the array and the RIFF size still follow the real
        // data length.
        BinaryPrimitives.WriteInt32LittleEndian(span[(dataAt + 4)..], declaredDataSize ?? data.Length);
        data.CopyTo(span[(dataAt + 8)..]);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var data = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        }

        return data;
    }

    public static byte[] Float32(params float[] samples)
    {
        var data = new byte[samples.Length * 4];
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i * 4), samples[i]);
        }

        return data;
    }
}
