using System.Numerics;
using Perch.Animation;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Gameplay;

/// <summary>
/// Ambient life for a background creature: it stands about, now and then pecks (or whatever its peck
/// parameter plays), and sometimes turns smoothly and takes a few steps to a nearby point, never leaving a
/// circle on the ground around a centre.
/// </summary>
/// <remarks>
/// Runs in the per-frame stage on scaled game time, the same clock its <see cref="Animator"/> plays on, so
/// steps and pecks stay in time with the clips. Every choice draws on <see cref="Engine.Random"/>, so one seed
/// gives the same wandering every run. It only moves and turns its own object about the world's up axis and
/// sets two animator parameters; it has no body, trigger or game logic.
/// </remarks>
public sealed class IdleWander : Component
{
    // A walk ends this close to its goal, in world units.
    private const float ARRIVE_DISTANCE = 0.03f;

    // Walks shorter than this are skipped: shuffling on the spot reads as a twitch rather than a step.
    private const float SHORTEST_WALK = 0.12f;

    // Cosine of the largest angle off the goal at which it still steps forward; beyond it, it turns on the spot.
    private const float WALK_FACING_COSINE = 0.7f;

    /// <summary>The middle of the circle it keeps to; its starting place when unset.</summary>
    [Designer]
    private Transform? center = null;

    /// <summary>Radius of the circle on the ground it keeps to, in world units.</summary>
    [Designer]
    private float radius = 1f;

    /// <summary>Longest single walk, in world units.</summary>
    [Designer]
    private float stepDistance = 0.8f;

    /// <summary>Walking pace, in world units per second.</summary>
    [Designer]
    private float walkSpeed = 0.5f;

    /// <summary>Turning rate, in degrees per second.</summary>
    [Designer]
    private float turnDegreesPerSecond = 270f;

    /// <summary>Shortest rest after a walk, in seconds.</summary>
    [Designer]
    private float minPauseSeconds = 0.8f;

    /// <summary>Longest rest after a walk, in seconds.</summary>
    [Designer]
    private float maxPauseSeconds = 3f;

    /// <summary>Shortest gap after a peck, in seconds.</summary>
    [Designer]
    private float minPeckGapSeconds = 0.15f;

    /// <summary>Longest gap after a peck, in seconds.</summary>
    [Designer]
    private float maxPeckGapSeconds = 0.8f;

    /// <summary>Chance, 0..1, that a rest ends in a peck rather than a walk.</summary>
    [Designer]
    private float peckChance = 0.6f;

    /// <summary>How long the peck parameter stays on, in seconds; about the length of the peck clip.</summary>
    [Designer]
    private float peckSeconds = 0.5f;

    /// <summary>The animator told about walks and pecks; none is fine (nothing is played).</summary>
    [Designer]
    private Animator? animator;

    /// <summary>Animator parameter that is on while walking or turning.</summary>
    [Designer]
    private string walkParameter = "Walk";

    /// <summary>Animator parameter that is on during a peck.</summary>
    [Designer]
    private string peckParameter = "Peck";

    private enum Activity
    {
        Resting,
        Pecking,
        Walking,
    }

    private Activity _activity;
    private float _timer;
    private Vector3 _home;
    private Vector3 _goal;
    private float _yaw;

    /// <summary>The middle of the circle it keeps to, in world space.</summary>
    public Vector3 Center => center.IsAlive() ? center.Position : _home;

    /// <summary>Radius of the circle it keeps to, in world units (at least 0).</summary>
    public float Radius
    {
        get => radius;
        set => radius = MathF.Max(0f, value);
    }

    /// <summary>Turning rate, in degrees per second.</summary>
    public float TurnDegreesPerSecond => turnDegreesPerSecond;

    /// <summary>The animator told about walks and pecks, or null.</summary>
    public Animator? Animator
    {
        get => animator;
        set => animator = value;
    }

    /// <summary>Where the present walk leads, in world space; meaningful while <see cref="IsWalking"/>.</summary>
    public Vector3 Goal => _goal;

    /// <summary>True while it walks or turns towards a goal.</summary>
    public bool IsWalking => _activity == Activity.Walking;

    /// <summary>True during a peck.</summary>
    public bool IsPecking => _activity == Activity.Pecking;

    /// <summary>Pecks begun since it started.</summary>
    public int PeckCount { get; private set; }

    /// <summary>Walks begun since it started.</summary>
    public int WalkCount { get; private set; }

    /// <inheritdoc />
    protected override void OnStart()
    {
        _home = Transform.Position;
        Vector3 forward = Transform.Forward;
        _yaw = MathF.Atan2(forward.X, forward.Z);

        // A random first rest, so a flock placed together does not move in step.
        Rest(Engine.Random.Range(0f, MathF.Max(0f, maxPauseSeconds)));
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        switch (_activity)
        {
            case Activity.Walking:
                Walk(dt);
                break;
            case Activity.Pecking:
                _timer -= dt;
                if (_timer <= 0f)
                {
                    SetParameter(peckParameter, false);
                    Rest(Engine.Random.Range(minPeckGapSeconds, MathF.Max(minPeckGapSeconds, maxPeckGapSeconds)));
                }

                break;
            default:
                _timer -= dt;
                if (_timer <= 0f)
                {
                    ChooseNext();
                }

                break;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // Left walking, the animator would march on the spot until enabled again.
        SetParameter(walkParameter, false);
        SetParameter(peckParameter, false);
        _activity = Activity.Resting;
    }

    private void ChooseNext()
    {
        if (Engine.Random.Value < peckChance)
        {
            _activity = Activity.Pecking;
            _timer = MathF.Max(0.01f, peckSeconds);
            PeckCount++;
            SetParameter(peckParameter, true);
            return;
        }

        // A goal anywhere in the circle, cut short to one walk's length; the circle is convex, so the
        // straight way there never leaves it.
        Vector3 position = Transform.Position;
        Vector2 spot = Engine.Random.InsideUnitCircle * radius;
        Vector3 goal = Center + new Vector3(spot.X, 0f, spot.Y);
        Vector3 way = Flat(goal - position);
        float length = way.Length();
        if (length < SHORTEST_WALK)
        {
            Rest(Engine.Random.Range(minPauseSeconds, MathF.Max(minPauseSeconds, maxPauseSeconds)));
            return;
        }

        float walk = MathF.Min(length, MathF.Max(SHORTEST_WALK, stepDistance));
        _goal = position + (way * (walk / length));
        _activity = Activity.Walking;
        WalkCount++;
        SetParameter(walkParameter, true);
    }

    private void Walk(float dt)
    {
        Vector3 position = Transform.Position;
        Vector3 way = Flat(_goal - position);
        float distance = way.Length();
        if (distance <= ARRIVE_DISTANCE)
        {
            SetParameter(walkParameter, false);
            Rest(Engine.Random.Range(minPauseSeconds, MathF.Max(minPauseSeconds, maxPauseSeconds)));
            return;
        }

        float offGoal = WrapRadians(MathF.Atan2(way.X, way.Z) - _yaw);
        float maxTurn = VectorMath.ToRadians(MathF.Max(0f, turnDegreesPerSecond)) * dt;
        float turn = Math.Clamp(offGoal, -maxTurn, maxTurn);
        _yaw = WrapRadians(_yaw + turn);

        // It steps out only when roughly facing the goal, so it turns first, then walks on a gentle curve.
        float facing = MathF.Cos(offGoal - turn);
        float pace = VectorMath.Clamp01((facing - WALK_FACING_COSINE) / (1f - WALK_FACING_COSINE));
        float advance = MathF.Min(distance, MathF.Max(0f, walkSpeed) * pace * dt);
        var forward = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        Transform.SetPositionAndRotation(KeepInside(position + (forward * advance)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw));
    }

    private Vector3 KeepInside(Vector3 position)
    {
        // The curve towards a goal bulges a little; this keeps even that inside the circle.
        Vector3 middle = Center;
        Vector3 offset = Flat(position - middle);
        float length = offset.Length();
        if (length <= radius || length < 1e-6f)
        {
            return position;
        }

        Vector3 inside = middle + (offset * (radius / length));
        return new Vector3(inside.X, position.Y, inside.Z);
    }

    private void Rest(float seconds)
    {
        _activity = Activity.Resting;
        _timer = seconds;
    }

    private void SetParameter(string name, bool value)
    {
        if (animator.IsAlive() && !string.IsNullOrEmpty(name))
        {
            animator.SetBool(name, value);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float WrapRadians(float angle)
    {
        angle %= MathF.Tau;
        if (angle > MathF.PI)
        {
            angle -= MathF.Tau;
        }
        else if (angle < -MathF.PI)
        {
            angle += MathF.Tau;
        }

        return angle;
    }
}
