namespace Perch.IK;

/// <summary>What one run of <see cref="Fabrik.Solve"/> achieved.</summary>
/// <param name="Iterations">Backward-and-forward passes made (0 when the chain already touched, or could not reach, the target).</param>
/// <param name="DistanceToTarget">Distance from the solved tip to the target, in world units.</param>
/// <param name="IsReachable">False when the target lies beyond the chain's full length and the chain was stretched straight towards it.</param>
public readonly record struct FabrikResult(int Iterations, float DistanceToTarget, bool IsReachable);
