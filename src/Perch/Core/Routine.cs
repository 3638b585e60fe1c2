using System.Collections;

namespace Perch.Core;

/// <summary>A running routine started on a component; also a wait for its own end.</summary>
/// <remarks>Main thread only. A routine ends when its iterator finishes, when stopped, or when its object is
/// deactivated or destroyed.</remarks>
public sealed class Routine
{
    private IEnumerator? _iterator;

    internal Routine(Component? owner, IEnumerator? iterator)
    {
        Owner = owner;
        _iterator = iterator;
        IsDone = iterator is null;
    }

    /// <summary>The component that started it.</summary>
    public Component? Owner { get; private set; }

    // Started without a handle (Component.RunRoutine): nobody else holds this record, so the scheduler takes it
    // back once it has ended and hands it to the next such start.
    internal bool IsPooled { get; private set; }

    /// <summary>True once the routine finished or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal WaitKind Wait { get; set; }

    internal double WaitUntilTime { get; set; }

    internal int WaitFrame { get; set; }

    internal Routine? WaitRoutine { get; set; }

    internal Func<bool>? WaitCondition { get; set; }

    internal IEnumerator? Iterator => _iterator;

    /// <summary>Stops the routine; it will not resume again.</summary>
    public void Stop()
    {
        IEnumerator? iterator = _iterator;
        bool wasRunning = !IsDone;
        IsDone = true;
        _iterator = null;
        WaitRoutine = null;
        WaitCondition = null;

        // A pooled routine's iterator hears of its end, so a reusable iterator can be handed out again. It is told
        // only once the routine counts as done: what it does on hearing (stop its owner's routines, say) cannot
        // end this routine a second time.
        if (IsPooled && wasRunning && iterator is IDisposable disposable)
        {
            disposable.Dispose();
        }
    }

    internal void BeginPooled(Component owner, IEnumerator iterator)
    {
        Owner = owner;
        _iterator = iterator;
        IsDone = false;
        IsPooled = true;
        Wait = WaitKind.NextFrame;
        WaitUntilTime = 0;
        WaitFrame = 0;
        WaitRoutine = null;
        WaitCondition = null;
    }

    internal void Release() => Owner = null;
}

/// <summary>What a routine is waiting for.</summary>
internal enum WaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    OtherRoutine,
    Condition,
}
