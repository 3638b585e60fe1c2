namespace Perch.Core;

/// <summary>
/// The one frame loop of the engine. Each <see cref="Tick"/> runs the stages below in this order; the
/// component hooks called in them are described on <see cref="Component"/>.
/// </summary>
/// <remarks>
/// Stages: 1 clocks and finished scene loads, 2 input, 3 before-first-frame calls, 4 fixed steps (step calls,
/// then the systems' step: physics with its trigger reports), 5 frame calls, 6 routines, 7 animation,
/// 8 late calls, 9 render, 10 end of frame (destruction, scene unloads). Each stage calls the systems in the
/// engine's one system order (input, UI, physics, animation, particles, audio, render, then the game's own).
/// Main thread only.
/// </remarks>
public sealed class FrameLoop
{
    private readonly Engine _engine;

    internal FrameLoop(Engine engine) => _engine = engine;

    /// <summary>Raised after the end-of-frame stage, for hosts that watch frames (bots, screenshots).</summary>
    public event Action? FrameEnded;

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        int steps = BeginClocks();
        _engine.Scenes.ProcessFinishedLoads();
        RunSystems(SystemStage.Input);
        _engine.Lifecycle.RunStarts();
        RunFixedSteps(steps);
        _engine.Lifecycle.RunFrames();
        _engine.Routines.ResumeAll();
        RunSystems(SystemStage.Animate);
        _engine.Lifecycle.RunLateFrames();
        RunSystems(SystemStage.Render);
        EndFrame();
    }

    private int BeginClocks()
    {
        GameTime time = _engine.Time;

        // The device measures the real delta (headless: a fixed one); the clocks cap and scale it.
        double realDelta = _engine.Device.BeginFrame(time.TargetFrameRate);

        // A replay brings the recorded frame times, so the run repeats whatever this machine's pace.
        if (time.DeltaSource is { } source)
        {
            realDelta = source.FrameDelta(time.FrameCount, realDelta);
        }

        return time.BeginFrame(realDelta);
    }

    private void RunFixedSteps(int steps)
    {
        GameTime time = _engine.Time;
        float stepSeconds = time.FixedDeltaTime;
        for (int i = 0; i < steps; i++)
        {
            // Every step gets the same length: the physics stays stable and repeatable whatever the frame rate.
            time.IsInFixedStep = true;
            _engine.Lifecycle.RunSteps();
            RunSystemsStep(stepSeconds);
            time.IsInFixedStep = false;
        }
    }

    private void EndFrame()
    {
        _engine.Lifecycle.RunDestroys();
        _engine.Scenes.ProcessUnloads();
        RunSystems(SystemStage.EndFrame);
        _engine.Device.EndFrame();
        FrameEnded?.Invoke();
    }

    private void RunSystemsStep(float stepSeconds)
    {
        IReadOnlyList<EngineSystem> systems = _engine.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            try
            {
                systems[i].OnFixedStep(stepSeconds);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, systems[i].GetType().Name + ".OnFixedStep");
            }
        }
    }

    private void RunSystems(SystemStage stage)
    {
        IReadOnlyList<EngineSystem> systems = _engine.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            EngineSystem system = systems[i];
            try
            {
                switch (stage)
                {
                    case SystemStage.Input:
                        system.OnInput();
                        break;
                    case SystemStage.Animate:
                        system.OnAnimate();
                        break;
                    case SystemStage.Render:
                        system.OnRender();
                        break;
                    default:
                        system.OnEndFrame();
                        break;
                }
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, system.GetType().Name + "." + stage);
            }
        }
    }

    private enum SystemStage
    {
        Input,
        Animate,
        Render,
        EndFrame,
    }
}
