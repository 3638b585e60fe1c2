namespace Perch.Core;

/// <summary>
/// One step of a routine written as a function of its state (see <see cref="Component.RunRoutine{TState}(in TState, RoutineStep{TState})"/>).
/// </summary>
/// <param name="state">The routine's own state, kept between steps.</param>
/// <param name="step">How many steps ran before this one: 0 when the routine starts.</param>
/// <param name="wait">What to wait for before the next step (a <see cref="WaitSeconds"/>, a <see cref="Routine"/>,
/// ...); left null, the next step runs in the next frame.</param>
/// <returns>True to run another step; false ends the routine.</returns>
public delegate bool RoutineStep<TState>(ref TState state, int step, ref object? wait);
