using System.Numerics;

namespace Perch.Particles;

/// <summary>
/// One live particle, in world space. Read by renderers through <see cref="ParticleSimulation.Particles"/>.
/// </summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Colour this frame, RGBA in 0..1.</summary>
    public Vector4 Color;

    /// <summary>Diameter this frame, in world units.</summary>
    public float Size;

    /// <summary>Diameter it was born with, before size over life.</summary>
    public float StartSize;

    /// <summary>Seconds since it was emitted.</summary>
    public float AgeSeconds;

    /// <summary>Seconds it lives in all.</summary>
    public float LifetimeSeconds;

    /// <summary>Fraction of its life used, 0 at birth to 1 at death.</summary>
    public readonly float NormalizedAge => LifetimeSeconds > 0f ? AgeSeconds / LifetimeSeconds : 1f;
}
