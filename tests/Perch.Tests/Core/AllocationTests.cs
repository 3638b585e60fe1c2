/*
 * Measures that a scene of 300 components, each using every per-frame callback and a looping
 * routine, allocates no managed memory once it has settled. The count covers the current thread,
 * the one that runs the frames.
 */
using System.Collections;
using Perch.Core;

namespace Perch.Tests.Core;

[Collection(SteadyAllocationCollection.NAME)]
public class AllocationTests
{
    private sealed class Busy : Component
    {
        /// <summary>
        /// Both wait objects are created once and yielded again on each round, because a new one
        /// per round would itself show up as an allocation.
        /// </summary>
        private readonly WaitSeconds _wait = new(0.05f);
        private readonly WaitRealSeconds _realWait = new(0.03f);
        private float _sum;

        protected internal override void OnStart() => StartRoutine(Loop());

        protected internal override void OnStep() => _sum += Time.DeltaTime;

        protected internal override void OnFrame() => Transform.Translate(new System.Numerics.Vector3(0, 0, _sum * 1e-4f));

        protected internal override void OnLateFrame() => _sum *= 0.5f;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return _wait;
                yield return _realWait;
            }
        }
    }

    [Fact]
    public void Steady_Frames_Of_A_Busy_Scene_Allocate_Nothing()
    {
        Engine engine = TestEngines.Create(frameSeconds: 1.0 / 60.0);
        for (int i = 0; i < 300; i++)
        {
            SceneObject o = engine.CreateObject("Busy");
            o.AddComponent<Busy>();
        }

        // 120 frames are 2 seconds of game time, enough for OnStart to run and for each routine to
        // go round its waits several times before the count begins.
        engine.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
