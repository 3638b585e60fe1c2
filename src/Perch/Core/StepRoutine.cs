using System.Collections;

namespace Perch.Core;

/// <summary>
/// The iterator behind <see cref="Component.RunRoutine{TState}(in TState, RoutineStep{TState}, RoutineEnd{TState})"/>:
/// runs a step function over a state, calls the routine's end once, and goes back to its pool, so that starting
/// another allocates nothing.
/// </summary>
internal sealed class StepRoutine<TState> : IEnumerator, IDisposable
{
    private readonly Stack<StepRoutine<TState>> _pool;
    private readonly EngineLog _log;
    private Component? _owner;
    private TState _state = default!;
    private RoutineStep<TState>? _step;
    private RoutineEnd<TState>? _end;
    private int _stepCount;
    private object? _wait;
    private bool _isStepping;
    private bool _isEndPending;

    public StepRoutine(Stack<StepRoutine<TState>> pool, EngineLog log)
    {
        _pool = pool;
        _log = log;
    }

    public object? Current => _wait;

    public void Begin(Component owner, in TState state, RoutineStep<TState> step, RoutineEnd<TState>? end)
    {
        _owner = owner;
        _state = state;
        _step = step;
        _end = end;
        _stepCount = 0;
        _wait = null;
    }

    public bool MoveNext()
    {
        if (_step is null)
        {
            return false;
        }

        _wait = null;
        _isStepping = true;
        try
        {
            return _step(ref _state, _stepCount++, ref _wait);
        }
        finally
        {
            _isStepping = false;
            if (_isEndPending)
            {
                _isEndPending = false;
                End();
            }
        }
    }

    public void Reset() => throw new NotSupportedException();

    // The scheduler disposes a pooled routine's iterator once, when it ends; the guard keeps a stray second call
    // from ending it twice. A step that ends its own routine (by deactivating its object) still holds its state by
    // reference, so the end runs, and the state is cleared and the iterator reused, only once that step returns.
    public void Dispose()
    {
        if (_step is null || _isEndPending)
        {
            return;
        }

        if (_isStepping)
        {
            _isEndPending = true;
            return;
        }

        End();
    }

    private void End()
    {
        RoutineEnd<TState>? end = _end;
        Component? owner = _owner;

        // Cleared before the end runs: the end may start a routine of the same state type, which must not be
        // handed this iterator while its end is still running, nor end it again.
        _step = null;
        _end = null;
        if (end is not null)
        {
            try
            {
                end(ref _state);
            }
            catch (Exception e)
            {
                _log.Exception(e, owner is null ? "routine end" : owner.Describe("routine end"));
            }
        }

        _owner = null;
        _state = default!;
        _wait = null;
        _pool.Push(this);
    }
}
