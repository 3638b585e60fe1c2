namespace Perch.Physics;

/// <summary>How a <see cref="PhysicsBody"/> takes part in the simulation.</summary>
public enum BodyKind
{
    /// <summary>Moved by gravity, forces, impulses and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by code (driven by velocity); pushes dynamic bodies and is never pushed back.</summary>
    Kinematic,

    /// <summary>Never moves during a step; colliders without a rigid body live on one of these.</summary>
    Static,
}
