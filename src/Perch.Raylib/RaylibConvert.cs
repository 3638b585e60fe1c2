using System.Numerics;
using PerchColor = Perch.Rendering.Color;
using RaylibColor = Raylib_cs.Color;

namespace Perch.Raylib;

/// <summary>Conversions between Perch's conventions and raylib's.</summary>
/// <remarks>
/// Perch's world is left-handed (z forward) and raylib's right-handed, so everything 3D passes through a
/// mirror of z. Mirroring both the scene and the camera keeps the picture as Perch means it; the one
/// visible side effect is that front faces, clockwise in Perch, stay clockwise on screen, so the 3D pass
/// culls GL's "front" faces instead of its back faces.
/// </remarks>
internal static class RaylibConvert
{
    /// <summary>The z mirror as a matrix (row-vector convention).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RaylibColor ToRaylib(PerchColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(PerchColor c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(PerchColor c) => new(c.R, c.G, c.B, c.A);

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
