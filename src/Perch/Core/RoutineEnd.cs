namespace Perch.Core;

/// <summary>
/// Called once when a routine written as a step function ends (see <see cref="Component.RunRoutine{TState}(in TState, RoutineStep{TState}, RoutineEnd{TState})"/>).
/// </summary>
/// <param name="state">The routine's state as its last step left it.</param>
public delegate void RoutineEnd<TState>(ref TState state);
