using System.Numerics;
using Jitter2.Dynamics;

namespace Perch.Physics;

/// <summary>A rigid body of a <see cref="PhysicsWorld"/>: its pose, motion settings and shapes.</summary>
/// <remarks>
/// Main thread only, between steps. While disabled the body keeps every setting and its last pose and velocity,
/// and is rebuilt when enabled again. Drag is a rate per second, applied the same whatever the step length.
/// </remarks>
public sealed partial class PhysicsBody
{
    private readonly List<PhysicsShape> _shapes = new(2);
    private RigidBody? _body;
    private BodyKind _kind;
    private float _mass = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _isEnabled = true;
    private bool _isCountedAsTipping;

    // Pose asked for by MoveTo, reached during the next step.
    internal bool HasDrive;
    internal Vector3 DrivePosition;
    internal Quaternion DriveRotation;

    // Velocities added for the drive, taken out again after the step (dynamic bodies).
    internal Vector3 DriveLinear;
    internal Vector3 DriveAngular;
    internal Vector3 VelocityBeforeDrive;
    internal bool DroveLastStep;

    internal Vector3 PendingForce;
    internal bool HasPendingForce;
    internal int WorldIndex = -1;

    // Number of the first trigger pass that sees this body's latest teleport, kind change or shape change;
    // until then the pass cannot reuse last step's overlap results for it.
    internal int ChangedPass;

    internal PhysicsBody(PhysicsWorld world, BodyKind kind, Vector3 position, Quaternion rotation)
    {
        World = world;
        _kind = kind;
        _position = position;
        _rotation = Quaternion.Normalize(rotation);
        CreateJitterBody();
    }

    /// <summary>The world this body lives in.</summary>
    public PhysicsWorld World { get; }

    /// <summary>Game data for this body (the engine puts its rigid body component or scene object here).</summary>
    public object? Owner { get; set; }

    /// <summary>Whether <see cref="PhysicsWorld.DestroyBody"/> has removed this body for good.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the body is in the simulation right now.</summary>
    public bool IsSimulated => _body != null;

    internal RigidBody? Jitter => _body;

    /// <summary>Dynamic, kinematic or static.</summary>
    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (value == _kind)
            {
                return;
            }

            _kind = value;
            if (_body == null)
            {
                return;
            }

            _body.MotionType = ToMotionType(value);
            if (value == BodyKind.Static)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }

            ApplyMotionSettings();
            MarkChanged();
        }
    }

    /// <summary>Mass in kilograms (greater than zero); the shapes' proportions set the inertia.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive number.");
            }

            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Linear drag as a rate per second: speed falls by the factor e^(−drag·t).</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _linearDrag = value;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag as a rate per second: turning speed falls by the factor e^(−drag·t).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _angularDrag = value;
            ApplyDamping();
        }
    }

    /// <summary>Whether the world's gravity pulls on this body (dynamic bodies only).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body != null)
            {
                _body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about; <see cref="RigidbodyConstraints.OnlyYaw"/> for characters.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplyMotionSettings();
        }
    }

    /// <summary>World position; setting it teleports the body (contacts are dropped, nothing is carried).</summary>
    public Vector3 Position
    {
        get => _body != null ? _body.Position : _position;
        set => Teleport(value, Rotation);
    }

    /// <summary>World rotation; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => _body != null ? _body.Orientation : _rotation;
        set => Teleport(Position, value);
    }

    /// <summary>Linear velocity in metres per second; always zero on a static body.</summary>
    public Vector3 Velocity
    {
        get => _body != null ? _body.Velocity : _velocity;
        set
        {
            if (_kind == BodyKind.Static)
            {
                return;
            }

            _velocity = value;
            if (_body != null)
            {
                _body.Velocity = value;
                WakeIfSetMoving(value);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes; locked axes read zero.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? _body.AngularVelocity : _angularVelocity;
        set
        {
            if (_kind == BodyKind.Static)
            {
                return;
            }

            _angularVelocity = value;
            if (_body != null)
            {
                _body.AngularVelocity = value;
                WakeIfSetMoving(value);
            }
        }
    }

    /// <summary>Whether the body sleeps (at rest, not simulated until something wakes it).</summary>
    public bool IsSleeping => _body != null && !_body.IsActive;

    /// <summary>Whether the body takes part in the simulation; off, it leaves every trigger once and keeps its settings.</summary>
    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            if (value == _isEnabled || IsDestroyed)
            {
                return;
            }

            _isEnabled = value;
            if (value)
            {
                CreateJitterBody();
            }
            else
            {
                RemoveJitterBody();
            }
        }
    }

    internal void MarkDestroyed()
    {
        RemoveJitterBody();
        IsDestroyed = true;
    }

    private void MarkChanged() => ChangedPass = World.TriggerPass + 1;

    // A sleeping body given a speed wakes. An awake one is left to the step's own speed check: waking it again
    // would restart its sleep countdown, so code that trims a resting body's last drift every step (food held in
    // place) would keep it, and everything touching it, awake for good.
    private void WakeIfSetMoving(Vector3 value)
    {
        if (!_body!.IsActive && value != Vector3.Zero)
        {
            _body.SetActivationState(true);
        }
    }
}
