using System.Collections;

namespace Perch.Core;

/// <summary>
/// The iterator behind <see cref="Component.RunRoutine{TState}"/>: runs a step function over a state, and goes
/// back to its pool when its routine ends, so that starting another allocates nothing.
/// </summary>
internal sealed class StepRoutine<TState> : IEnumerator, IDisposable
{
    private readonly Stack<StepRoutine<TState>> _pool;
    private TState _state = default!;
    private RoutineStep<TState>? _step;
    private int _stepCount;
    private object? _wait;
    private bool _isStepping;
    private bool _isEndPending;

    public StepRoutine(Stack<StepRoutine<TState>> pool) => _pool = pool;

    public object? Current => _wait;

    public void Begin(in TState state, RoutineStep<TState> step)
    {
        _state = state;
        _step = step;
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
                ReturnToPool();
            }
        }
    }

    public void Reset() => throw new NotSupportedException();

    // The scheduler disposes a pooled routine's iterator once, when it ends; the guard keeps a stray second call
    // from putting it in the pool twice. A step that ends its own routine (by deactivating its object) still
    // holds its state by reference, so the state is cleared and the iterator reused only once that step returns.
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

        ReturnToPool();
    }

    private void ReturnToPool()
    {
        _step = null;
        _state = default!;
        _wait = null;
        _pool.Push(this);
    }
}
