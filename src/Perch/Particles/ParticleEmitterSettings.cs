using System.Numerics;
using Perch.Animation;

namespace Perch.Particles;

/// <summary>
/// What an emitter makes: how many, how often, how they start and how they change over their life.
/// </summary>
/// <remarks>
/// A plain description; a <see cref="ParticleSimulation"/> reads it at every emission and step, so
/// changing it between frames takes effect at once (except <see cref="MaxParticles"/>, fixed at creation).
/// Out-of-range numbers are treated as the nearest sensible value rather than rejected.
/// </remarks>
public sealed class ParticleEmitterSettings
{
    /// <summary>Capacity of the pool; emissions beyond it are dropped. Fixed when the simulation is made.</summary>
    public int MaxParticles { get; init; } = 100;

    /// <summary>Particles per second while playing; 0 for bursts only.</summary>
    public float RatePerSecond { get; set; } = 10f;

    /// <summary>True when rate emission goes on for ever; false when it stops after <see cref="DurationSeconds"/>.</summary>
    public bool IsLooping { get; set; } = true;

    /// <summary>Seconds of rate emission after Play when not looping.</summary>
    public float DurationSeconds { get; set; } = 1f;

    /// <summary>Shortest life of a particle, in seconds.</summary>
    public float MinLifetimeSeconds { get; set; } = 1f;

    /// <summary>Longest life of a particle, in seconds.</summary>
    public float MaxLifetimeSeconds { get; set; } = 1f;

    /// <summary>Slowest start speed, in units per second.</summary>
    public float MinStartSpeed { get; set; } = 2f;

    /// <summary>Fastest start speed, in units per second.</summary>
    public float MaxStartSpeed { get; set; } = 2f;

    /// <summary>Half-angle in degrees of the cone of start directions about the emitter's up (+Y) axis; 180 is every way.</summary>
    public float ConeAngleDegrees { get; set; } = 25f;

    /// <summary>Radius in world units of the sphere around the emission point in which particles are born.</summary>
    public float SpawnRadius { get; set; }

    /// <summary>Acceleration applied to every particle, in units per second squared (world space).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Diameter at birth, in world units.</summary>
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Multiplier of <see cref="StartSize"/> over the particle's life (time 0..1); null keeps it constant.</summary>
    public AnimationCurve? SizeOverLife { get; set; }

    /// <summary>Colour at birth, RGBA in 0..1.</summary>
    public Vector4 StartColor { get; set; } = Vector4.One;

    /// <summary>Multiplier of <see cref="StartColor"/> over the particle's life (time 0..1); null keeps it constant.</summary>
    public ColorGradient? ColorOverLife { get; set; }
}
