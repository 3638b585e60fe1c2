using System.Numerics;
using Perch.Animation;
using Perch.Core;
using Perch.Scenes;

namespace Perch.Particles;

/// <summary>
/// Emits world-space particles from this object: a steady rate while playing and bursts on request.
/// </summary>
/// <remarks>
/// Particles start in a cone about the object's up (+Y) axis and then live in world space, so moving the emitter
/// does not drag the particles already out. Simulated once per frame by <see cref="ParticleEmitterSystem"/>
/// while enabled; disabling the component or deactivating its object stops it and removes its particles, and
/// enabling it again plays it when <c>playOnEnable</c> is set. The settings are read from the designer fields
/// when the object is first active; <see cref="Settings"/> may be tuned from code after that (capacity excepted).
/// </remarks>
public sealed class ParticleEmitter : Component
{
    /// <summary>Most particles alive at once; further emissions are dropped.</summary>
    [Designer]
    private int maxParticles = 100;

    /// <summary>Start rate emission whenever the emitter becomes enabled.</summary>
    [Designer]
    private bool playOnEnable = false;

    /// <summary>Rate emission goes on until stopped; otherwise for durationSeconds after Play.</summary>
    [Designer]
    private bool looping = true;

    /// <summary>Seconds of rate emission after Play when not looping.</summary>
    [Designer]
    private float durationSeconds = 1f;

    /// <summary>Particles per second while playing.</summary>
    [Designer]
    private float ratePerSecond = 10f;

    /// <summary>Shortest particle life, in seconds.</summary>
    [Designer]
    private float minLifetimeSeconds = 1f;

    /// <summary>Longest particle life, in seconds.</summary>
    [Designer]
    private float maxLifetimeSeconds = 1f;

    /// <summary>Slowest start speed, units per second.</summary>
    [Designer]
    private float minStartSpeed = 2f;

    /// <summary>Fastest start speed, units per second.</summary>
    [Designer]
    private float maxStartSpeed = 2f;

    /// <summary>Half-angle of the cone of start directions about the object's up axis, in degrees.</summary>
    [Designer]
    private float coneAngleDegrees = 25f;

    /// <summary>Radius of the sphere around the emission point where particles are born, world units.</summary>
    [Designer]
    private float spawnRadius = 0f;

    /// <summary>World acceleration of every particle, units per second squared.</summary>
    [Designer]
    private Vector3 gravity = Vector3.Zero;

    /// <summary>Diameter at birth, world units.</summary>
    [Designer]
    private float startSize = 0.1f;

    /// <summary>Diameter at death as a multiple of startSize; 1 keeps the size.</summary>
    [Designer]
    private float endSizeScale = 1f;

    /// <summary>Colour at birth, RGBA 0..1.</summary>
    [Designer]
    private Vector4 startColor = Vector4.One;

    /// <summary>Colour at death, RGBA 0..1; the colour blends linearly over the life.</summary>
    [Designer]
    private Vector4 endColor = Vector4.One;

    private ParticleSimulation? _simulation;

    /// <summary>What the emitter makes; built from the designer fields when the object is first active.</summary>
    public ParticleEmitterSettings Settings => Simulation.Settings;

    /// <summary>Whether rate emission starts each time the emitter becomes enabled (a designer field).</summary>
    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    /// <summary>True while rate emission runs.</summary>
    public bool IsPlaying => _simulation?.IsPlaying ?? false;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _simulation?.Count ?? 0;

    /// <summary>The live particles, in world space, for drawing. Valid until the emitter next changes.</summary>
    public ReadOnlySpan<Particle> Particles => _simulation is null ? ReadOnlySpan<Particle>.Empty : _simulation.Particles;

    private ParticleSimulation Simulation => _simulation ??= new ParticleSimulation(BuildSettings(), (uint)Engine.Random.Range(int.MinValue, int.MaxValue));

    /// <summary>Starts rate emission (from the start of its duration when not looping).</summary>
    public void Play() => Simulation.Play();

    /// <summary>Stops rate emission; live particles finish their lives.</summary>
    public void Stop() => _simulation?.Stop();

    /// <summary>Emits a burst of <paramref name="count"/> particles at the emitter's own position.</summary>
    public void Emit(int count) => Emit(Transform.Position, count);

    /// <summary>Emits a burst of <paramref name="count"/> particles at a world position; everything else as the emitter defines.</summary>
    /// <remarks>Ignored while the emitter is disabled or its object inactive, since nothing would move those particles.</remarks>
    public void Emit(Vector3 position, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (IsActiveAndEnabled)
        {
            Simulation.Emit(count, position, Transform.Rotation);
        }
    }

    /// <inheritdoc />
    protected internal override void OnCreate() => _ = Simulation;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Engine.GetSystem<ParticleEmitterSystem>().Register(this);
        if (playOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Engine.GetSystem<ParticleEmitterSystem>().Unregister(this);
        _simulation?.Stop();
        _simulation?.Clear();
    }

    /// <summary>One frame of simulation; called by <see cref="ParticleEmitterSystem"/>.</summary>
    internal void Simulate(float deltaSeconds) => _simulation?.Step(deltaSeconds, Transform.Position, Transform.Rotation);

    private ParticleEmitterSettings BuildSettings()
    {
        if (maxParticles < 0)
        {
            Log.Warning("PARTICLES: [" + Name + "] maxParticles " + maxParticles + " is below 0; using 0.");
        }

        return new ParticleEmitterSettings
        {
            MaxParticles = Math.Max(0, maxParticles),
            IsLooping = looping,
            DurationSeconds = durationSeconds,
            RatePerSecond = ratePerSecond,
            MinLifetimeSeconds = minLifetimeSeconds,
            MaxLifetimeSeconds = maxLifetimeSeconds,
            MinStartSpeed = minStartSpeed,
            MaxStartSpeed = maxStartSpeed,
            ConeAngleDegrees = coneAngleDegrees,
            SpawnRadius = spawnRadius,
            Gravity = gravity,
            StartSize = startSize,
            SizeOverLife = endSizeScale == 1f ? null : AnimationCurve.Linear(0f, 1f, 1f, endSizeScale),
            StartColor = startColor == endColor ? startColor : Vector4.One,
            ColorOverLife = startColor == endColor ? null : ColorGradient.StartEnd(startColor, endColor),
        };
    }
}
