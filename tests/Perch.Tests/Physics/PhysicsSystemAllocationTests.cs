/*
 * Applies the no-allocation rule to full engine frames, with components, transforms and trigger
 * callbacks on top of the physics world. Circlers move the pigeons, Counters take trigger calls
 * and a Prober casts a ray each frame. After 1000 warm-up frames, 200 more must leave the thread's
 * allocated byte count unchanged.
 */
using System.Numerics;
using Perch.Core;
using Perch.Physics;

namespace Perch.Tests.Physics;

[Collection(SteadyAllocationCollection.NAME)]
public sealed class PhysicsSystemAllocationTests
{
    [Fact]
    public void Busy_Scene_Frames_With_Walkers_Triggers_And_Rays_Allocate_Nothing()
    {
        using var scene = new PhysicsScene();
        for (int i = 0; i < 30; i++)
        {
            // Five layers of six balls, since i / 6 is an integer division.
            PhysicsScene.Body(scene.Ball("Ball" + i, new Vector3(i % 6 * 1.5f - 4f, 0.5f + i / 6, -4f)));
        }

        for (int i = 0; i < 6; i++)
        {
            SceneObject pigeon = scene.Engine.CreateObject("Pigeon" + i);
            pigeon.Transform.Position = new Vector3(i * 2f - 5f, 1f, 4f);
            pigeon.AddComponent<CapsuleCollider>();
            PhysicsScene.Body(pigeon, mass: 5f).Constraints = RigidbodyConstraints.OnlyYaw;
            pigeon.AddComponent<Circler>().Phase = i;
            SceneObject neck = scene.Ball("Neck" + i, pigeon.Transform.Position + new Vector3(0f, 0.5f, 1f), trigger: true);
            neck.Transform.SetParent(pigeon.Transform);
            // The neck gets no Rigidbody of its own; it is a trigger collider parented to the
            // pigeon that has one.
            neck.AddComponent<Counter>();
        }

        for (int i = 0; i < 10; i++)
        {
            scene.Box("Zone" + i, new Vector3(i * 2f - 9f, 1f, 0f), new Vector3(2f), trigger: true).AddComponent<Counter>();
        }

        scene.Engine.CreateObject("Prober").AddComponent<Prober>();
        scene.Frames(1000);

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Frames(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The static totals include the warm-up; they only show that callbacks and rays took place
        // at all.
        Assert.True(Counter.Calls > 0, "no trigger call was made");
        Assert.True(Prober.Hits > 0, "no ray hit");
        Assert.Equal(0, allocated);
    }

    private sealed class Circler : Component
    {
        private int _step;

        public int Phase { get; set; }

        protected internal override void OnStep()
        {
            // Each step moves 0.04 m and turns the heading by 0.02 rad, which traces a circle of
            // 0.04 / 0.02 = 2 m radius. Phase gives each pigeon its own starting heading.
            float t = _step++ * 0.02f + Phase;
            Transform.Translate(new Vector3(MathF.Cos(t), 0f, MathF.Sin(t)) * 0.04f, Space.World);
        }
    }

    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so that all Counter instances add to one total the test can read without finding
        /// them.
        /// </summary>
        public static int Calls;

        protected internal override void OnTriggerEnter(Collider other) => Calls++;

        protected internal override void OnTriggerStay(Collider other) => Calls++;

        protected internal override void OnTriggerLeave(Collider other) => Calls++;
    }

    private sealed class Prober : Component
    {
        public static int Hits;

        protected internal override void OnFrame()
        {
            if (Engine.GetSystem<PhysicsSystem>().Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f, 1))
            {
                Hits++;
            }
        }
    }
}
