using System.Collections;
using Peckish.Framework;
using Perch.Core;
using Perch.Navigation;
using Perch.Scenes;

namespace Peckish.Providers;

/// <summary>
/// Builds the current level's walkable surface on request, on a "NavMesh" object of the level's scene, and removes
/// it when the level ends. Characters that path (the hunters) ask for a bake as the level comes alive; it begins in
/// the next frame and the grid is made on a worker while the level fades in, so no frame of play pays for it.
/// </summary>
public sealed class NavigationService : GameEventsListener, INavigationService
{
    /// <summary>Name of the object that carries the level's surface.</summary>
    public const string SURFACE_OBJECT_NAME = "NavMesh";

    /// <summary>The navigation area given to everything collected.</summary>
    public const string DEFAULT_AREA = "Walkable";

    /// <summary>Names of the layers whose solid colliders make the walkable surface (ground and obstacles).</summary>
    [Designer]
    private string[] _layers = [];

    private int _layerMask;
    private bool _isBakeScheduled;

    // Counts the levels that ended, so a bake asked for by one level never starts in the next.
    private int _levelsEnded;
    private NavMeshSurface? _surface;

    /// <inheritdoc />
    public event Action? OnBaked;

    /// <summary>The running service; empty until one is created.</summary>
    public static INavigationService? Instance
    {
        get => ServiceSlots.Navigation;
        private set => ServiceSlots.Navigation = value;
    }

    /// <summary>The current level's surface, or null when nothing has been baked since the level began.</summary>
    public NavMeshSurface? Surface => _surface.IsAlive() ? _surface : null;

    /// <inheritdoc />
    public void Bake() => EnsureSurface().BuildNavMesh();

    /// <inheritdoc />
    public void BeginBake()
    {
        if (!_surface.IsAlive() && !_isBakeScheduled)
        {
            StartRoutine(BeginBakeNextFrame(_levelsEnded));
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        base.OnCreate();
        _layerMask = 0;
        foreach (string name in _layers)
        {
            int layer = Engine.Scenes.Settings.NameToLayer(name);
            if (layer < 0)
            {
                Log.Error("NAVIGATION: no layer called \"" + name + "\" in the project; it is left out of the bake.");
                continue;
            }

            _layerMask |= 1 << layer;
        }

        Instance = this;
    }

    private NavMeshSurface EnsureSurface()
    {
        if (!_surface.IsAlive())
        {
            SceneObject holder = Engine.CreateObject(SURFACE_OBJECT_NAME);
            _surface = holder.AddComponent<NavMeshSurface>();
            _surface.LayerMask = _layerMask;
            _surface.DefaultArea = Math.Max(0, NavigationAreas.FromJson(Engine.Scenes.Settings.NavigationAreas).IndexOf(DEFAULT_AREA));
            _surface.Baked += RaiseBaked;
        }

        return _surface;
    }

    private void RaiseBaked() => OnBaked?.Invoke();

    // The frame a level comes alive is its heaviest; collecting the colliders waits for the one after. A path asked
    // for before that bakes on the spot (HunterAI), and then there is nothing left to begin here.
    private IEnumerator BeginBakeNextFrame(int level)
    {
        // Set here, in the part that runs at once: a routine that cannot start leaves nothing marked as scheduled.
        _isBakeScheduled = true;
        yield return null;
        _isBakeScheduled = false;
        if (level == _levelsEnded && !_surface.IsAlive())
        {
            EnsureSurface().BeginBuildNavMesh();
        }
    }

    /// <inheritdoc />
    protected override void GameDeInitEvent()
    {
        _levelsEnded++;
        if (_surface.IsAlive())
        {
            Engine.Destroy(_surface.SceneObject);
        }

        _surface = null;
    }
}
