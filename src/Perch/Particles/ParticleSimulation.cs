using System.Numerics;

namespace Perch.Particles;

/// <summary>
/// A fixed pool of world-space particles and the emitter logic that fills it.
/// </summary>
/// <remarks>
/// The pool is one struct array made at construction; emitting, stepping and reading never allocate.
/// Live particles are packed at the front of the array in no particular order (a dead one is replaced by
/// the last). Not thread-safe; the <c>ParticleEmitter</c> component drives it from the main thread.
/// </remarks>
public sealed class ParticleSimulation
{
    private readonly Particle[] _particles;
    private ParticleRandom _random;
    private int _count;
    private float _emitDebt;
    private float _playedSeconds;

    /// <summary>Creates an empty, stopped simulation.</summary>
    /// <param name="settings">What to emit; kept by reference.</param>
    /// <param name="seed">Seed of the particles' randomness.</param>
    public ParticleSimulation(ParticleEmitterSettings settings, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentOutOfRangeException.ThrowIfNegative(settings.MaxParticles, nameof(settings));
        Settings = settings;
        _particles = new Particle[settings.MaxParticles];
        _random = new ParticleRandom(seed);
    }

    /// <summary>The emitter's description.</summary>
    public ParticleEmitterSettings Settings { get; }

    /// <summary>The live particles. Valid until the next call that changes the simulation.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Number of live particles.</summary>
    public int Count => _count;

    /// <summary>Pool size; the most particles that can be alive at once.</summary>
    public int Capacity => _particles.Length;

    /// <summary>True while rate emission runs (between Play and Stop, or until the duration of a non-looping emitter ends).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Starts rate emission from the beginning of its duration.</summary>
    public void Play()
    {
        IsPlaying = true;
        _playedSeconds = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops rate emission; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits up to <paramref name="count"/> particles at <paramref name="position"/>, their cone about <paramref name="rotation"/>'s up axis.</summary>
    /// <returns>How many were emitted; fewer than asked when the pool is full.</returns>
    public int Emit(int count, Vector3 position, Quaternion rotation)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ParticleEmitterSettings s = Settings;
        int emitted = Math.Min(count, _particles.Length - _count);
        float minLife = MathF.Max(0f, s.MinLifetimeSeconds);
        float maxLife = MathF.Max(minLife, s.MaxLifetimeSeconds);
        float minSpeed = s.MinStartSpeed;
        float maxSpeed = MathF.Max(minSpeed, s.MaxStartSpeed);
        float radius = MathF.Max(0f, s.SpawnRadius);
        for (int i = 0; i < emitted; i++)
        {
            ref Particle p = ref _particles[_count++];
            Vector3 direction = Vector3.Transform(_random.InCone(s.ConeAngleDegrees), rotation);
            p.Position = radius > 0f ? position + (_random.InsideUnitSphere() * radius) : position;
            p.Velocity = direction * _random.Range(minSpeed, maxSpeed);
            p.LifetimeSeconds = _random.Range(minLife, maxLife);
            p.AgeSeconds = 0f;
            p.StartSize = s.StartSize;
            ApplyOverLife(ref p, s);
        }

        return emitted;
    }

    /// <summary>Ages and moves every particle by <paramref name="deltaSeconds"/>, removes the dead, then runs rate emission from the emitter's placement.</summary>
    public void Step(float deltaSeconds, Vector3 emitterPosition, Quaternion emitterRotation)
    {
        if (!(deltaSeconds > 0f))
        {
            return;
        }

        ParticleEmitterSettings s = Settings;
        Vector3 gravityStep = s.Gravity * deltaSeconds;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.AgeSeconds += deltaSeconds;
            if (p.AgeSeconds >= p.LifetimeSeconds)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += gravityStep;
            p.Position += p.Velocity * deltaSeconds;
            ApplyOverLife(ref p, s);
            i++;
        }

        if (IsPlaying)
        {
            EmitByRate(deltaSeconds, emitterPosition, emitterRotation);
        }
    }

    private void EmitByRate(float deltaSeconds, Vector3 position, Quaternion rotation)
    {
        ParticleEmitterSettings s = Settings;
        float activeSeconds = deltaSeconds;
        if (!s.IsLooping)
        {
            activeSeconds = MathF.Min(deltaSeconds, MathF.Max(0f, s.DurationSeconds - _playedSeconds));
        }

        _playedSeconds += deltaSeconds;
        _emitDebt += MathF.Max(0f, s.RatePerSecond) * activeSeconds;
        int whole = (int)MathF.Min(_emitDebt, int.MaxValue);
        if (whole > 0)
        {
            _emitDebt -= whole;
            Emit(whole, position, rotation);
        }

        if (!s.IsLooping && _playedSeconds >= s.DurationSeconds)
        {
            IsPlaying = false;
        }
    }

    private static void ApplyOverLife(ref Particle p, ParticleEmitterSettings s)
    {
        float t = p.NormalizedAge;
        p.Size = p.StartSize * (s.SizeOverLife?.Evaluate(t) ?? 1f);
        p.Color = s.ColorOverLife is { } gradient ? s.StartColor * gradient.Evaluate(t) : s.StartColor;
    }
}
