using System.Numerics;

namespace Perch.Rendering;

/// <summary>
/// Coarser meshes for round primitives that are small on screen. A level is used only while its outline stays
/// within half a pixel of the full mesh's round outline, so the picture a player sees does not change; the
/// lighting follows interpolated normals per pixel and looks the same on fewer vertices.
/// </summary>
public static class PrimitiveDetail
{
    /// <summary>How far, in pixels, a coarser outline may fall inside the round one.</summary>
    public const float MAX_OUTLINE_ERROR = 0.5f;

    /// <summary>Segments around the round surfaces at each level, the full primitive (level 0) first.</summary>
    public static ReadOnlySpan<int> Segments => [PrimitiveMeshBuilder.ROUND_SEGMENTS, 16, 12, 8];

    /// <summary>Whether the shape has round surfaces that the coarser levels apply to.</summary>
    public static bool IsRound(PrimitiveShape shape) =>
        shape is PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Cylinder or PrimitiveShape.Cone;

    /// <summary>The widest gap, in pixels, between a circle of this radius and the polygon of this many segments on it.</summary>
    public static float OutlineError(int segments, float radiusPixels) => radiusPixels * (1f - MathF.Cos(MathF.PI / segments));

    /// <summary>The coarsest level whose outline error stays within <see cref="MAX_OUTLINE_ERROR"/> at this radius.</summary>
    public static int LevelFor(float radiusPixels)
    {
        if (!(radiusPixels >= 0f))
        {
            return 0;
        }

        ReadOnlySpan<int> segments = Segments;
        for (int level = segments.Length - 1; level > 0; level--)
        {
            if (OutlineError(segments[level], radiusPixels) <= MAX_OUTLINE_ERROR)
            {
                return level;
            }
        }

        return 0;
    }

    /// <summary>
    /// The largest radius, in pixels, the round surface of a primitive placed by <paramref name="world"/> can cover,
    /// seen from <paramref name="eye"/> looking along <paramref name="forward"/>; infinity when it reaches the eye.
    /// </summary>
    /// <param name="shape">The primitive's shape.</param>
    /// <param name="world">The primitive's world matrix.</param>
    /// <param name="eye">The camera position.</param>
    /// <param name="forward">The camera's unit view direction.</param>
    /// <param name="pixelsPerUnit">Pixels one unit covers one unit in front of the eye: half the view height over tan(fov / 2).</param>
    /// <param name="localBoundRadius">The primitive's bounding radius before scaling.</param>
    public static float RoundRadiusPixels(PrimitiveShape shape, in Matrix4x4 world, Vector3 eye, Vector3 forward, float pixelsPerUnit, float localBoundRadius)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();

        // Cylinders and cones are round only across their axis; spheres and capsule ends are round every way.
        float roundScale = shape is PrimitiveShape.Cylinder or PrimitiveShape.Cone ? MathF.Max(sx, sz) : MathF.Max(sx, MathF.Max(sy, sz));
        float radius = 0.5f * MathF.Sqrt(roundScale);
        float bound = localBoundRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));

        // Measured at the part's nearest point, where it looks largest.
        float depth = Vector3.Dot(world.Translation - eye, forward) - bound;
        return depth > 1e-4f ? radius * pixelsPerUnit / depth : float.PositiveInfinity;
    }
}
