using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Perch.Physics;

public sealed partial class PhysicsWorld
{
    private const float MIN_DRIVE_SPEED_SQUARED = 1e-12f;

    // A hop shorter than this (metres) sinks no deeper than contacts let resting bodies sink anyway.
    private const float MIN_SWEEP_HOP = 0.005f;

    /// <summary>Advances the world by <paramref name="dt"/> seconds and fills <see cref="TriggerEvents"/>.</summary>
    /// <remarks>
    /// Order: drag factors for this step length, drives (kinematic and code-moved dynamic bodies), one-step
    /// forces as impulses, one single-threaded library step, drive velocities taken back out, trigger pass.
    /// Single-threaded on purpose: below a few hundred awake bodies it is faster, and it keeps filters simple.
    /// </remarks>
    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        if (!(dt > 0f) || float.IsInfinity(dt))
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "The step must be a positive number of seconds.");
        }

        if (dt != DampingStep || _layersChanged)
        {
            RefreshAllBodies(dt);
        }

        ApplyDrives(dt);
        ApplyForces(dt);
        bool anyCanTip = TippingBodies > 0;
        if (Jitter.EnableAuxiliaryContactPoints != anyCanTip)
        {
            Jitter.EnableAuxiliaryContactPoints = anyCanTip;
        }

        Jitter.Step(dt, multiThread: false);
        RemoveDriveVelocities();
        UpdateTriggers();
    }

    private void RefreshAllBodies(float dt)
    {
        DampingStep = dt;
        bool clearContacts = _layersChanged;
        _layersChanged = false;
        for (int i = 0; i < _simulated.Count; i++)
        {
            PhysicsBody body = _simulated[i];
            body.ApplyDamping();
            if (clearContacts && body.Jitter != null)
            {
                // Contacts made under the old matrix would otherwise keep holding bodies together.
                body.Jitter.ClearContactCache();
                body.Jitter.SetActivationState(true);
            }
        }
    }

    private void ApplyDrives(float dt)
    {
        // A kinematic body keeps its velocity, so one that is not driven again this step must be stopped.
        for (int i = 0; i < _drivenLastStep.Count; i++)
        {
            PhysicsBody body = _drivenLastStep[i];
            RigidBody? jitter = body.Jitter;
            if (jitter != null && !body.HasDrive && body.Kind == BodyKind.Kinematic)
            {
                jitter.Velocity = Vector3.Zero;
                jitter.AngularVelocity = Vector3.Zero;
            }
        }

        _drivenLastStep.Clear();
        for (int i = 0; i < _driveQueue.Count; i++)
        {
            PhysicsBody body = _driveQueue[i];
            RigidBody? jitter = body.Jitter;
            if (!body.HasDrive || jitter == null)
            {
                continue;
            }

            body.HasDrive = false;
            Vector3 linear = (body.DrivePosition - (Vector3)jitter.Position) / dt;
            Vector3 angular = AngularVelocityTowards(jitter.Orientation, body.DriveRotation, dt);
            if (body.Kind == BodyKind.Kinematic)
            {
                jitter.Velocity = linear;
                jitter.AngularVelocity = angular;
                body.DriveLinear = Vector3.Zero;
                body.DriveAngular = Vector3.Zero;
            }
            else if (body.Kind == BodyKind.Dynamic)
            {
                if (linear.LengthSquared() < MIN_DRIVE_SPEED_SQUARED && angular.LengthSquared() < MIN_DRIVE_SPEED_SQUARED)
                {
                    // Asked to stay where it is: leave its own motion (and its sleep) alone.
                    continue;
                }

                // The drive rides on top of the body's own velocity for this one step, so the solver stops it
                // at walls like any other motion; it is taken back out after the step.
                Vector3 own = jitter.Velocity;
                body.VelocityBeforeDrive = own;
                body.DriveLinear = linear;
                body.DriveAngular = angular;
                jitter.Velocity = own + linear;
                jitter.AngularVelocity = (Vector3)jitter.AngularVelocity + angular;
                jitter.SetActivationState(true);

                // Code moves characters in big per-step hops; without sweeping they would sink into a wall
                // by most of a hop before the contact is found. Sweeping costs far more than the step
                // itself, so it is only on for a step whose hop reaches something not yet touched.
                bool sweep = HopReachesSomethingNew(body, jitter, own + linear, dt);
                if (jitter.EnableCcd != sweep)
                {
                    jitter.EnableCcd = sweep;
                }
            }

            _drivenLastStep.Add(body);
        }

        _driveQueue.Clear();
    }

    private void ApplyForces(float dt)
    {
        for (int i = 0; i < _forceQueue.Count; i++)
        {
            PhysicsBody body = _forceQueue[i];
            RigidBody? jitter = body.Jitter;
            if (body.HasPendingForce && jitter != null && body.Kind == BodyKind.Dynamic)
            {
                // The library's own forces land one step late; an impulse of F·dt acts in exactly this step.
                jitter.ApplyImpulse(body.PendingForce * dt);
            }

            body.HasPendingForce = false;
            body.PendingForce = Vector3.Zero;
        }

        _forceQueue.Clear();
    }

    private void RemoveDriveVelocities()
    {
        for (int i = 0; i < _drivenLastStep.Count; i++)
        {
            PhysicsBody body = _drivenLastStep[i];
            RigidBody? jitter = body.Jitter;
            if (jitter == null || body.Kind != BodyKind.Dynamic)
            {
                continue;
            }

            Vector3 drive = body.DriveLinear;
            Vector3 rest = (Vector3)jitter.Velocity - drive;
            float driveSpeed = drive.Length();
            if (driveSpeed > 0f)
            {
                // Whatever a wall took off the drive must not come back as a bounce away from the wall:
                // along the drive the body keeps at most the backward speed it had of its own.
                Vector3 along = drive / driveSpeed;
                float restAlong = Vector3.Dot(rest, along);
                float floor = MathF.Min(Vector3.Dot(body.VelocityBeforeDrive, along), 0f);
                if (restAlong < floor)
                {
                    rest += along * (floor - restAlong);
                }
            }

            SetVelocityAfterStep(body, jitter, rest);
            jitter.AngularVelocity = (Vector3)jitter.AngularVelocity - body.DriveAngular;
            body.DriveLinear = Vector3.Zero;
            body.DriveAngular = Vector3.Zero;
        }
    }

    // Sets a dynamic body's velocity right after its step. The library's setter refits a sweeping body's
    // tree box to the new speed; the step has just fitted it to the faster driven speed, and a box grown for
    // a faster body still holds every hit the slower one can make, so the refit is skipped then.
    private static void SetVelocityAfterStep(PhysicsBody body, RigidBody jitter, Vector3 velocity)
    {
        ref RigidBodyData data = ref jitter.Data;
        if ((body.Constraints & RigidbodyConstraints.FreezePosition) != 0
            || velocity.LengthSquared() > ((Vector3)data.Velocity).LengthSquared())
        {
            jitter.Velocity = velocity;
            return;
        }

        data.Velocity = velocity;
        if (!MathHelper.CloseToZero(data.Velocity))
        {
            // What the setter does besides the refit: a moving body's sleep countdown starts again.
            jitter.SetActivationState(true);
        }
    }

    // Whether a driven body, moving at `velocity` for one step, would reach a solid shape its box does not
    // touch yet. What it already touches (the ground under it, a crate it pushes) is found by the step's own
    // collision pass; only something new in the way (a wall ahead, the ground below a fall) needs the sweep.
    private bool HopReachesSomethingNew(PhysicsBody body, RigidBody jitter, Vector3 velocity, float dt)
    {
        Vector3 hop = velocity * dt;
        if (hop.LengthSquared() < MIN_SWEEP_HOP * MIN_SWEEP_HOP)
        {
            return false;
        }

        ref RigidBodyData data = ref jitter.Data;
        var grow = new JVector(MathF.Abs(hop.X), MathF.Abs(hop.Y), MathF.Abs(hop.Z));
        for (int s = 0; s < body.ShapeCount; s++)
        {
            PhysicsShape shape = body.GetShape(s);
            RigidBodyShape? own = shape.JitterShape;
            if (own == null || shape.IsRegisteredTrigger)
            {
                continue;
            }

            // The shape's box now, and grown by the hop in every direction (overreaching only sweeps more).
            own.CalculateBoundingBox(data.Orientation, data.Position, out JBoundingBox now);
            JBoundingBox reach = now;
            reach.Min -= grow;
            reach.Max += grow;
            _candidates.Clear();
            var sink = new CollectionSink<IDynamicTreeProxy>(_candidates);
            Jitter.DynamicTree.Query(ref sink, reach);
            for (int c = 0; c < _candidates.Count; c++)
            {
                if (_candidates[c] is not RigidBodyShape other || other.RigidBody == jitter || !_filter.Filter(own, other))
                {
                    continue;
                }

                // A loose body in the way gives: it is shoved out of the overlap at the next step, where a wall
                // would hold the hop off only after the body had sunk into it.
                ref RigidBodyData od = ref other.RigidBody.Data;
                if (od.MotionType == MotionType.Dynamic)
                {
                    continue;
                }

                other.CalculateBoundingBox(od.Orientation, od.Position, out JBoundingBox otherBox);
                if (!JBoundingBox.Disjoint(reach, otherBox) && JBoundingBox.Disjoint(now, otherBox))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // World-frame angular velocity that turns `from` into `to` in one step of dt.
    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        Quaternion delta = to * Quaternion.Inverse(from);
        if (delta.W < 0f)
        {
            delta = Quaternion.Negate(delta);
        }

        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sine = axis.Length();
        return sine > 1e-7f ? axis / sine * (2f * MathF.Atan2(sine, delta.W) / dt) : Vector3.Zero;
    }
}
