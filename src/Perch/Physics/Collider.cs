using System.Numerics;
using Perch.Core;
using Perch.Scenes;

namespace Perch.Physics;

/// <summary>A collision volume attached to a scene object; solid, or a trigger that only reports overlaps.</summary>
/// <remarks>
/// A collider belongs to the nearest <see cref="Rigidbody"/> on its object or up the hierarchy, and is a static
/// collider otherwise. Its layer is its object's <see cref="SceneObject.Layer"/>; its size follows the object's
/// scale. It is in the world while it is enabled on an active object. Trigger reports go to the components on
/// the trigger's object and on the other collider's object (and on their rigid bodies' objects), through
/// <see cref="Component.OnTriggerEnter"/> and its siblings.
/// </remarks>
public abstract class Collider : Component
{
    [Designer]
    private bool _isTrigger;

    [Designer]
    private Vector3 _center;

    private PhysicsSystem? _system;

    // Set by the physics system while the collider is in the world.
    internal PhysicsShape? Shape;
    internal Rigidbody? Attached;
    internal PhysicsBody? StaticBody;
    internal int SyncedVersion;
    internal Vector3 SyncedScale;
    internal Vector3 SyncedCentre;
    internal int RegistryIndex = -1;

    /// <summary>Whether this collider only reports overlaps (never collides or pushes).</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Shape != null)
            {
                Shape.IsTrigger = value;
            }
        }
    }

    /// <summary>Centre of the volume in the object's local frame, in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            OnGeometryChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>
    /// The volume in world units for the object's world scale along its own axes (<see cref="Transform.LossyScale"/>),
    /// centred on <paramref name="worldCentre"/> (from <see cref="WorldCentre"/>).
    /// </summary>
    internal abstract ShapeGeometry GeometryFor(Vector3 scale, Vector3 worldCentre);

    /// <summary>The volume where the object's world pose and scale put it, in world units.</summary>
    /// <remarks>Its frame is the object's world position and rotation, which is where the physics places it.</remarks>
    internal ShapeGeometry WorldGeometry()
    {
        Transform t = Transform;
        return GeometryFor(t.LossyScale, WorldCentre(t));
    }

    /// <summary>
    /// <see cref="Center"/> carried through the whole transform chain, as an offset in the frame of the object's
    /// world position and rotation.
    /// </summary>
    /// <remarks>
    /// Under a shear (a turn other than a quarter between non-uniform scales) the lossy scale times the centre
    /// lands off the drawn mesh; the world matrix is what the renderer draws with, so the centre goes through it.
    /// </remarks>
    internal Vector3 WorldCentre(Transform t)
    {
        if (_center == Vector3.Zero)
        {
            return Vector3.Zero;
        }

        Vector3 offset = t.TransformPoint(_center) - t.Position;
        return Vector3.Transform(offset, Quaternion.Conjugate(t.Rotation));
    }

    /// <summary>Call after changing a size field so the world's shape follows.</summary>
    protected void OnGeometryChanged()
    {
        if (Shape != null && _system != null)
        {
            _system.RefreshGeometry(this);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _system = Engine.GetSystem<PhysicsSystem>();
        _system.AddCollider(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _system?.RemoveCollider(this);
}
