/*
 * Checks the ParticleEmitter component inside a running engine, so that emitting, ageing and
 * removal go through the real frame loop. Each test gets an emitter on a fresh object from
 * MakeEmitter, triggers it with Emit, Play or SetActive, and reads its state, mostly after
 * RunFrames has moved time on. xUnit creates a new instance of the class for each test, so no
 * engine or emitter is shared, and Dispose ends the engine afterwards.
 */
using System.Numerics;
using Perch.Core;
using Perch.Particles;

namespace Perch.Tests.Particles;

public sealed class ParticleEmitterTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.125 s, which binary floating point holds exactly, so frame counts turn into
    /// exact times: 2 frames are 0.25 s and 4 are 0.5 s.
    /// </summary>
    private readonly Engine _engine = new(new EngineOptions { Device = new HeadlessDevice(frameDeltaSeconds: 0.125) });

    public void Dispose() => _engine.Dispose();

    private ParticleEmitter MakeEmitter(Vector3 position)
    {
        SceneObject holder = _engine.CreateObject("Crumbs");
        holder.Transform.Position = position;
        ParticleEmitter emitter = holder.AddComponent<ParticleEmitter>();
        emitter.Settings.RatePerSecond = 20f;
        // Equal limits take the chance out of the lifetime, so a whole burst dies on the same
        // frame, the fourth.
        emitter.Settings.MinLifetimeSeconds = emitter.Settings.MaxLifetimeSeconds = 0.5f;
        emitter.Settings.Gravity = new Vector3(0f, -10f, 0f);
        return emitter;
    }

    [Fact]
    public void Emit_At_Position_Places_The_Burst_There_And_The_Engine_Ages_And_Removes_It()
    {
        ParticleEmitter emitter = MakeEmitter(new Vector3(50f, 0f, 0f));
        var food = new Vector3(1f, 2f, 3f);

        emitter.Emit(food, 12);

        Assert.False(emitter.IsPlaying);
        Assert.Equal(12, emitter.ParticleCount);
        foreach (Particle p in emitter.Particles)
        {
            Assert.Equal(food, p.Position);
        }

        _engine.RunFrames(2);                                   // 0.25 s: alive, pulled down by gravity
        Assert.Equal(12, emitter.ParticleCount);
        foreach (Particle p in emitter.Particles)
        {
            Assert.Equal(0.25f, p.AgeSeconds, 5);
            // Gravity takes 10 × 0.25 = 2.5 off the vertical speed, so a particle must be falling
            // by now.
            Assert.True(p.Velocity.Y < 2f - 2f, $"velocity {p.Velocity} not slowed by gravity");
        }

        _engine.RunFrames(2);                                   // 0.5 s: their life is over
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Emit_Without_Position_Uses_The_Emitters_Own_Position()
    {
        ParticleEmitter emitter = MakeEmitter(new Vector3(4f, 5f, 6f));

        emitter.Emit(3);

        Assert.Equal(new Vector3(4f, 5f, 6f), emitter.Particles[0].Position);
    }

    [Fact]
    public void Play_And_Stop_Control_Rate_Emission_In_The_Frame_Loop()
    {
        ParticleEmitter emitter = MakeEmitter(Vector3.Zero);
        // A life longer than the 1 s this test runs keeps deaths out of the count.
        emitter.Settings.MinLifetimeSeconds = emitter.Settings.MaxLifetimeSeconds = 10f;

        emitter.Play();
        _engine.RunFrames(4);                                   // 0.5 s at 20 per second
        Assert.True(emitter.IsPlaying);
        Assert.Equal(10, emitter.ParticleCount);

        emitter.Stop();
        _engine.RunFrames(4);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(10, emitter.ParticleCount);                // stopping leaves the live ones alone
    }

    [Fact]
    public void Deactivating_The_Object_Clears_The_Particles_And_Play_On_Enable_Restarts_On_Activation()
    {
        ParticleEmitter emitter = MakeEmitter(Vector3.Zero);
        emitter.PlayOnEnable = true;
        emitter.Emit(5);
        emitter.SceneObject.SetActive(false);

        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
        emitter.Emit(5);                                        // ignored while inactive
        Assert.Equal(0, emitter.ParticleCount);
        Assert.Empty(_engine.GetSystem<ParticleEmitterSystem>().Emitters);

        emitter.SceneObject.SetActive(true);
        _engine.RunFrames(2);
        Assert.True(emitter.IsPlaying);
        // 0.25 s at 20 per second gives 5, all from rate emission; had either earlier burst
        // survived, there would be more.
        Assert.Equal(5, emitter.ParticleCount);
        Assert.Same(emitter, Assert.Single(_engine.GetSystem<ParticleEmitterSystem>().Emitters));
    }
}
