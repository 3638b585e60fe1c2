using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Perch.Physics;

/// <summary>A box, sphere or capsule on a <see cref="PhysicsBody"/>: solid (takes part in contacts) or a trigger.</summary>
/// <remarks>
/// A solid shape is part of its body's compound. A trigger never gets contacts, never pushes and adds no mass;
/// it reports the solid shapes overlapping it after every step as <see cref="TriggerEvent"/>s. Main thread only;
/// change it between steps, never from inside a filter.
/// </remarks>
public sealed class PhysicsShape
{
    private const float MIN_EXTENT = 1e-4f;

    private ShapeGeometry _geometry;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private bool _isTrigger;
    private int _layer;
    private bool _isEnabled = true;

    // The shape in the physics library while this shape is simulated; rebuilt whenever its size or pose changes.
    // A trigger sits on its own body like a solid shape: the layer filter keeps it out of contacts and the
    // body's mass is worked out from the solid shapes only.
    internal RigidBodyShape? JitterShape;

    // Set once the pose has changed after the shape was added: from then on the library shape is always
    // built with a transform of its own, so later pose changes only rewrite that transform.
    internal bool IsPoseMovable;

    // Whether the world's trigger pass runs for this shape.
    internal bool IsRegisteredTrigger;

    // Solid shapes overlapping this trigger after the last step, and the scratch list for the current one.
    internal List<PhysicsShape>? Inside;
    internal List<PhysicsShape>? Now;

    // Scratch stamp of the trigger pass: tells, for the trigger being updated, whether this solid shape was
    // inside it and whether it has been seen again, without a set lookup.
    internal long PassMark;

    internal PhysicsShape(PhysicsBody body, in ShapeGeometry geometry, bool isTrigger, int layer)
    {
        Body = body;
        _geometry = geometry;
        _isTrigger = isTrigger;
        _layer = layer;
    }

    /// <summary>The body this shape belongs to.</summary>
    public PhysicsBody Body { get; }

    /// <summary>Game data for this shape (the engine puts its collider component here).</summary>
    public object? Owner { get; set; }

    /// <summary>Size and centre offset; setting it rebuilds the shape and, when solid, the body's mass distribution.</summary>
    public ShapeGeometry Geometry
    {
        get => _geometry;
        set
        {
            Validate(value);
            _geometry = value;
            Body.RebuildShape(this);
        }
    }

    /// <summary>Position of the shape's local origin in the body's frame.</summary>
    public Vector3 LocalPosition => _localPosition;

    /// <summary>Rotation of the shape's local frame relative to the body.</summary>
    public Quaternion LocalRotation => _localRotation;

    /// <summary>Whether this shape only reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (value == _isTrigger)
            {
                return;
            }

            bool wasIn = IsSimulated;
            if (wasIn)
            {
                Body.DetachShape(this);
            }

            _isTrigger = value;
            if (wasIn)
            {
                Body.AttachShape(this);
            }
        }
    }

    /// <summary>Layer 0..31; the world's <see cref="LayerCollisionMatrix"/> decides what it meets.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            LayerCollisionMatrix.CheckLayer(value, nameof(value));
            if (value == _layer)
            {
                return;
            }

            _layer = value;
            Body.OnShapeLayerChanged(this);
        }
    }

    /// <summary>Whether the shape takes part in the simulation; off, it leaves every trigger once and meets nothing.</summary>
    public bool IsEnabled
    {
        get => _isEnabled;
        set
        {
            if (value == _isEnabled)
            {
                return;
            }

            _isEnabled = value;
            if (Body.IsSimulated && !Body.IsDestroyed)
            {
                if (value)
                {
                    Body.AttachShape(this);
                }
                else
                {
                    Body.DetachShape(this);
                }
            }
        }
    }

    /// <summary>Whether the shape is in the simulation right now (its body is, and it is enabled).</summary>
    public bool IsSimulated => JitterShape != null;

    /// <summary>Places the shape's local frame in the body's frame; the simulated shape is moved in place.</summary>
    /// <remarks>
    /// Meant to be called every step for a part that moves on its body (a head, a bent neck): after the first
    /// move the shape is refitted without allocating. A solid shape's mass distribution follows the new pose.
    /// </remarks>
    public void SetLocalPose(Vector3 localPosition, Quaternion localRotation)
    {
        if (localPosition == _localPosition && localRotation == _localRotation)
        {
            return;
        }

        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        IsPoseMovable = true;
        Body.RefitShapePose(this);
    }

    internal static void Validate(in ShapeGeometry geometry)
    {
        switch (geometry.Kind)
        {
            case ShapeKind.Box:
                if (!(geometry.Size.X >= 0f && geometry.Size.Y >= 0f && geometry.Size.Z >= 0f))
                {
                    throw new ArgumentOutOfRangeException(nameof(geometry), "A box size cannot be negative.");
                }

                break;
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                if (!(geometry.Radius >= 0f) || !(geometry.Height >= 0f))
                {
                    throw new ArgumentOutOfRangeException(nameof(geometry), "A radius or height cannot be negative.");
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(geometry), "Unknown shape kind.");
        }
    }

    // Builds the library shape with the centre offset, capsule axis and local pose folded in, so the body
    // (or the trigger body) can sit exactly at the owner's pose.
    internal RigidBodyShape BuildJitterShape()
    {
        RigidBodyShape core;
        switch (_geometry.Kind)
        {
            case ShapeKind.Box:
                core = new BoxShape(
                    MathF.Max(_geometry.Size.X, MIN_EXTENT),
                    MathF.Max(_geometry.Size.Y, MIN_EXTENT),
                    MathF.Max(_geometry.Size.Z, MIN_EXTENT));
                break;
            case ShapeKind.Sphere:
                core = new SphereShape(MathF.Max(_geometry.Radius, MIN_EXTENT));
                break;
            default:
                float radius = MathF.Max(_geometry.Radius, MIN_EXTENT);
                float length = _geometry.Height - 2f * radius;
                core = length > MIN_EXTENT ? new CapsuleShape(radius, length) : new SphereShape(radius);
                break;
        }

        PoseInBody(out JVector offset, out JMatrix linear, out bool rotated);
        if (!IsPoseMovable && offset == JVector.Zero && !rotated)
        {
            return core;
        }

        return new TransformedShape(core, offset, linear);
    }

    // Writes the current size and pose into a shape built by BuildJitterShape, so a collider that grows or shrinks
    // (food taking a bite) allocates no new library shape; false when the shape must be built anew: another kind
    // (a capsule too short for its radius is a sphere), or a pose that needs a transform the shape lacks.
    internal bool TryResize(RigidBodyShape built)
    {
        PoseInBody(out JVector offset, out JMatrix linear, out bool rotated);
        var transformed = built as TransformedShape;
        if (transformed is null && (IsPoseMovable || offset != JVector.Zero || rotated))
        {
            return false;
        }

        Shape core = transformed is null ? built : transformed.OriginalShape;
        switch (_geometry.Kind)
        {
            case ShapeKind.Box when core is BoxShape box:
                box.Size = new JVector(
                    MathF.Max(_geometry.Size.X, MIN_EXTENT),
                    MathF.Max(_geometry.Size.Y, MIN_EXTENT),
                    MathF.Max(_geometry.Size.Z, MIN_EXTENT));
                break;
            case ShapeKind.Sphere when core is SphereShape sphere:
                sphere.Radius = MathF.Max(_geometry.Radius, MIN_EXTENT);
                break;
            case ShapeKind.Capsule:
                float radius = MathF.Max(_geometry.Radius, MIN_EXTENT);
                float length = _geometry.Height - 2f * radius;
                if (length > MIN_EXTENT && core is CapsuleShape capsule)
                {
                    capsule.Radius = radius;
                    capsule.Length = length;
                }
                else if (length <= MIN_EXTENT && core is SphereShape round)
                {
                    round.Radius = radius;
                }
                else
                {
                    return false;
                }

                break;
            default:
                return false;
        }

        if (transformed is not null)
        {
            // Written last: these setters refresh the wrapper from the resized core.
            transformed.Translation = offset;
            transformed.Transformation = linear;
        }

        return true;
    }

    // Writes the current local pose into a shape built by BuildJitterShape; false when that shape carries no
    // transform of its own (it was built before the pose ever moved) and has to be rebuilt once.
    internal bool TryRefitPose(RigidBodyShape built)
    {
        if (built is not TransformedShape transformed)
        {
            return false;
        }

        PoseInBody(out JVector offset, out JMatrix linear, out _);
        transformed.Translation = offset;
        transformed.Transformation = linear;
        return true;
    }

    // The shape's core frame in the body's frame: local pose, then centre offset and capsule axis.
    private void PoseInBody(out JVector offset, out JMatrix linear, out bool rotated)
    {
        Quaternion axis = _geometry.Kind == ShapeKind.Capsule
            ? _geometry.Direction switch
            {
                CapsuleDirection.XAxis => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
                CapsuleDirection.ZAxis => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                _ => Quaternion.Identity,
            }
            : Quaternion.Identity;
        offset = _localPosition + Vector3.Transform(_geometry.Center, _localRotation);
        Quaternion rotation = _localRotation * axis;
        rotated = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-7f;
        linear = rotated ? JMatrix.CreateFromQuaternion(rotation) : JMatrix.Identity;
    }

    internal void SetLocalPoseSilently(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
    }
}
