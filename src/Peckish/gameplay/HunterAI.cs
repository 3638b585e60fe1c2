using System.Numerics;
using Peckish.Framework;
using Perch.Core;
using Perch.Navigation;
using Perch.Physics;
using Perch.Scenes;
using Vornel.Engine;

namespace Peckish.Gameplay;

/// <summary>
/// A rival that hunts the player on foot: once the player comes within its wake distance it follows a path on the
/// level's walkable surface around hedges, benches and walls, and, on raised ground, a fan of ground probes keeps it
/// from walking off the edge. Holds its ground while its neck strikes, as the other rivals do.
/// </summary>
/// <remarks>
/// The first hunter to start asks for the level's bake (begun in the next frame, made on a worker while the level
/// fades in); one that finds no surface when it needs a path bakes one there and then. Paths are asked for again
/// every <see cref="repathSeconds"/> of game time, into one reused list: hunting allocates nothing per step.
/// </remarks>
public class HunterAI : Controller
{
    private const int CORNER_CAPACITY = 64;

    /// <summary>The player comes closer than this (metres) and the hunt begins; 0 hunts from the start.</summary>
    [Designer]
    public float wakeDistance;

    /// <summary>Game seconds between two path queries.</summary>
    [Designer]
    public float repathSeconds = 0.5f;

    /// <summary>Closer than this (metres) to the next corner, the hunter heads for the one after.</summary>
    [Designer]
    public float cornerReach = 0.25f;

    /// <summary>Closer than this (metres) to the player a striking hunter stops.</summary>
    [Designer]
    public float holdDistance = EnemyAI.HOLD_DISTANCE;

    /// <summary>Ground probes ahead of each step; 0 rays leaves edges unchecked (flat levels).</summary>
    [Designer]
    public int edgeRays;

    /// <summary>Half-width of the probe fan in degrees.</summary>
    [Designer]
    public float edgeFanDegrees = 45f;

    /// <summary>How far ahead (metres) a probe looks for ground.</summary>
    [Designer]
    public float edgeLookAhead = 0.6f;

    /// <summary>The layers a probe takes for ground.</summary>
    [Designer]
    public string[] groundLayers = ["Ground", "Obstacle"];

    /// <summary>True once the hunt has begun; never reset.</summary>
    public bool IsHunting { get; private set; }

    private readonly List<Vector3> _corners = new(CORNER_CAPACITY);
    private CalculateDirectionSettings _probes = new();
    private PhysicsSystem? _physics;
    private NavMeshSurface? _surface;
    private int _nextCorner;
    private float _nextPathTime;

    /// <inheritdoc />
    public override void GetDirection()
    {
        PlayerController? player = Engine.FindFirst<PlayerController>();
        if (player is null)
        {
            dir = Vector3.Zero;
            AnimateMove(false);
            return;
        }

        Vector3 own = Transform.Position;
        Vector3 goal = player.Transform.Position;
        float distance = Vector3.Distance(Flat(own), Flat(goal));
        IsHunting |= wakeDistance <= 0f || distance <= wakeDistance;
        if (!IsHunting || (isEating && distance < holdDistance))
        {
            dir = Vector3.Zero;
            AnimateMove(false);
            return;
        }

        target = player.SceneObject;
        dir = Steer(own, goal);
        AnimateMove(!ModelTurn.IsZero(dir));
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        base.OnStart();
        _physics = Engine.GetSystem<PhysicsSystem>();
        int mask = 0;
        foreach (string name in groundLayers)
        {
            int layer = Engine.Scenes.Settings.NameToLayer(name);
            mask |= layer >= 0 ? 1 << layer : 0;
        }

        _probes = new CalculateDirectionSettings
        {
            RaysCount = edgeRays,
            Layers = mask,
            PlusMinusAngle = edgeFanDegrees,
            RaycastingPositionY = 0.5f,
            RaycastingRadius = edgeLookAhead,
            RaycastingDepth = 1f,
        };

        // Baking at the first path query would stall a frame in the middle of the level.
        if (Engine.FindFirst<NavMeshSurface>() is null)
        {
            ServiceSlots.Navigation?.BeginBake();
        }
    }

    private Vector3 Steer(Vector3 own, Vector3 goal)
    {
        if (Time.Time >= _nextPathTime)
        {
            _nextPathTime = Time.Time + repathSeconds;
            NavMeshSurface? surface = Surface();
            _nextCorner = 1;
            if (surface is null || !surface.CalculatePath(own, goal, _corners))
            {
                _corners.Clear();
            }
        }

        while (_nextCorner < _corners.Count - 1 && Vector3.Distance(Flat(own), Flat(_corners[_nextCorner])) < cornerReach)
        {
            _nextCorner++;
        }

        // Without a path (no surface, or the player out of reach on foot) the hunter goes straight for the player.
        Vector3 towards = _nextCorner < _corners.Count - 1 ? _corners[_nextCorner] : goal;
        Vector3 heading = VectorMath.SafeNormalize(Flat(towards - own));
        return edgeRays > 0 && _physics is not null ? CharacterHelper.CalculateDirection(heading, own, _probes, _physics) : heading;
    }

    private NavMeshSurface? Surface()
    {
        if (_surface.IsAlive())
        {
            return _surface;
        }

        _surface = Engine.FindFirst<NavMeshSurface>();
        if (_surface is null)
        {
            Services.Navigation.Bake();
            _surface = Engine.FindFirst<NavMeshSurface>();
        }

        return _surface;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
