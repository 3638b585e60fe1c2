using System.Numerics;

namespace Perch.Navigation;

/// <summary>The kinds of solid a navigation bake rasterises.</summary>
internal enum NavObstacleKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>One solid volume in world space, as the bake sees it: where its top is above each point of the ground plan.</summary>
/// <remarks>Boxes may be rotated any way; capsules other than upright ones are taken as their bounding box.</remarks>
internal readonly struct NavObstacle
{
    private readonly Quaternion _inverseRotation;

    private NavObstacle(NavObstacleKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius, float halfSegment)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        _inverseRotation = Quaternion.Inverse(rotation);
        HalfExtents = halfExtents;
        Radius = radius;
        HalfSegment = halfSegment;
        Bounds = ComputeBounds();
    }

    public NavObstacleKind Kind { get; }

    public Vector3 Center { get; }

    public Quaternion Rotation { get; }

    /// <summary>Half the box's extents (for a tilted capsule: of its bounding box) in its own frame.</summary>
    public Vector3 HalfExtents { get; }

    public float Radius { get; }

    /// <summary>Half the length of an upright capsule's straight part.</summary>
    public float HalfSegment { get; }

    /// <summary>World-space bounds: (min x, min z, max x, max z) and the top.</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ, float Top) Bounds { get; }

    public static NavObstacle Box(Vector3 center, Quaternion rotation, Vector3 size) =>
        new(NavObstacleKind.Box, center, rotation, Vector3.Abs(size) * 0.5f, 0f, 0f);

    public static NavObstacle Sphere(Vector3 center, float radius) =>
        new(NavObstacleKind.Sphere, center, Quaternion.Identity, new Vector3(radius), radius, 0f);

    /// <summary>A capsule whose axis is <paramref name="localAxis"/> (unit length) in world space.</summary>
    public static NavObstacle Capsule(Vector3 center, Quaternion rotation, Vector3 localAxis, float radius, float height)
    {
        float halfSegment = MathF.Max(0f, (height * 0.5f) - radius);
        Vector3 worldAxis = Vector3.Transform(localAxis, rotation);
        if (MathF.Abs(worldAxis.Y) > 0.999f)
        {
            return new NavObstacle(NavObstacleKind.Capsule, center, Quaternion.Identity, new Vector3(radius, halfSegment + radius, radius),
                radius, halfSegment);
        }

        Vector3 half = new Vector3(radius) + (Vector3.Abs(localAxis) * halfSegment);
        return new NavObstacle(NavObstacleKind.Box, center, rotation, half, 0f, 0f);
    }

    /// <summary>The height of the volume's top above the plan point (x, z); false when the point is outside it.</summary>
    public bool TryTopAt(float x, float z, out float top)
    {
        top = 0f;
        switch (Kind)
        {
            case NavObstacleKind.Sphere:
                return TryRoundTop(x, z, Center.Y, out top);
            case NavObstacleKind.Capsule:
                return TryRoundTop(x, z, Center.Y + HalfSegment, out top);
            default:
                return TryBoxTop(x, z, out top);
        }
    }

    private bool TryRoundTop(float x, float z, float capCentreY, out float top)
    {
        float dx = x - Center.X, dz = z - Center.Z;
        float inside = (Radius * Radius) - (dx * dx) - (dz * dz);
        top = inside >= 0f ? capCentreY + MathF.Sqrt(inside) : 0f;
        return inside >= 0f;
    }

    // A ray straight down from far above, tested against the box's slabs in its own frame.
    private bool TryBoxTop(float x, float z, out float top)
    {
        const float FAR_ABOVE = 1e4f;
        Vector3 origin = Vector3.Transform(new Vector3(x, Center.Y + FAR_ABOVE, z) - Center, _inverseRotation);
        Vector3 direction = Vector3.Transform(-Vector3.UnitY, _inverseRotation);
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], h = HalfExtents[axis];
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < -h || o > h)
                {
                    top = 0f;
                    return false;
                }

                continue;
            }

            float t1 = (-h - o) / d, t2 = (h - o) / d;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            exit = MathF.Min(exit, MathF.Max(t1, t2));
        }

        top = Center.Y + FAR_ABOVE - enter;
        return enter <= exit && exit >= 0f;
    }

    private (float, float, float, float, float) ComputeBounds()
    {
        if (Kind != NavObstacleKind.Box)
        {
            return (Center.X - Radius, Center.Z - Radius, Center.X + Radius, Center.Z + Radius, Center.Y + HalfSegment + Radius);
        }

        // The world box around the rotated one: each world axis gathers the absolute rotated half extents.
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        float ex = (MathF.Abs(m.M11) * HalfExtents.X) + (MathF.Abs(m.M21) * HalfExtents.Y) + (MathF.Abs(m.M31) * HalfExtents.Z);
        float ey = (MathF.Abs(m.M12) * HalfExtents.X) + (MathF.Abs(m.M22) * HalfExtents.Y) + (MathF.Abs(m.M32) * HalfExtents.Z);
        float ez = (MathF.Abs(m.M13) * HalfExtents.X) + (MathF.Abs(m.M23) * HalfExtents.Y) + (MathF.Abs(m.M33) * HalfExtents.Z);
        return (Center.X - ex, Center.Z - ez, Center.X + ex, Center.Z + ez, Center.Y + ey);
    }
}
