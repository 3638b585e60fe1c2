using RaylibColor = Raylib_cs.Color;

namespace Perch.Raylib;

/// <summary>
/// The CPU copy of a colour table (a 256×1 texture): channel level x becomes that channel of texel x.
/// </summary>
/// <remarks>
/// The shader looks each channel up at the centre of texel round(level × 255); for a colour given in bytes that is
/// the byte itself, so applying the table here to a draw's colour or a mesh's vertex colours gives the very bytes
/// the shader would, without the three texture fetches per vertex.
/// </remarks>
internal sealed class ColorTable
{
    /// <summary>The table's width in texels: one per channel level.</summary>
    public const int SIZE = 256;

    private readonly byte[] _rgb = new byte[SIZE * 3];

    private ColorTable(ReadOnlySpan<byte> rgba)
    {
        for (int x = 0; x < SIZE; x++)
        {
            _rgb[x * 3] = rgba[x * 4];
            _rgb[(x * 3) + 1] = rgba[(x * 4) + 1];
            _rgb[(x * 3) + 2] = rgba[(x * 4) + 2];
        }
    }

    /// <summary>The table held by these pixels, or null when the texture is not 256×1 (then it is only a picture).</summary>
    public static ColorTable? FromPixels(int width, int height, ReadOnlySpan<byte> rgba) =>
        width == SIZE && height == 1 && rgba.Length == SIZE * 4 ? new ColorTable(rgba) : null;

    /// <summary>The colour through the table; alpha stays.</summary>
    public RaylibColor Apply(RaylibColor color) =>
        new(_rgb[color.R * 3], _rgb[(color.G * 3) + 1], _rgb[(color.B * 3) + 2], color.A);

    /// <summary>Each RGBA colour of <paramref name="source"/> through the table, into <paramref name="target"/>.</summary>
    public void Apply(ReadOnlySpan<byte> source, Span<byte> target)
    {
        for (int i = 0; i + 3 < source.Length; i += 4)
        {
            target[i] = _rgb[source[i] * 3];
            target[i + 1] = _rgb[(source[i + 1] * 3) + 1];
            target[i + 2] = _rgb[(source[i + 2] * 3) + 2];
            target[i + 3] = source[i + 3];
        }
    }
}
