using System.Numerics;
using Perch.Core;
using Perch.Scenes;

namespace Perch.Physics;

/// <summary>Puts its object (and the colliders on it and its children) under physics control.</summary>
/// <remarks>
/// A dynamic body is moved by gravity, forces and contacts, and its transform follows it after every step.
/// Moving the transform of a dynamic body by code (a character) makes the next step carry it there by velocity,
/// so walls stop it and it pushes what it meets; lock its rotation with <see cref="RigidbodyConstraints.OnlyYaw"/>.
/// A kinematic body goes exactly where code puts it, carrying and pushing dynamic bodies.
/// </remarks>
public sealed class Rigidbody : Component
{
    [Designer]
    private float _mass = 1f;

    [Designer]
    private float _drag;

    [Designer]
    private float _angularDrag = 0.05f;

    [Designer]
    private bool _useGravity = true;

    [Designer]
    private bool _isKinematic;

    [Designer]
    private RigidbodyConstraints _constraints;

    private PhysicsSystem? _system;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsBody? Body;
    internal readonly List<Collider> Colliders = new(2);
    internal int SyncedVersion;

    // The pose the last pull wrote to the transform (NaN: none since code last placed it).
    internal Vector3 PulledPosition = new(float.NaN);
    internal Quaternion PulledRotation;
    internal int RegistryIndex = -1;
    internal bool HasMoveRequest;
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget;

    /// <summary>Whether code alone moves this body (it pushes others and is never pushed).</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (Body != null)
            {
                Body.Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
            }
        }
    }

    /// <summary>Mass in kilograms (default 1).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
            if (Body != null)
            {
                Body.Mass = value;
            }
        }
    }

    /// <summary>Linear drag per second (default 0): speed falls by e^(−drag·t).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _drag = value;
            if (Body != null)
            {
                Body.LinearDrag = value;
            }
        }
    }

    /// <summary>Angular drag per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _angularDrag = value;
            if (Body != null)
            {
                Body.AngularDrag = value;
            }
        }
    }

    /// <summary>Whether gravity pulls on the body (default true).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.UseGravity = value;
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null)
            {
                Body.Constraints = value;
            }
        }
    }

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? _velocity;
        set
        {
            _velocity = value;
            if (Body != null)
            {
                Body.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>Whether the body is asleep (at rest until something touches it).</summary>
    public bool IsSleeping => Body?.IsSleeping ?? false;

    /// <summary>Adds a force, acceleration, impulse or velocity change (see <see cref="ForceMode"/>); dynamic bodies only.</summary>
    /// <remarks>Force and acceleration act over exactly the next physics step; impulse and velocity change at once.</remarks>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Body.AddForceForNextStep(force);
                break;
            case ForceMode.Acceleration:
                Body.AddForceForNextStep(force * _mass);
                break;
            case ForceMode.Impulse:
                Body.AddImpulse(force);
                break;
            default:
                Body.AddImpulse(force * _mass);
                break;
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step, by velocity (contacts resolve).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!HasMoveRequest)
        {
            MoveRotationTarget = Body?.Rotation ?? Transform.Rotation;
        }

        MovePositionTarget = position;
        HasMoveRequest = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step, by angular velocity.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!HasMoveRequest)
        {
            MovePositionTarget = Body?.Position ?? Transform.Position;
        }

        MoveRotationTarget = rotation;
        HasMoveRequest = true;
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (Body?.Jitter != null)
        {
            Body.Jitter.SetActivationState(true);
        }
    }

    internal void ApplySettings(PhysicsBody body)
    {
        body.Mass = _mass;
        body.LinearDrag = _drag;
        body.AngularDrag = _angularDrag;
        body.UseGravity = _useGravity;
        body.Constraints = _constraints;
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
    }

    internal void KeepVelocities()
    {
        if (Body != null)
        {
            _velocity = Body.Velocity;
            _angularVelocity = Body.AngularVelocity;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _system = Engine.GetSystem<PhysicsSystem>();
        _system.AddRigidbody(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _system?.RemoveRigidbody(this);
}
