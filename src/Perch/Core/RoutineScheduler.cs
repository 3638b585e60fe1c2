using System.Collections;

namespace Perch.Core;

/// <summary>Runs routines: started at once to their first wait, resumed in start order in the routine stage.</summary>
internal sealed class RoutineScheduler
{
    // Waits shorter than this are treated as ended, so that fixed deltas such as 0.02 s add up exactly.
    private const double TIME_EPSILON = 1e-9;

    private readonly Engine _engine;
    private readonly List<Routine> _running = new(128);
    private readonly List<Routine> _pool = new(32);

    // One pool of step-routine iterators per state type, looked up by type so that no start allocates.
    private readonly Dictionary<Type, object> _stepPools = new();

    public RoutineScheduler(Engine engine) => _engine = engine;

    public int RunningCount => _running.Count;

    public Routine Start(Component owner, IEnumerator iterator)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _engine.Log.Warning("ROUTINE: [" + owner.Name + "] a routine cannot start on an inactive object.");
            return new Routine(owner, null);
        }

        var routine = new Routine(owner, iterator);
        owner.TrackRoutine();
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Starts a routine whose record nobody holds; the record is reused once the routine has ended.</summary>
    public void Run(Component owner, IEnumerator iterator)
    {
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _engine.Log.Warning("ROUTINE: [" + owner.Name + "] a routine cannot start on an inactive object.");
            if (iterator is IDisposable disposable)
            {
                disposable.Dispose();
            }

            return;
        }

        Routine routine;
        int last = _pool.Count - 1;
        if (last >= 0)
        {
            routine = _pool[last];
            _pool.RemoveAt(last);
        }
        else
        {
            routine = new Routine(null, null);
        }

        routine.BeginPooled(owner, iterator);
        owner.TrackRoutine();
        _running.Add(routine);
        Advance(routine);
    }

    /// <summary>Starts a routine run by a step function over a state, on an iterator taken from this engine's pool.</summary>
    public void Run<TState>(Component owner, in TState state, RoutineStep<TState> step, RoutineEnd<TState>? end)
    {
        Stack<StepRoutine<TState>> pool;
        if (_stepPools.TryGetValue(typeof(TState), out object? found))
        {
            pool = (Stack<StepRoutine<TState>>)found;
        }
        else
        {
            pool = new Stack<StepRoutine<TState>>(4);
            _stepPools.Add(typeof(TState), pool);
        }

        StepRoutine<TState> iterator = pool.Count > 0 ? pool.Pop() : new StepRoutine<TState>(pool, _engine.Log);
        iterator.Begin(owner, state, step, end);
        Run(owner, iterator);
    }

    /// <summary>Stops every running routine of <paramref name="owner"/>, in start order.</summary>
    public void StopAllOf(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (!r.IsDone && ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Stage 6: resumes every routine whose wait has ended, in start order.</summary>
    public void ResumeAll()
    {
        GameTime time = _engine.Time;
        int frame = time.FrameCount;
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (r.IsDone || r.WaitFrame >= frame || !HasWaitEnded(r, time))
            {
                continue;
            }

            Advance(r);
        }

        RemoveEnded();
    }

    // Drops ended routines, keeping start order; pooled records leave the running list (and their owner) before
    // they are reused, so that owner can no longer stop a routine that is not its own.
    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (!r.IsDone)
            {
                _running[kept++] = r;
                continue;
            }

            if (r.IsPooled)
            {
                r.Release();
                _pool.Add(r);
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }

    private static bool HasWaitEnded(Routine r, GameTime time) => r.Wait switch
    {
        WaitKind.NextFrame => true,
        WaitKind.ScaledSeconds => time.TimeAsDouble + TIME_EPSILON >= r.WaitUntilTime,
        WaitKind.RealSeconds => time.UnscaledTimeAsDouble + TIME_EPSILON >= r.WaitUntilTime,
        WaitKind.OtherRoutine => r.WaitRoutine is null || r.WaitRoutine.IsDone,
        WaitKind.Condition => r.WaitCondition is null || r.WaitCondition(),
        _ => true,
    };

    private void Advance(Routine r)
    {
        IEnumerator? iterator = r.Iterator;
        if (iterator is null)
        {
            r.Stop();
            return;
        }

        bool hasMore;
        try
        {
            hasMore = iterator.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, r.Owner is null ? "routine" : r.Owner.Describe("routine"));
            hasMore = false;
        }

        // The step itself may have stopped this routine (its object deactivated or destroyed).
        if (!hasMore || r.IsDone)
        {
            r.Stop();
            return;
        }

        GameTime time = _engine.Time;
        r.WaitFrame = time.FrameCount;
        r.WaitRoutine = null;
        r.WaitCondition = null;
        switch (iterator.Current)
        {
            case WaitSeconds seconds:
                r.Wait = WaitKind.ScaledSeconds;
                r.WaitUntilTime = time.TimeAsDouble + seconds.Seconds;
                break;
            case WaitRealSeconds real:
                r.Wait = WaitKind.RealSeconds;
                r.WaitUntilTime = time.UnscaledTimeAsDouble + real.Seconds;
                break;
            case Routine other:
                r.Wait = WaitKind.OtherRoutine;
                r.WaitRoutine = other;
                break;
            case WaitUntil until:
                r.Wait = WaitKind.Condition;
                r.WaitCondition = until.Condition;
                break;
            case IEnumerator nested when r.Owner is not null:
                r.Wait = WaitKind.OtherRoutine;
                r.WaitRoutine = Start(r.Owner, nested);
                break;
            default:
                r.Wait = WaitKind.NextFrame;
                break;
        }
    }
}
