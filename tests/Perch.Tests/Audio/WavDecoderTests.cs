/*
 * Tests WavDecoder.Decode on files that WavFiles builds in memory, and AudioClip.Load on files in
 * a temporary folder. Decoding must give floats from -1 to 1 whatever the encoding, and broken
 * input must give null with a reason. Encodings and BadFiles supply the bytes with the expected
 * outcome, and the theory after each runs its rows.
 */
using Perch.Audio;

namespace Perch.Tests.Audio;

public class WavDecoderTests
{
    /// <summary>
    /// Integers are divided by half their range: 16384 / 32768 = 0.5. 8-bit data is unsigned around
    /// 128, so 192 gives 64 / 128 = 0.5 and 0 gives -1. Wider samples are little-endian, so the
    /// bytes 0, 0, 0x40 are 0x400000, again 0.5. In the float row 2 is clamped to 1 and NaN becomes
    /// 0. In the last row a declared size of -1 reads as the largest unsigned value, and the
    /// decoder must use the bytes that are there.
    /// </summary>
    public static TheoryData<string, byte[], float[], int> Encodings => new()
    {
        { "16-bit mono", WavFiles.Build(1, 1, 22050, 16, WavFiles.Pcm16(0, 16384, -32768, 32767)), [0f, 0.5f, -1f, 0.99997f], 1 },
        { "8-bit mono", WavFiles.Build(1, 1, 8000, 8, [128, 192, 0, 255]), [0f, 0.5f, -1f, 0.99219f], 1 },
        { "24-bit mono", WavFiles.Build(1, 1, 48000, 24, [0, 0, 0, 0, 0, 0x40, 0, 0, 0x80]), [0f, 0.5f, -1f], 1 },
        { "32-bit int mono", WavFiles.Build(1, 1, 48000, 32, [0, 0, 0, 0x40, 0, 0, 0, 0xC0]), [0.5f, -0.5f], 1 },
        { "float stereo", WavFiles.Build(3, 2, 44100, 32, WavFiles.Float32(0.25f, -0.25f, 2f, float.NaN)), [0.25f, -0.25f, 1f, 0f], 2 },
        { "extensible 16-bit", WavFiles.Build(1, 2, 44100, 16, WavFiles.Pcm16(8192, -8192), extensible: true), [0.25f, -0.25f], 2 },
        { "streamed, size left at maximum", WavFiles.Build(1, 1, 8000, 16, WavFiles.Pcm16(16384, 16384), declaredDataSize: -1), [0.5f, 0.5f], 1 },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Decodes_Pcm_And_Float_Files_To_Floats(string encoding, byte[] file, float[] expected, int channels)
    {
        WavData? wav = WavDecoder.Decode(file, out string? problem);
        Assert.True(problem is null, encoding + ": " + problem);
        Assert.Equal(channels, wav!.Channels);
        Assert.Equal(expected.Length, wav.Samples.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], wav.Samples[i], 4);
        }
    }

    /// <summary>
    /// The cut at 36 keeps the 12-byte RIFF header and the 24-byte format chunk and drops the data
    /// chunk.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles => new()
    {
        { "RIFF"u8.ToArray(), "not a RIFF WAVE file" },
        { "RIFF\0\0\0\0AVI LIST"u8.ToArray(), "not a RIFF WAVE file" },
        { WavFiles.Build(1, 1, 8000, 16, [])[..36], "no data chunk" },
        { WavFiles.Build(2, 1, 8000, 4, [1, 2]), "not PCM or 32-bit float" },
        { WavFiles.Build(1, 6, 8000, 16, new byte[12]), "6 channels" },
        { WavFiles.Build(1, 1, 0, 16, new byte[4]), "sample rate 0" },
        { Truncated(), "format chunk is too short" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Refuses_Broken_Or_Lying_Files_With_A_Reason(byte[] file, string reason)
    {
        Assert.Null(WavDecoder.Decode(file, out string? problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Load_Picks_The_Decoder_By_Extension_And_Names_The_Clip_After_The_File()
    {
        string folder = Directory.CreateTempSubdirectory("perch-clips").FullName;
        try
        {
            string wav = Path.Combine(folder, "peck.wav");
            File.WriteAllBytes(wav, WavFiles.Build(1, 1, 8000, 16, WavFiles.Pcm16(new short[8000])));
            string ogg = Path.Combine(folder, "theme.ogg");
            // These bytes are no Ogg stream, yet Load must succeed: for this type it keeps the
            // full path and leaves Samples null.
            File.WriteAllBytes(ogg, [1, 2, 3]);
            string text = Path.Combine(folder, "notes.txt");
            File.WriteAllText(text, "hello");

            AudioClip clip = AudioClip.Load(wav, out string? problem)!;
            Assert.Null(problem);
            Assert.Equal("peck", clip.Name);
            Assert.Equal(1f, clip.LengthSeconds, 4);

            AudioClip compressed = AudioClip.Load(ogg, out problem)!;
            Assert.Null(compressed.Samples);
            Assert.Equal(Path.GetFullPath(ogg), compressed.FilePath);

            Assert.Null(AudioClip.Load(text, out problem));
            Assert.Contains("not a sound file type", problem, StringComparison.Ordinal);
            // The extension is a known one here, so the refusal comes from the missing file and
            // not from the type.
            Assert.Null(AudioClip.Load(Path.Combine(folder, "missing.wav"), out problem));
            Assert.Contains("there is no file", problem, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Offset 16 holds the format chunk's size, changed here to 8. The file ends at 12 + 8 + 8 =
    /// 28, so the chunk is complete by its own claim but shorter than the 16 bytes of a PCM format.
    /// </summary>
    private static byte[] Truncated()
    {
        byte[] file = WavFiles.Build(1, 1, 8000, 16, []);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 8);
        return file[..28];
    }
}
