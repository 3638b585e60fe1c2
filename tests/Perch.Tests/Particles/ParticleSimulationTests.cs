/*
 * Tests ParticleSimulation on its own, without an engine: the test passes the time step, position
 * and rotation to each call itself. Settings start from BurstOnly, which switches off rate
 * emission and the spread in speed and lifetime, and a test then turns on just what it measures.
 * Fixed seeds make the random choices repeatable. Emit adds particles at once, while Step ages,
 * moves and removes them and, once Play has been called, emits at the set rate.
 */
using System.Numerics;
using Perch.Animation;
using Perch.Particles;

namespace Perch.Tests.Particles;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel with each other.
/// </summary>
[Collection(SteadyAllocationCollection.NAME)]
public class ParticleSimulationTests
{
    /// <summary>
    /// With no speed, no rate and a life of exactly 1 s, a burst stays countable and predictable.
    /// Tests that need motion, longer lives or rate emission must override these values before they
    /// build the simulation.
    /// </summary>
    private static ParticleEmitterSettings BurstOnly(int max = 50) => new()
    {
        MaxParticles = max,
        RatePerSecond = 0f,
        MinLifetimeSeconds = 1f,
        MaxLifetimeSeconds = 1f,
        MinStartSpeed = 0f,
        MaxStartSpeed = 0f,
    };

    [Theory]
    [InlineData(10, 50, 10)]
    [InlineData(80, 50, 50)]     // capped by the pool
    [InlineData(0, 50, 0)]
    public void Burst_Emits_The_Count_At_The_Given_Position_Up_To_Capacity(int asked, int capacity, int expected)
    {
        var simulation = new ParticleSimulation(BurstOnly(capacity), seed: 1);
        var at = new Vector3(3f, 1f, -2f);

        int emitted = simulation.Emit(asked, at, Quaternion.Identity);

        Assert.Equal(expected, emitted);
        Assert.Equal(expected, simulation.Count);
        foreach (Particle p in simulation.Particles)
        {
            Assert.Equal(at, p.Position);
        }
    }

    [Fact]
    public void Particles_Die_When_Their_Lifetime_Ends()
    {
        ParticleEmitterSettings settings = BurstOnly();
        settings.MinLifetimeSeconds = 0.5f;
        settings.MaxLifetimeSeconds = 1.5f;
        var simulation = new ParticleSimulation(settings, seed: 7);
        simulation.Emit(40, Vector3.Zero, Quaternion.Identity);
        int shortLived = 0;
        foreach (Particle p in simulation.Particles)
        {
            Assert.InRange(p.LifetimeSeconds, 0.5f, 1.5f);
            // Counts the particles due to die within the first second, taken from their drawn
            // lifetimes, so the expected survivors need no knowledge of the seed.
            shortLived += p.LifetimeSeconds <= 1f ? 1 : 0;
        }

        // 50 steps of 0.02 s make 1 s: a particle with a life of 0.8 s is gone by then, one with
        // 1.2 s remains.
        for (int i = 0; i < 50; i++)
        {
            simulation.Step(0.02f, Vector3.Zero, Quaternion.Identity);
        }

        Assert.Equal(40 - shortLived, simulation.Count);
        foreach (Particle p in simulation.Particles)
        {
            Assert.True(p.LifetimeSeconds > p.AgeSeconds);
        }

        // 76 steps in all reach 1.52 s. Step 75 would land on the longest possible life of 1.5 s,
        // where rounding could decide the result, so one more step gives a margin.
        for (int i = 0; i < 26; i++)
        {
            simulation.Step(0.02f, Vector3.Zero, Quaternion.Identity);
        }

        Assert.Equal(0, simulation.Count);
    }

    [Fact]
    public void Gravity_Accelerates_Every_Particle()
    {
        ParticleEmitterSettings settings = BurstOnly();
        settings.MaxLifetimeSeconds = settings.MinLifetimeSeconds = 10f;
        settings.MinStartSpeed = settings.MaxStartSpeed = 4f;
        // Without a cone the particle starts straight up at speed 4, so X must stay 0 and Y
        // follows the formula below.
        settings.ConeAngleDegrees = 0f;
        settings.Gravity = new Vector3(0f, -10f, 0f);
        var simulation = new ParticleSimulation(settings, seed: 3);
        simulation.Emit(1, Vector3.Zero, Quaternion.Identity);

        const int steps = 50;
        const float dt = 0.01f;
        for (int i = 0; i < steps; i++)
        {
            simulation.Step(dt, Vector3.Zero, Quaternion.Identity);
        }

        // Velocity then position each step: y = v0*t - g*dt^2 * n(n+1)/2.
        Particle p = simulation.Particles[0];
        // With these numbers the velocity is 4 - 5 = -1 and the height 2 - 0.001 × 1275 = 0.725.
        // Moving before accelerating would give 0.775, so the check also pins the order of the two
        // updates.
        Assert.Equal(4f - (10f * steps * dt), p.Velocity.Y, 3);
        Assert.Equal((4f * steps * dt) - (10f * dt * dt * steps * (steps + 1) / 2f), p.Position.Y, 3);
        Assert.Equal(0f, p.Position.X, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    public void Start_Directions_Stay_Inside_The_Cone_About_The_Emitters_Up_Axis(float coneDegrees)
    {
        ParticleEmitterSettings settings = BurstOnly(200);
        // At speed 1 the velocity is itself the unit direction, so its dot product with the axis
        // is the cosine of the angle.
        settings.MinStartSpeed = settings.MaxStartSpeed = 1f;
        settings.ConeAngleDegrees = coneDegrees;
        var simulation = new ParticleSimulation(settings, seed: 11);
        Quaternion tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);   // up turns to +Z
        simulation.Emit(200, Vector3.Zero, tilted);

        float widest = 0f;
        foreach (Particle p in simulation.Particles)
        {
            Assert.Equal(1f, p.Velocity.Length(), 4);
            // Rounding can push the dot product slightly past 1, where Acos returns NaN; the clamp
            // prevents that.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(p.Velocity, Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI;
            widest = MathF.Max(widest, angle);
        }

        // The lower bound shows that the cone is really filled, not just respected: for 30 degrees
        // the widest of 200 particles must lie between 24 and 30.1.
        Assert.InRange(widest, coneDegrees * 0.8f, coneDegrees + 0.1f);
    }

    [Fact]
    public void Rate_Emission_Emits_Rate_Times_Time_And_A_Non_Looping_Emitter_Stops_After_Its_Duration()
    {
        ParticleEmitterSettings settings = BurstOnly(1000);
        settings.RatePerSecond = 30f;
        // Particles that outlive the test, in a pool of 1000, make the live count equal to the
        // total emitted.
        settings.MinLifetimeSeconds = settings.MaxLifetimeSeconds = 100f;
        settings.IsLooping = false;
        settings.DurationSeconds = 2f;
        var simulation = new ParticleSimulation(settings, seed: 5);

        simulation.Step(0.5f, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0, simulation.Count);              // not playing yet

        simulation.Play();
        for (int i = 0; i < 60; i++)
        {
            simulation.Step(1f / 60f, Vector3.Zero, Quaternion.Identity);
        }

        // 1 s at 30 per second is 30, or 29 when the sum of the 1/60 s steps falls just short of
        // the last particle.
        Assert.InRange(simulation.Count, 29, 30);
        Assert.True(simulation.IsPlaying);

        for (int i = 0; i < 120; i++)
        {
            simulation.Step(1f / 60f, Vector3.Zero, Quaternion.Identity);
        }

        // 3 s have been stepped since Play, yet only the first 2 emit: 60, not 90. The idle half
        // second before Play must not use up the duration either, or about 45 would be left.
        Assert.InRange(simulation.Count, 59, 60);
        Assert.False(simulation.IsPlaying);
    }

    [Fact]
    public void Size_And_Colour_Follow_Their_Over_Life_Settings()
    {
        ParticleEmitterSettings settings = BurstOnly();
        settings.MinLifetimeSeconds = settings.MaxLifetimeSeconds = 2f;
        settings.StartSize = 0.4f;
        settings.SizeOverLife = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        settings.StartColor = new Vector4(1f, 0.5f, 1f, 1f);
        settings.ColorOverLife = ColorGradient.StartEnd(Vector4.One, new Vector4(0f, 1f, 1f, 0f));
        var simulation = new ParticleSimulation(settings, seed: 2);
        simulation.Emit(1, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0.4f, simulation.Particles[0].Size, 5);

        simulation.Step(0.5f, Vector3.Zero, Quaternion.Identity);
        simulation.Step(0.5f, Vector3.Zero, Quaternion.Identity);   // half its life

        // At half life the size is 0.4 × 0.5 = 0.2. The gradient gives (0.5, 1, 1, 0.5),
        // multiplied by the start colour: X is 1 × 0.5, Y is 0.5 × 1 and W is 1 × 0.5.
        Particle p = simulation.Particles[0];
        Assert.Equal(0.2f, p.Size, 5);
        Assert.Equal(0.5f, p.Color.X, 5);
        Assert.Equal(0.5f, p.Color.Y, 5);
        Assert.Equal(0.5f, p.Color.W, 5);
    }

    [Fact]
    public void Same_Seed_Gives_The_Same_Particles()
    {
        ParticleEmitterSettings settings = BurstOnly();
        // Speed, direction and start point now vary, which gives the seed something to decide;
        // otherwise different seeds could hardly be told apart.
        settings.MaxStartSpeed = 3f;
        settings.ConeAngleDegrees = 60f;
        settings.SpawnRadius = 0.5f;
        var a = new ParticleSimulation(settings, seed: 42);
        var b = new ParticleSimulation(settings, seed: 42);
        var c = new ParticleSimulation(settings, seed: 43);

        a.Emit(20, Vector3.Zero, Quaternion.Identity);
        b.Emit(20, Vector3.Zero, Quaternion.Identity);
        c.Emit(20, Vector3.Zero, Quaternion.Identity);

        Assert.True(a.Particles.SequenceEqual(b.Particles));
        Assert.False(a.Particles.SequenceEqual(c.Particles));
    }

    [Fact]
    public void Stepping_And_Emitting_Do_Not_Allocate()
    {
        ParticleEmitterSettings settings = BurstOnly(500);
        settings.RatePerSecond = 200f;
        settings.SizeOverLife = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
        settings.ColorOverLife = ColorGradient.StartEnd(Vector4.One, Vector4.Zero);
        var simulation = new ParticleSimulation(settings, seed: 9);
        simulation.Play();
        // Warm-up steps let one-time allocations happen before the counter is read.
        for (int i = 0; i < 10; i++)
        {
            simulation.Step(1f / 60f, Vector3.Zero, Quaternion.Identity);
        }

        // The counter covers the current thread only, so work on other threads does not disturb
        // it. The 100 measured steps last about 1.67 s, longer than the 1 s life, so births,
        // deaths and both over-life settings all fall inside the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            simulation.Emit(5, Vector3.One, Quaternion.Identity);
            simulation.Step(1f / 60f, Vector3.Zero, Quaternion.Identity);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Guards against passing merely because nothing was emitted.
        Assert.True(simulation.Count > 0);
    }
}
