using System.Numerics;

namespace Perch.Physics;

/// <summary>The closest accepted hit of <see cref="PhysicsWorld.Raycast"/>.</summary>
/// <param name="Point">World point where the ray meets the shape.</param>
/// <param name="Normal">Unit surface normal at <paramref name="Point"/>, facing the ray.</param>
/// <param name="Distance">Distance in metres from the ray origin to <paramref name="Point"/>.</param>
/// <param name="Shape">The shape that was hit.</param>
public readonly record struct PhysicsRaycastHit(Vector3 Point, Vector3 Normal, float Distance, PhysicsShape Shape);
