namespace Perch.Physics;

/// <summary>One trigger report of a step: a trigger shape and a solid shape that entered, stayed in or left it.</summary>
/// <param name="Phase">Enter, stay or leave.</param>
/// <param name="Trigger">The trigger shape.</param>
/// <param name="Other">The solid shape on the other side of the pair.</param>
public readonly record struct TriggerEvent(TriggerPhase Phase, PhysicsShape Trigger, PhysicsShape Other);
