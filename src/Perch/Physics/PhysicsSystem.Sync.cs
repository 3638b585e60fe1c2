using System.Numerics;
using Perch.Core;

namespace Perch.Physics;

public sealed partial class PhysicsSystem
{
    // Below this a collider's pose inside its body counts as unchanged (no shape rebuild).
    private const float POSE_TOLERANCE = 1e-5f;

    private void PushTransforms(float stepSeconds)
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            PushRigidbody(_rigidbodies[i]);
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            PushCollider(_colliders[i]);
        }
    }

    private void PushRigidbody(Rigidbody rigidbody)
    {
        PhysicsBody? body = rigidbody.Body;
        if (body == null)
        {
            return;
        }

        Transform t = rigidbody.Transform;
        if (rigidbody.HasMoveRequest)
        {
            rigidbody.HasMoveRequest = false;
            body.MoveTo(rigidbody.MovePositionTarget, rigidbody.MoveRotationTarget);
        }
        else if (t.Version != rigidbody.SyncedVersion)
        {
            rigidbody.PulledPosition = new Vector3(float.NaN);
            // Code moved the transform since the last step: carry the body there so contacts resolve on the way.
            Vector3 position = t.Position;
            if (Vector3.DistanceSquared(position, body.Position) > TeleportDistance * TeleportDistance)
            {
                body.Teleport(position, t.Rotation);
            }
            else
            {
                body.MoveTo(position, t.Rotation);
            }
        }

        rigidbody.SyncedVersion = t.Version;
    }

    private static void PushCollider(Collider collider)
    {
        PhysicsShape? shape = collider.Shape;
        if (shape == null)
        {
            return;
        }

        SceneObject owner = collider.SceneObject;
        if (owner.Layer != shape.Layer)
        {
            shape.Layer = owner.Layer;
        }

        Transform t = collider.Transform;
        if (t.Version == collider.SyncedVersion)
        {
            return;
        }

        collider.SyncedVersion = t.Version;
        // A turn under a stretched parent changes the size along the object's own axes, not only a scale change.
        Vector3 scale = t.LossyScale;
        Vector3 centre = collider.WorldCentre(t);
        if (!VectorMath.AreEqual(scale, collider.SyncedScale) || !VectorMath.AreEqual(centre, collider.SyncedCentre))
        {
            collider.SyncedScale = scale;
            collider.SyncedCentre = centre;
            shape.Geometry = collider.GeometryFor(scale, centre);
        }

        if (collider.StaticBody != null)
        {
            collider.StaticBody.Teleport(t.Position, t.Rotation);
            return;
        }

        Rigidbody? rigidbody = collider.Attached;
        if (rigidbody == null || rigidbody.SceneObject == owner)
        {
            return;
        }

        // A child collider moved relative to its body (say a neck bent by IK): refit it in the body's frame.
        (Vector3 localPosition, Quaternion localRotation) = LocalPose(rigidbody.Transform, t);
        if (Vector3.DistanceSquared(localPosition, shape.LocalPosition) > POSE_TOLERANCE * POSE_TOLERANCE
            || MathF.Abs(Quaternion.Dot(localRotation, shape.LocalRotation)) < 1f - POSE_TOLERANCE)
        {
            shape.SetLocalPose(localPosition, localRotation);
        }
    }

    // Only an awake body can have moved in the step, and the library keeps its awake bodies together at the
    // front of its body list: walking those alone leaves the sleeping crowd (most of a park's food) unread.
    private void PullBodies()
    {
        ReadOnlySpan<Jitter2.Dynamics.RigidBody> awake = World.Jitter.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
        {
            if (awake[i].Tag is PhysicsBody { Owner: Rigidbody rigidbody } body && rigidbody.Body == body)
            {
                PullBody(rigidbody, body);
            }
        }
    }

    private static void PullBody(Rigidbody rigidbody, PhysicsBody body)
    {
        Transform t = rigidbody.Transform;
        Vector3 position = body.Position;
        Quaternion rotation = body.Rotation;
        if (rigidbody.SyncedVersion == t.Version && position == rigidbody.PulledPosition && rotation == rigidbody.PulledRotation)
        {
            // Awake but held still (food pinned in place, a body about to sleep): the transform already
            // shows this pose, and rewriting it would mark its whole hierarchy as moved.
            return;
        }

        t.SetPositionAndRotation(position, rotation);
        rigidbody.SyncedVersion = t.Version;
        rigidbody.PulledPosition = position;
        rigidbody.PulledRotation = rotation;

        // Children moved with the body, not relative to it: nothing to refit.
        List<Collider> colliders = rigidbody.Colliders;
        for (int c = 0; c < colliders.Count; c++)
        {
            colliders[c].SyncedVersion = colliders[c].Transform.Version;
        }
    }
}
