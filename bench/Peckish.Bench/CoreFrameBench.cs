using System.Collections;
using BenchmarkDotNet.Attributes;
using Perch.Core;

namespace Peckish.Bench;

/// <summary>
/// One headless frame of 2,000 objects with three components each (frame and physics-step calls) and 100 running
/// routines: the cost of the engine's own bookkeeping before any game logic.
/// </summary>
[MemoryDiagnoser]
public class CoreFrameBench
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        // 0.02 s frames: exactly one physics step per frame, as at a steady 50 frames a second.
        _engine = new Engine(new EngineOptions { Device = new HeadlessDevice(0.02) });
        _engine.Scenes.CreateScene("Bench");
        for (int i = 0; i < 2000; i++)
        {
            SceneObject o = _engine.CreateObject("Object");
            o.AddComponent<Mover>();
            o.AddComponent<AngleTicker>();
            RoutineHost host = o.AddComponent<RoutineHost>();
            host.RunsRoutine = i < 100;
        }

        _engine.RunFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Loop.Tick();

    private sealed class Mover : Component
    {
        private float _phase;

        protected internal override void OnStep() => _phase += Time.DeltaTime;

        protected internal override void OnFrame() => Transform.LocalPosition = new System.Numerics.Vector3(MathF.Sin(_phase), 0, 0);
    }

    // Named so that no designer-facing component shares its short name: the scene loader binds short names across every loaded assembly.
    private sealed class AngleTicker : Component
    {
        private float _angle;

        protected internal override void OnStep() => _angle += 90f * Time.DeltaTime;

        protected internal override void OnFrame() => _angle %= 360f;
    }

    private sealed class RoutineHost : Component
    {
        private readonly WaitSeconds _wait = new(0.1f);
        private int _count;

        public bool RunsRoutine { get; set; }

        protected internal override void OnStart()
        {
            if (RunsRoutine)
            {
                StartRoutine(Pulse());
            }
        }

        protected internal override void OnFrame() => _count++;

        private IEnumerator Pulse()
        {
            while (true)
            {
                yield return null;
                yield return _wait;
            }
        }
    }
}
