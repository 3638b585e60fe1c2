using System.Numerics;

namespace Perch.Physics;

/// <summary>The closest hit of <see cref="PhysicsSystem.Raycast"/>.</summary>
/// <param name="Point">World point where the ray meets the collider.</param>
/// <param name="Normal">Unit surface normal at <paramref name="Point"/>.</param>
/// <param name="Distance">Metres from the ray origin to <paramref name="Point"/>.</param>
/// <param name="Collider">The collider hit.</param>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);
