/*
 * Checks ColorTable against the shader's texture lookup and against the texture sizes it accepts.
 * ScrambledTable gives each channel its own mapping, so a mixed-up channel or a shifted index
 * changes the result; RaylibDeviceTests draws with the same table.
 */
using Perch.Raylib;
using RaylibColor = Raylib_cs.Color;

namespace Perch.Tests.Raylib;

public class ColorTableTests
{
    // A table that moves every level somewhere else, differently in each channel.
    internal static byte[] ScrambledTable()
    {
        var rgba = new byte[ColorTable.SIZE * 4];
        for (int x = 0; x < ColorTable.SIZE; x++)
        {
            // Level 40, for example, becomes red 215, green 20 and blue 280 & 255 = 24.
            rgba[x * 4] = (byte)(255 - x);
            rgba[(x * 4) + 1] = (byte)(x / 2);
            rgba[(x * 4) + 2] = (byte)((x * 7) & 255);
            rgba[(x * 4) + 3] = 255;
        }

        return rgba;
    }

    [Fact]
    public void Apply_Should_Give_The_Texel_The_Shader_Samples_For_Every_Level()
    {
        byte[] rgba = ScrambledTable();
        ColorTable table = ColorTable.FromPixels(ColorTable.SIZE, 1, rgba)!;
        var baked = new byte[4];
        for (int level = 0; level < 256; level++)
        {
            // The shader's rule in its own float arithmetic: the level's texel coordinate, then nearest texel.
            float c = level / 255f;
            // Level n lands at (n + 0.5) / 256, the centre of texel n: 0 gives 0.5 / 256 and 255
            // gives 255.5 / 256.
            float at = (Math.Clamp(c, 0f, 1f) * (255f / 256f)) + (0.5f / 256f);
            int texel = Math.Clamp((int)MathF.Floor(at * ColorTable.SIZE), 0, ColorTable.SIZE - 1);
            // Alpha is the input level, not the table's constant 255.
            var expected = new RaylibColor(rgba[texel * 4], rgba[(texel * 4) + 1], rgba[(texel * 4) + 2], (byte)level);
            var b = (byte)level;
            Assert.Equal(expected, table.Apply(new RaylibColor(b, b, b, b)));

            table.Apply([b, b, b, b], baked);
            Assert.Equal([expected.R, expected.G, expected.B, expected.A], baked);
        }
    }

    [Theory]
    [InlineData(256, 1, 1024, true)]
    [InlineData(256, 2, 2048, false)]
    [InlineData(128, 1, 512, false)]
    [InlineData(256, 1, 1000, false)]
    public void FromPixels_Should_Take_Only_A_256_By_1_Texture_As_A_Table(int width, int height, int bytes, bool isTable) =>
        Assert.Equal(isTable, ColorTable.FromPixels(width, height, new byte[bytes]) is not null);
}
