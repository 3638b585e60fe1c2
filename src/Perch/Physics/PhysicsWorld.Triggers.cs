using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Perch.Physics;

public sealed partial class PhysicsWorld
{
    private const int TRIGGER_SET_CAPACITY = 16;

    private readonly List<PhysicsShape> _triggers = new(128);
    private readonly List<TriggerEvent> _events = new(256);
    private readonly List<TriggerEvent> _pendingLeaves = new(32);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);

    /// <summary>Trigger reports of the last <see cref="Step"/>: leaves of removed shapes first, then per trigger.</summary>
    /// <remarks>
    /// Valid until the next step. Each trigger/solid pair gets one event per step: enter when it starts to
    /// overlap, stay while it goes on (sleeping bodies included), leave when it ends or either side was removed
    /// or disabled. Only pairs with at least one non-static body report; shapes of the same body never pair;
    /// trigger/trigger pairs give nothing.
    /// </remarks>
    public ReadOnlySpan<TriggerEvent> TriggerEvents => CollectionsMarshal.AsSpan(_events);

    internal void AddTrigger(PhysicsShape shape, JVector position, JQuaternion orientation)
    {
        RigidBody body = Jitter.CreateRigidBody();
        body.Tag = shape;
        body.Position = position;
        body.Orientation = orientation;
        body.AddShape(shape.JitterShape!, MassInertiaUpdateMode.Preserve);
        body.AffectedByGravity = false;
        body.MotionType = shape.Body.Kind == BodyKind.Static ? MotionType.Static : MotionType.Kinematic;
        shape.TriggerBody = body;
        shape.Inside ??= new HashSet<PhysicsShape>(TRIGGER_SET_CAPACITY);
        shape.Now ??= new HashSet<PhysicsShape>(TRIGGER_SET_CAPACITY);
        _triggers.Add(shape);
    }

    internal void RemoveTrigger(PhysicsShape shape)
    {
        // What was inside hears one leave at the next step, as if the trigger had moved away.
        foreach (PhysicsShape other in shape.Inside!)
        {
            _pendingLeaves.Add(new TriggerEvent(TriggerPhase.Leave, shape, other));
        }

        shape.Inside.Clear();
        shape.Now!.Clear();
        _triggers.Remove(shape);
        Jitter.Remove(shape.TriggerBody!);
        shape.TriggerBody = null;
    }

    private void UpdateTriggers()
    {
        _events.Clear();
        for (int i = 0; i < _pendingLeaves.Count; i++)
        {
            _events.Add(_pendingLeaves[i]);
        }

        _pendingLeaves.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            UpdateTrigger(_triggers[i]);
        }
    }

    private void UpdateTrigger(PhysicsShape trigger)
    {
        RigidBody triggerBody = trigger.TriggerBody!;
        RigidBody owner = trigger.Body.Jitter!;
        bool ownerIsStatic = trigger.Body.Kind == BodyKind.Static;
        if (!ownerIsStatic)
        {
            // Follow the owner after its step; a trigger carries nothing, so a teleport is right here.
            ref RigidBodyData ownerData = ref owner.Data;
            ref RigidBodyData data = ref triggerBody.Data;
            if (ownerData.Position != data.Position || ownerData.Orientation != data.Orientation)
            {
                triggerBody.Position = ownerData.Position;
                triggerBody.Orientation = ownerData.Orientation;
            }
        }

        HashSet<PhysicsShape> now = trigger.Now!;
        HashSet<PhysicsShape> inside = trigger.Inside!;
        now.Clear();
        RigidBodyShape shape = trigger.JitterShape!;
        ref RigidBodyData td = ref triggerBody.Data;
        // The exact box, not the tree's, which is grown by the body's predicted motion.
        shape.CalculateBoundingBox(td.Orientation, td.Position, out JBoundingBox box);
        _candidates.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(_candidates);
        Jitter.DynamicTree.Query(ref sink, box);
        for (int c = 0; c < _candidates.Count; c++)
        {
            if (_candidates[c] is not RigidBodyShape candidate)
            {
                continue;
            }

            RigidBody? otherBody = candidate.RigidBody;
            if (otherBody == null || otherBody == triggerBody || otherBody.Tag is not PhysicsBody otherOwner)
            {
                continue;
            }

            if (otherOwner == trigger.Body || (ownerIsStatic && otherOwner.Kind == BodyKind.Static))
            {
                continue;
            }

            PhysicsShape? other = otherOwner.FindSolid(candidate);
            if (other == null || !Layers.Collides(trigger.Layer, other.Layer) || now.Contains(other))
            {
                continue;
            }

            ref RigidBodyData od = ref otherBody.Data;
            if (NarrowPhase.Overlap(shape, candidate, td.Orientation, od.Orientation, td.Position, od.Position))
            {
                now.Add(other);
            }
        }

        foreach (PhysicsShape other in now)
        {
            _events.Add(new TriggerEvent(inside.Contains(other) ? TriggerPhase.Stay : TriggerPhase.Enter, trigger, other));
        }

        foreach (PhysicsShape other in inside)
        {
            if (!now.Contains(other))
            {
                _events.Add(new TriggerEvent(TriggerPhase.Leave, trigger, other));
            }
        }

        trigger.Inside = now;
        trigger.Now = inside;
    }
}
