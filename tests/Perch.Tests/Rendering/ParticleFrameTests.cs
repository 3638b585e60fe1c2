/*
 * Compares the particles in the render frame with those of a playing emitter, one by one and in
 * the same order, then checks that disabling the emitter empties the list.
 */
using System.Numerics;
using Perch.Core;
using Perch.Particles;
using Perch.Rendering;
using Perch.Tests.Core;

namespace Perch.Tests.Rendering;

public class ParticleFrameTests
{
    [Fact]
    public void Frame_Holds_Every_Live_Particle_Of_Enabled_Emitters_And_None_Of_Disabled_Ones()
    {
        Engine engine = TestEngines.Create(frameSeconds: 1.0 / 60.0);
        SceneObject eye = engine.CreateObject("Main Camera");
        eye.Tag = Camera.MAIN_CAMERA_TAG;
        eye.AddComponent<Camera>();
        SceneObject fountain = engine.CreateObject("Fountain");
        fountain.Transform.Position = new Vector3(2, 1, 3);
        ParticleEmitter emitter = fountain.AddComponent<ParticleEmitter>();
        emitter.Play();
        // Thirty frames of 1/60 s give the emitter half a second to spawn particles; the count
        // check below keeps the loop from passing on none.
        engine.RunFrames(30);

        RenderFrame frame = engine.GetSystem<RenderSystem>().Frame;
        Assert.True(emitter.ParticleCount > 0);
        Assert.Equal(emitter.ParticleCount, frame.Particles.Count);
        ReadOnlySpan<Particle> live = emitter.Particles;
        for (int i = 0; i < live.Length; i++)
        {
            Assert.Equal(live[i].Position, frame.Particles[i].Position);
            Assert.Equal(live[i].Size, frame.Particles[i].Size);
            Assert.Equal(live[i].Color, frame.Particles[i].Color.ToVector4());
        }

        emitter.Enabled = false;
        engine.RunFrames(1);
        // The frame fetched earlier is read again, so this relies on the render system refilling
        // the same object.
        Assert.Equal(0, frame.Particles.Count);
    }
}
