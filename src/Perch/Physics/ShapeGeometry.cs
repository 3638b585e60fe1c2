using System.Numerics;

namespace Perch.Physics;

/// <summary>The size of a <see cref="PhysicsShape"/> and its centre offset, in the shape's local frame.</summary>
/// <remarks>Build one with <see cref="Box"/>, <see cref="Sphere"/> or <see cref="Capsule"/>. Lengths are metres.</remarks>
public readonly record struct ShapeGeometry
{
    /// <summary>The primitive.</summary>
    public ShapeKind Kind { get; init; }

    /// <summary>Full extents of a box.</summary>
    public Vector3 Size { get; init; }

    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius { get; init; }

    /// <summary>Total height of a capsule, both caps included; below twice the radius it is a sphere.</summary>
    public float Height { get; init; }

    /// <summary>Axis of a capsule.</summary>
    public CapsuleDirection Direction { get; init; }

    /// <summary>Offset of the shape's centre from the shape's local origin.</summary>
    public Vector3 Center { get; init; }

    /// <summary>A box of full extents <paramref name="size"/>.</summary>
    public static ShapeGeometry Box(Vector3 size, Vector3 center = default) =>
        new() { Kind = ShapeKind.Box, Size = size, Center = center };

    /// <summary>A sphere of <paramref name="radius"/>.</summary>
    public static ShapeGeometry Sphere(float radius, Vector3 center = default) =>
        new() { Kind = ShapeKind.Sphere, Radius = radius, Center = center };

    /// <summary>A capsule of <paramref name="radius"/> and total <paramref name="height"/> along <paramref name="direction"/>.</summary>
    public static ShapeGeometry Capsule(float radius, float height, CapsuleDirection direction = CapsuleDirection.YAxis,
        Vector3 center = default) =>
        new() { Kind = ShapeKind.Capsule, Radius = radius, Height = height, Direction = direction, Center = center };
}
