/*
 * Builds the library body when a body is constructed or enabled, and drops it when the body is
 * disabled or destroyed. Removal copies pose and velocities back into the fields and creation
 * reads them again, so a re-enabled body resumes where it stopped. The property setters share the
 * Apply helpers, which do nothing while there is no library body; creation then applies the stored
 * settings.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Perch.Physics;

// The library body behind it: made and dropped as the body is enabled, and given its motion settings.
public sealed partial class PhysicsBody
{
    internal void ApplyDamping()
    {
        if (_body == null)
        {
            return;
        }

        float dt = World.DampingStep;
        // Turns a rate per second into the fraction lost in one step: a drag of 2 over 0.02 s
        // gives 1 − e^(−0.04), about 0.039, and zero drag gives 0.
        _body.Damping = (1f - MathF.Exp(-_linearDrag * dt), 1f - MathF.Exp(-_angularDrag * dt));
    }

    internal void ClearDrive()
    {
        // MoveTo queues the body only while this is false, so clearing it lets the next call queue
        // again.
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

    private void ApplyMotionSettings()
    {
        if (_body == null)
        {
            return;
        }

        _body.AllowedMotion = _kind == BodyKind.Dynamic ? ToMotionAxes(_constraints) : MotionAxes.All;
        // One free axis among those in OnlyYaw is enough to count.
        CountAsTipping(_kind == BodyKind.Dynamic && (_constraints & RigidbodyConstraints.OnlyYaw) != RigidbodyConstraints.OnlyYaw);
    }

    // Whether the world counts this body among those that can tip over (see PhysicsWorld.TippingBodies).
    private void CountAsTipping(bool canTip)
    {
        // The flag keeps the world's count balanced: repeating the same answer adds nothing.
        if (canTip != _isCountedAsTipping)
        {
            _isCountedAsTipping = canTip;
            World.TippingBodies += canTip ? 1 : -1;
        }
    }

    private void CreateJitterBody()
    {
        RigidBody body = World.Jitter.CreateRigidBody();
        BodyCapacity.Reserve(body);
        body.Tag = this;
        body.Position = _position;
        body.Orientation = _rotation;
        // Set before the shapes are attached, because AttachShape returns early without a library
        // body.
        _body = body;
        World.RegisterSimulated(this);
        for (int i = 0; i < _shapes.Count; i++)
        {
            AttachShape(_shapes[i]);
        }

        body.MotionType = ToMotionType(_kind);
        body.AffectedByGravity = _useGravity;
        // Attaching a trigger or a disabled shape sets no mass, so a body without solid shapes
        // gets it here.
        ApplyMass();
        ApplyMotionSettings();
        ApplyDamping();
        // A kind changed to static while disabled leaves old velocities in the fields; they must
        // not be applied.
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

        // Read while the library body still exists.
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

            // AttachShape skips a shape that still has a library shape, so this must be cleared
            // for re-enabling to work.
            shape.JitterShape = null;
        }

        CountAsTipping(false);
        World.UnregisterSimulated(this);
        World.Jitter.Remove(_body);
        _body = null;
        HasPendingForce = false;
        PendingForce = Vector3.Zero;
        ClearDrive();
    }
}
