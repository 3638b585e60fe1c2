/*
 * Decodes a WAV file held in memory into interleaved float samples. Decode walks the chunks once,
 * noting the format fields and the data span, and only afterwards checks them and converts the
 * samples, so the two chunks may come in either order. Each refusal returns null with a problem
 * text; success returns WavData with a null problem. Sanitise cleans up float samples only.
 */
using System.Buffers.Binary;

namespace Perch.Audio;

/// <summary>Reads RIFF WAV files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, mono or stereo.</summary>
/// <remarks>
/// The bytes come from content files, so every length is checked against the buffer before it is used; a file
/// that lies about its sizes is refused with a reason, never read past its end.
/// </remarks>
internal static class WavDecoder
{
    private const int FORMAT_PCM = 1;
    private const int FORMAT_FLOAT = 3;
    /// <summary>
    /// Marks a format chunk whose real encoding stands further on, in its sub-format field.
    /// </summary>
    private const int FORMAT_EXTENSIBLE = 0xFFFE;

    public static WavData? Decode(ReadOnlySpan<byte> bytes, out string? problem)
    {
        // The RIFF size in bytes 4 to 7 is not read; the walk goes by the buffer's length.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "not a RIFF WAVE file";
            return null;
        }

        int format = 0, channels = 0, sampleRate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool hasFormat = false, hasData = false;
        int offset = 12;
        // A chunk header takes 8 bytes, so a shorter remainder at the end is ignored.
        while (offset + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(offset, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            int bodyStart = offset + 8;

            // Writers that stream often leave the data size at its maximum; take what is there.
            int available = bytes.Length - bodyStart;
            // Compared as unsigned, because a size of 0xFFFFFFFF would turn into -1 as an int. The
            // result lies between 0 and available, which keeps the slice inside the buffer.
            int bodyLength = size > (uint)available ? available : (int)size;
            ReadOnlySpan<byte> body = bytes.Slice(bodyStart, bodyLength);
            if (id.SequenceEqual("fmt "u8))
            {
                // The last field read below, the bit depth, ends at byte 16.
                if (body.Length < 16)
                {
                    problem = "its format chunk is too short";
                    return null;
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The sub-format code sits in bytes 24 and 25. A shorter chunk keeps the
                // extensible code and is refused by the encoding check.
                if (format == FORMAT_EXTENSIBLE && body.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }

                hasFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // If there are several data chunks, the last one is used.
                data = body;
                hasData = true;
            }

            // Chunks are padded to an even length.
            offset = bodyStart + bodyLength + (bodyLength & 1);
        }

        if (!hasFormat || !hasData)
        {
            problem = hasFormat ? "it has no data chunk" : "it has no format chunk";
            return null;
        }

        // Also keeps 0 channels away from the division that counts frames.
        if (channels is < 1 or > 2)
        {
            problem = "it has " + channels + " channels (mono or stereo only)";
            return null;
        }

        if (sampleRate is < 1000 or > 384000)
        {
            problem = "its sample rate " + sampleRate + " is out of range";
            return null;
        }

        bool isFloat = format == FORMAT_FLOAT && bits == 32;
        bool isPcm = format == FORMAT_PCM && bits is 8 or 16 or 24 or 32;
        if (!isFloat && !isPcm)
        {
            problem = "its encoding (format " + format + ", " + bits + " bits) is not PCM or 32-bit float";
            return null;
        }

        int bytesPerSample = bits / 8;
        // Whole frames only: 10 bytes of 16-bit stereo give 10 / 4 = 2 frames, and the last 2
        // bytes are dropped.
        int frames = data.Length / (bytesPerSample * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 becomes -1. 24-bit ones are placed in
            // the top three bytes and shifted back down to extend the sign: FF FF FF becomes -1,
            // not 16777215.
            samples[i] = isFloat ? Sanitise(BinaryPrimitives.ReadSingleLittleEndian(s)) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] << 8 | s[1] << 16 | s[2] << 24) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }

        problem = null;
        return new WavData(samples, sampleRate, channels);
    }

    /// <summary>
    /// NaN and infinities become silence, as Math.Clamp would let NaN through. Integer samples need
    /// no such step, since their divisors already keep them within -1 to 1.
    /// </summary>
    private static float Sanitise(float value) => float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
}
