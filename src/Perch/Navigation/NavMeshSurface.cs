using System.Numerics;
using Perch.Core;
using Perch.Physics;

namespace Perch.Navigation;

/// <summary>
/// A walkable surface baked from the solid colliders of the loaded scenes on chosen layers, with path queries on it.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="BuildNavMesh"/> bakes synchronously (a few milliseconds for a park level) and may be
/// called again to rebake. <see cref="BeginBuildNavMesh"/> collects the colliders at once and bakes from them on a worker
/// thread, so that a level can have its surface made while it loads without any frame paying for the grid; the first
/// query waits for that bake if it has not finished yet, so the answers are the same as with a synchronous bake. Agents find the surface with <c>Engine.FindFirst&lt;NavMeshSurface&gt;()</c>. Static
/// colliders count, and kinematic bodies' ones (moving platforms are baked where they stand); dynamic bodies and
/// triggers never do. The bake settings come from the project's "navigationAreas" section.
/// </remarks>
public sealed class NavMeshSurface : Component
{
    private readonly List<Collider> _colliders = new();
    private readonly List<NavObstacle> _obstacles = new();
    private NavPathfinder? _pathfinder;
    private Task<NavPathfinder>? _pendingBuild;

    /// <summary>The layers whose colliders the bake collects (a bit per layer).</summary>
    public int LayerMask { get; set; } = PhysicsSystem.ALL_LAYERS;

    /// <summary>The navigation area given to everything collected (an index of the project's area list).</summary>
    public int DefaultArea { get; set; }

    /// <summary>The agent and grid the bake is made for; null takes the project's settings.</summary>
    public NavBakeSettings? Settings { get; set; }

    /// <summary>The last bake's surface, or null before the first bake (waits for a bake still running).</summary>
    public NavGrid? Grid => Finished()?.Grid;

    /// <summary>True while a bake begun by <see cref="BeginBuildNavMesh"/> has not been taken in yet.</summary>
    public bool IsBuildPending => _pendingBuild is not null;

    /// <summary>Raised on the main thread when a bake's surface is taken in (at once for a synchronous bake).</summary>
    public event Action? Baked;

    /// <summary>Bakes the surface now from the colliders on <see cref="LayerMask"/>.</summary>
    public void BuildNavMesh()
    {
        // A bake still running on the worker is of older colliders: this one replaces it.
        _pendingBuild = null;
        NavBakeSettings settings = CollectObstacles();
        _pathfinder = new NavPathfinder(NavGridBuilder.Build(_obstacles, settings));
        Baked?.Invoke();
    }

    /// <summary>
    /// Collects the colliders on <see cref="LayerMask"/> now and bakes from them on a worker thread; the surface
    /// is taken in by the first query (waiting if need be) or by <see cref="FinishBuild"/>.
    /// </summary>
    public void BeginBuildNavMesh()
    {
        NavBakeSettings settings = CollectObstacles();

        // The worker gets its own copy: the list is reused by the next bake.
        NavObstacle[] obstacles = [.. _obstacles];
        _pendingBuild = Task.Run(() => new NavPathfinder(NavGridBuilder.Build(obstacles, settings)));
    }

    /// <summary>Takes in a bake begun by <see cref="BeginBuildNavMesh"/>, waiting for it if it is still running.</summary>
    public void FinishBuild()
    {
        Task<NavPathfinder>? pending = _pendingBuild;
        if (pending is null)
        {
            return;
        }

        _pendingBuild = null;
        try
        {
            _pathfinder = pending.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // As with a synchronous bake that fails, there is no surface; the agents do without a path.
            _pathfinder = null;
            Log.Exception(e, "NAVIGATION: the bake of " + Name);
            return;
        }

        Baked?.Invoke();
    }

    /// <summary>A path between two points as its start, corners and end; false when there is none or nothing was baked.</summary>
    /// <remarks>Fills the caller's list, which it clears first; allocates nothing when the list has room.</remarks>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        NavPathfinder? pathfinder = Finished();
        if (pathfinder is null)
        {
            corners.Clear();
            return false;
        }

        return pathfinder.FindPath(from, to, corners);
    }

    /// <summary>The nearest point an agent may stand on, within a couple of metres of <paramref name="point"/>.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 onSurface)
    {
        onSurface = default;
        NavPathfinder? pathfinder = Finished();
        return pathfinder is not null && pathfinder.TrySamplePosition(point, out onSurface);
    }

    private NavPathfinder? Finished()
    {
        FinishBuild();
        return _pathfinder;
    }

    private NavBakeSettings CollectObstacles()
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

        _colliders.Clear();
        return settings;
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
