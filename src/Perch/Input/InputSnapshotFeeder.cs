namespace Perch.Input;

/// <summary>
/// Reports the current state of a simulated device into a snapshot during a headless poll, between the
/// snapshot's BeginUpdate and EndUpdate (held keys stay held; touches must be reported every frame).
/// </summary>
public delegate void InputSnapshotFeeder(ref InputSnapshot snapshot);
