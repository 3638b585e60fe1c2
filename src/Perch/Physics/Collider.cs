using Perch.Core;

namespace Perch.Physics;

/// <summary>A collision volume attached to a scene object; solid, or a trigger that only reports overlaps.</summary>
public abstract class Collider : Component
{
}
