/*
 * Feeds PngCheck one real PNG and many damaged versions of it. BackendPng encodes the image
 * through raylib, and the tests cut it, replace its bytes or flip single bits before asking
 * IsSound for a verdict.
 */
using Perch.Platform;
using Perch.Rendering;
using RaylibApi = Raylib_cs.Raylib;

namespace Perch.Tests.Rendering;

/// <summary>Damaged PNG files against the check that guards the native image decoder.</summary>
public class PngCheckTests
{
    [Fact]
    public void Crc32_Matches_The_Standard_Check_Value() =>
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));

    [Fact]
    public void Image_Written_By_The_Backend_Passes()
    {
        Assert.True(PngCheck.IsSound(BackendPng(), out string? problem), problem);
    }

    /// <summary>
    /// Fixed seeds keep the damage the same on every run. The end chunk is 12 bytes: a length, a
    /// type and a checksum of 4 each, with no data. The last row keeps the 8-byte signature so that
    /// the check has to look further than that.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedImages()
    {
        byte[] png = BackendPng();
        var random = new byte[png.Length];
        new Random(9).NextBytes(random);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "cut in half", png[..(png.Length / 2)] },
            { "cut before the end chunk", png[..^12] },
            { "random bytes", random },
            { "random bytes after the signature", [.. png[..8], .. random[8..]] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedImages))]
    public void Damaged_Image_Is_Refused_With_A_Reason(string name, byte[] bytes)
    {
        Assert.False(PngCheck.IsSound(bytes, out string? problem), name);
        Assert.False(string.IsNullOrWhiteSpace(problem), name);
    }

    [Fact]
    public void Every_Flipped_Bit_After_The_Signature_Is_Refused()
    {
        // Each byte is a length, a checksum or checksummed data, so no single flip can slip through.
        byte[] png = BackendPng();
        var random = new Random(4);
        for (int round = 0; round < 500; round++)
        {
            // Works on a fresh clone each round, so exactly one bit differs from the sound image.
            byte[] bytes = (byte[])png.Clone();
            int at = random.Next(8, bytes.Length);
            bytes[at] ^= (byte)(1 << random.Next(8));
            Assert.False(PngCheck.IsSound(bytes, out _), "a flip at byte " + at + " passed");
        }
    }

    // A small gradient, encoded by the backend's own writer: a real PNG from an independent encoder.
    private static unsafe byte[] BackendPng()
    {
        Raylib_cs.Image image = RaylibApi.GenImageGradientLinear(37, 23, 45, Raylib_cs.Color.Red, Raylib_cs.Color.Blue);
        try
        {
            int size = 0;
            // Native code reads the type as a C string, which ends at the zero byte.
            ReadOnlySpan<byte> type = ".png\0"u8;
            fixed (byte* t = type)
            {
                byte* data = RaylibApi.ExportImageToMemory(image, (sbyte*)t, &size);
                try
                {
                    // The bytes are copied into a managed array before the finally block frees the
                    // native buffer.
                    return new ReadOnlySpan<byte>(data, size).ToArray();
                }
                finally
                {
                    RaylibApi.MemFree(data);
                }
            }
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }
}
