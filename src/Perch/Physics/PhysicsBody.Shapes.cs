using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Perch.Physics;

// Its shapes: adding and removing them, keeping the library body's shapes and mass in step with them.
public sealed partial class PhysicsBody
{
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

        // Resized in place where the make allows it; otherwise swapped in place. Either way a trigger keeps what
        // is inside it (no leave and enter again).
        if (shape.TryResize(shape.JitterShape))
        {
            FinishRefit(shape, shape.JitterShape);
            return;
        }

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

        FinishRefit(shape, jitterShape);
    }

    // After a shape changed in place (pose or size).
    private void FinishRefit(PhysicsShape shape, RigidBodyShape jitterShape)
    {
        if (_body == null)
        {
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
}
