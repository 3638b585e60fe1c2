using System.Numerics;
using Perch.Core;
using Perch.Physics;

namespace Perch.Navigation;

/// <summary>
/// A walkable surface baked from the solid colliders of the loaded scenes on chosen layers, with path queries on it.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="BuildNavMesh"/> bakes synchronously (a few milliseconds for a park level) and may be
/// called again to rebake. Agents find the surface with <c>Engine.FindFirst&lt;NavMeshSurface&gt;()</c>. Static
/// colliders count, and kinematic bodies' ones (moving platforms are baked where they stand); dynamic bodies and
/// triggers never do. The bake settings come from the project's "navigationAreas" section.
/// </remarks>
public sealed class NavMeshSurface : Component
{
    private readonly List<Collider> _colliders = new();
    private readonly List<NavObstacle> _obstacles = new();
    private NavPathfinder? _pathfinder;

    /// <summary>The layers whose colliders the bake collects (a bit per layer).</summary>
    public int LayerMask { get; set; } = PhysicsSystem.ALL_LAYERS;

    /// <summary>The navigation area given to everything collected (an index of the project's area list).</summary>
    public int DefaultArea { get; set; }

    /// <summary>The agent and grid the bake is made for; null takes the project's settings.</summary>
    public NavBakeSettings? Settings { get; set; }

    /// <summary>The last bake's surface, or null before the first bake.</summary>
    public NavGrid? Grid => _pathfinder?.Grid;

    /// <summary>Bakes the surface now from the colliders on <see cref="LayerMask"/>.</summary>
    public void BuildNavMesh()
    {
        NavBakeSettings settings = Settings ?? NavigationAreas.FromJson(Engine.Scenes.Settings.NavigationAreas).Bake;
        _colliders.Clear();
        _obstacles.Clear();
        Engine.FindAll(_colliders);
        foreach (Collider collider in _colliders)
        {
            if (Collects(collider))
            {
                _obstacles.Add(ToObstacle(collider));
            }
        }

        _pathfinder = new NavPathfinder(NavGridBuilder.Build(_obstacles, settings));
        _colliders.Clear();
    }

    /// <summary>A path between two points as its start, corners and end; false when there is none or nothing was baked.</summary>
    /// <remarks>Fills the caller's list, which it clears first; allocates nothing when the list has room.</remarks>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (_pathfinder is null)
        {
            corners.Clear();
            return false;
        }

        return _pathfinder.FindPath(from, to, corners);
    }

    /// <summary>The nearest point an agent may stand on, within a couple of metres of <paramref name="point"/>.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 onSurface)
    {
        onSurface = default;
        return _pathfinder is not null && _pathfinder.TrySamplePosition(point, out onSurface);
    }

    private bool Collects(Collider collider) =>
        !collider.IsTrigger
        && collider.Enabled
        && collider.SceneObject.ActiveInHierarchy
        && (LayerMask & (1 << collider.SceneObject.Layer)) != 0
        && (collider.AttachedRigidbody is not { } body || body.IsKinematic);

    private static NavObstacle ToObstacle(Collider collider)
    {
        Transform transform = collider.Transform;
        ShapeGeometry geometry = collider.WorldGeometry();
        Quaternion rotation = transform.Rotation;
        Vector3 centre = transform.Position + Vector3.Transform(geometry.Center, rotation);
        return geometry.Kind switch
        {
            ShapeKind.Sphere => NavObstacle.Sphere(centre, geometry.Radius),
            ShapeKind.Capsule => NavObstacle.Capsule(centre, rotation, AxisOf(geometry.Direction), geometry.Radius, geometry.Height),
            _ => NavObstacle.Box(centre, rotation, geometry.Size),
        };
    }

    private static Vector3 AxisOf(CapsuleDirection direction) => direction switch
    {
        CapsuleDirection.XAxis => Vector3.UnitX,
        CapsuleDirection.ZAxis => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };
}
