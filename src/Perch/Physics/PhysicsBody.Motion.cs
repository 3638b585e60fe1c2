using System.Numerics;

namespace Perch.Physics;

// Moving it from outside the simulation: impulses and forces, a pose to drive to, a teleport.
public sealed partial class PhysicsBody
{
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
}
