using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Perch.Physics;

/// <summary>A rigid body of a <see cref="PhysicsWorld"/>: its pose, motion settings and shapes.</summary>
/// <remarks>
/// Main thread only, between steps. While disabled the body keeps every setting and its last pose and velocity,
/// and is rebuilt when enabled again. Drag is a rate per second, applied the same whatever the step length.
/// </remarks>
public sealed class PhysicsBody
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
                _body.SetActivationState(true);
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
                _body.SetActivationState(true);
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

    /// <summary>Number of shapes, enabled or not.</summary>
    public int ShapeCount => _shapes.Count;

    /// <summary>The shape at <paramref name="index"/>.</summary>
    public PhysicsShape GetShape(int index) => _shapes[index];

    /// <summary>Adds a shape whose local frame sits at <paramref name="localPosition"/>, <paramref name="localRotation"/> in the body's frame.</summary>
    public PhysicsShape AddShape(in ShapeGeometry geometry, bool isTrigger = false, int layer = 0,
        Vector3 localPosition = default, Quaternion? localRotation = null)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        PhysicsShape.Validate(geometry);
        LayerCollisionMatrix.CheckLayer(layer, nameof(layer));
        var shape = new PhysicsShape(this, geometry, isTrigger, layer);
        shape.SetLocalPoseSilently(localPosition, localRotation ?? Quaternion.Identity);
        _shapes.Add(shape);
        AttachShape(shape);
        return shape;
    }

    /// <summary>Removes a shape for good; a trigger, or a shape inside one, reports one leave at the next step.</summary>
    public void RemoveShape(PhysicsShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (shape.Body != this || !_shapes.Remove(shape))
        {
            throw new ArgumentException("The shape does not belong to this body.", nameof(shape));
        }

        DetachShape(shape);
    }

    /// <summary>Adds an impulse in newton-seconds at the centre: velocity changes by impulse/mass at once (dynamic bodies only).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_body != null && _kind == BodyKind.Dynamic)
        {
            _body.ApplyImpulse(impulse);
        }
    }

    /// <summary>Adds a force in newtons that acts during the next step only (dynamic bodies only); forces added before one step add up.</summary>
    public void AddForceForNextStep(Vector3 force)
    {
        if (_kind != BodyKind.Dynamic || _body == null)
        {
            return;
        }

        PendingForce += force;
        if (!HasPendingForce)
        {
            HasPendingForce = true;
            World.QueueForce(this);
        }
    }

    /// <summary>Asks the body to reach this pose by the end of the next step, moving by velocity so contacts resolve.</summary>
    /// <remarks>
    /// A kinematic body then carries and pushes what it touches. A dynamic body moves there unless something solid
    /// is in the way (a wall stops it), and keeps its own velocity from gravity and contacts. Call it every step
    /// for as long as the body should move.
    /// </remarks>
    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        if (_kind == BodyKind.Static)
        {
            Teleport(position, rotation);
            return;
        }

        DrivePosition = position;
        DriveRotation = Quaternion.Normalize(rotation);
        if (!HasDrive && _body != null)
        {
            HasDrive = true;
            World.QueueDrive(this);
        }
    }

    /// <summary>Puts the body at this pose at once; it carries nothing and drops its contacts.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        _position = position;
        _rotation = Quaternion.Normalize(rotation);
        if (_body == null)
        {
            return;
        }

        _body.Position = position;
        _body.Orientation = _rotation;
        MarkChanged();
    }

    internal void MarkDestroyed()
    {
        RemoveJitterBody();
        IsDestroyed = true;
    }

    // The shape (solid or trigger) behind a library shape of this body. Bodies hold one or two shapes, so a
    // scan beats any lookup table.
    internal PhysicsShape? FindShape(RigidBodyShape jitterShape)
    {
        for (int i = 0; i < _shapes.Count; i++)
        {
            if (ReferenceEquals(_shapes[i].JitterShape, jitterShape))
            {
                return _shapes[i];
            }
        }

        return null;
    }

    internal void AttachShape(PhysicsShape shape)
    {
        if (_body == null || !shape.IsEnabled || shape.JitterShape != null)
        {
            return;
        }

        shape.JitterShape = shape.BuildJitterShape();
        _body.AddShape(shape.JitterShape, MassInertiaUpdateMode.Preserve);
        if (shape.IsTrigger)
        {
            World.AddTrigger(shape);
        }
        else
        {
            ApplyMass();
        }

        MarkChanged();
    }

    internal void DetachShape(PhysicsShape shape)
    {
        if (_body == null || shape.JitterShape == null)
        {
            return;
        }

        _body.RemoveShape(shape.JitterShape, MassInertiaUpdateMode.Preserve);
        if (shape.IsRegisteredTrigger)
        {
            World.RemoveTrigger(shape);
        }
        else
        {
            ApplyMass();
            _body.SetActivationState(true);
        }

        shape.JitterShape = null;
        MarkChanged();
    }

    internal void RebuildShape(PhysicsShape shape)
    {
        if (_body == null || shape.JitterShape == null)
        {
            return;
        }

        // Swap the shape in place: a trigger keeps what is inside it (no leave and enter again).
        RigidBodyShape fresh = shape.BuildJitterShape();
        _body.RemoveShape(shape.JitterShape, MassInertiaUpdateMode.Preserve);
        _body.AddShape(fresh, MassInertiaUpdateMode.Preserve);
        shape.JitterShape = fresh;
        if (!shape.IsRegisteredTrigger)
        {
            ApplyMass();
            _body.SetActivationState(true);
        }

        MarkChanged();
    }

    // A shape moved on its body: its transform is rewritten in place (no new library shape), the tree is told
    // when the shape left its box there, and a solid shape's contacts and the body's mass follow.
    internal void RefitShapePose(PhysicsShape shape)
    {
        RigidBodyShape? jitterShape = shape.JitterShape;
        if (_body == null || jitterShape == null)
        {
            return;
        }

        if (!shape.TryRefitPose(jitterShape))
        {
            RebuildShape(shape);
            return;
        }

        // The setters refit the box without the sweep margin a moving body's box carries; put it back, and
        // move the tree entry now when the box left it (the step would only do so after its collision pass,
        // and never for a sleeping body).
        jitterShape.UpdateWorldBoundingBox(World.DampingStep);
        DynamicTree tree = World.Jitter.DynamicTree;
        if (!tree.Nodes[((IDynamicTreeProxy)jitterShape).NodePtr].ExpandedBox.Contains(jitterShape.WorldBoundingBox))
        {
            tree.Update(jitterShape, World.DampingStep);
        }

        if (!shape.IsRegisteredTrigger)
        {
            // Contact points are kept in the body's frame; those of the old pose would hold the body as if the
            // shape were still there.
            World.RemoveContactsOf(_body, jitterShape);
            ApplyMass();
            _body.SetActivationState(true);
        }

        MarkChanged();
    }

    internal void OnShapeLayerChanged(PhysicsShape shape)
    {
        // Contacts made under the old layer would otherwise keep holding the body.
        if (_body != null && !shape.IsTrigger)
        {
            _body.ClearContactCache();
            _body.SetActivationState(true);
        }

        MarkChanged();
    }

    internal void ApplyDamping()
    {
        if (_body == null)
        {
            return;
        }

        float dt = World.DampingStep;
        _body.Damping = (1f - MathF.Exp(-_linearDrag * dt), 1f - MathF.Exp(-_angularDrag * dt));
    }

    internal void ClearDrive()
    {
        HasDrive = false;
        DriveLinear = Vector3.Zero;
        DriveAngular = Vector3.Zero;
    }

    private static MotionType ToMotionType(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => MotionType.Kinematic,
        BodyKind.Static => MotionType.Static,
        _ => MotionType.Dynamic,
    };

    private static MotionAxes ToMotionAxes(RigidbodyConstraints constraints)
    {
        MotionAxes axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    // The library's own mass-from-shapes would count trigger shapes too; this is the same sum over the solid
    // shapes only (at unit density, then scaled to the mass), so a trigger adds neither mass nor inertia.
    private void ApplyMass()
    {
        if (_body == null)
        {
            return;
        }

        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        bool anySolid = false;
        foreach (RigidBodyShape jitterShape in _body.Shapes)
        {
            if (FindShape(jitterShape) is { IsRegisteredTrigger: true })
            {
                continue;
            }

            jitterShape.CalculateMassInertia(out JSymmetricMatrix shapeInertia, out _, out float shapeMass);
            inertia += shapeInertia;
            unitMass += shapeMass;
            anySolid = true;
        }

        JSymmetricMatrix inverseInertia = JSymmetricMatrix.Identity;
        float inverseUnitMass = 1f;
        if (anySolid)
        {
            if (!JSymmetricMatrix.Inverse(inertia, out inverseInertia))
            {
                throw new InvalidOperationException("The body's shapes give an inertia that cannot be inverted.");
            }

            inverseUnitMass = 1f / unitMass;
        }

        inverseInertia = JSymmetricMatrix.Multiply(inverseInertia, 1f / (inverseUnitMass * _mass));
        _body.SetMassInertia(inverseInertia, 1f / _mass, setAsInverse: true);
    }

    private void MarkChanged() => ChangedPass = World.TriggerPass + 1;

    private void ApplyMotionSettings()
    {
        if (_body == null)
        {
            return;
        }

        _body.AllowedMotion = _kind == BodyKind.Dynamic ? ToMotionAxes(_constraints) : MotionAxes.All;
    }

    private void CreateJitterBody()
    {
        RigidBody body = World.Jitter.CreateRigidBody();
        BodyCapacity.Reserve(body);
        body.Tag = this;
        body.Position = _position;
        body.Orientation = _rotation;
        _body = body;
        World.RegisterSimulated(this);
        for (int i = 0; i < _shapes.Count; i++)
        {
            AttachShape(_shapes[i]);
        }

        body.MotionType = ToMotionType(_kind);
        body.AffectedByGravity = _useGravity;
        ApplyMass();
        ApplyMotionSettings();
        ApplyDamping();
        if (_kind != BodyKind.Static)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }

        MarkChanged();
    }

    private void RemoveJitterBody()
    {
        if (_body == null)
        {
            return;
        }

        _position = _body.Position;
        _rotation = _body.Orientation;
        _velocity = _kind == BodyKind.Static ? Vector3.Zero : _body.Velocity;
        _angularVelocity = _kind == BodyKind.Static ? Vector3.Zero : _body.AngularVelocity;
        for (int i = 0; i < _shapes.Count; i++)
        {
            PhysicsShape shape = _shapes[i];
            if (shape.IsRegisteredTrigger)
            {
                World.RemoveTrigger(shape);
            }

            shape.JitterShape = null;
        }

        World.UnregisterSimulated(this);
        World.Jitter.Remove(_body);
        _body = null;
        HasPendingForce = false;
        PendingForce = Vector3.Zero;
        ClearDrive();
    }
}
