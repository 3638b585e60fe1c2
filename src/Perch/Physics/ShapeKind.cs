namespace Perch.Physics;

/// <summary>The primitive a <see cref="PhysicsShape"/> is built from.</summary>
public enum ShapeKind
{
    /// <summary>A box with full extents <see cref="ShapeGeometry.Size"/>.</summary>
    Box,

    /// <summary>A sphere of <see cref="ShapeGeometry.Radius"/>.</summary>
    Sphere,

    /// <summary>A capsule of <see cref="ShapeGeometry.Radius"/> and total <see cref="ShapeGeometry.Height"/> along <see cref="ShapeGeometry.Direction"/>.</summary>
    Capsule,
}
