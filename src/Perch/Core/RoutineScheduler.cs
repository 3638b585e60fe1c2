using System.Collections;

namespace Perch.Core;

/// <summary>Runs routines: started at once to their first wait, resumed in start order in the routine stage.</summary>
internal sealed class RoutineScheduler
{
    // Waits shorter than this are treated as ended, so that fixed deltas such as 0.02 s add up exactly.
    private const double TIME_EPSILON = 1e-9;

    private readonly Engine _engine;
    private readonly List<Routine> _running = new(128);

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
        owner.TrackRoutine(routine);
        _running.Add(routine);
        Advance(routine);
        return routine;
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

        _running.RemoveAll(static r => r.IsDone);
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
