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
    public Component? Owner { get; }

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
        IsDone = true;
        _iterator = null;
        WaitRoutine = null;
        WaitCondition = null;
    }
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
