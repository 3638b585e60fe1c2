using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Perch.Physics;

public sealed partial class PhysicsWorld
{
    private const int TRIGGER_LIST_CAPACITY = 16;

    private readonly List<PhysicsShape> _triggers = new(128);
    private readonly List<TriggerEvent> _events = new(512);
    private readonly List<TriggerEvent> _pendingLeaves = new(32);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private long _passMark;
    private bool _triggerHistoryStale;

    /// <summary>Trigger reports of the last <see cref="Step"/>: leaves of removed shapes first, then per trigger.</summary>
    /// <remarks>
    /// Valid until the next step. Each trigger/solid pair gets one event per step: enter when it starts to
    /// overlap, stay while it goes on (sleeping bodies included), leave when it ends or either side was removed
    /// or disabled. Only pairs with at least one non-static body report; shapes of the same body never pair;
    /// trigger/trigger pairs give nothing.
    /// </remarks>
    public ReadOnlySpan<TriggerEvent> TriggerEvents => CollectionsMarshal.AsSpan(_events);

    // Number of trigger passes run so far; bodies stamp their changes against it.
    internal int TriggerPass { get; private set; }

    internal void AddTrigger(PhysicsShape shape)
    {
        shape.IsRegisteredTrigger = true;
        shape.Inside ??= new List<PhysicsShape>(TRIGGER_LIST_CAPACITY);
        shape.Now ??= new List<PhysicsShape>(TRIGGER_LIST_CAPACITY);
        _triggers.Add(shape);
    }

    internal void RemoveTrigger(PhysicsShape shape)
    {
        // What was inside hears one leave at the next step, as if the trigger had moved away.
        List<PhysicsShape> inside = shape.Inside!;
        for (int i = 0; i < inside.Count; i++)
        {
            _pendingLeaves.Add(new TriggerEvent(TriggerPhase.Leave, shape, inside[i]));
        }

        inside.Clear();
        shape.Now!.Clear();
        _triggers.Remove(shape);
        shape.IsRegisteredTrigger = false;
    }

    private void UpdateTriggers()
    {
        _events.Clear();
        for (int i = 0; i < _pendingLeaves.Count; i++)
        {
            _events.Add(_pendingLeaves[i]);
        }

        _pendingLeaves.Clear();
        int pass = ++TriggerPass;

        // After a layer matrix change last step's results say nothing about this one.
        bool historyValid = !_triggerHistoryStale;
        _triggerHistoryStale = false;
        for (int i = 0; i < _triggers.Count; i++)
        {
            UpdateTrigger(_triggers[i], pass, historyValid);
        }
    }

    private void UpdateTrigger(PhysicsShape trigger, int pass, bool historyValid)
    {
        PhysicsBody owner = trigger.Body;
        RigidBody body = owner.Jitter!;
        ref RigidBodyData td = ref body.Data;
        bool ownerIsStatic = owner.Kind == BodyKind.Static;

        // A body that is asleep or static after the step was not moved by it; unless code moved or reshaped
        // it since the last pass, a pair of two such bodies overlaps exactly as it did then.
        bool triggerAtRest = historyValid && !td.IsActive && owner.ChangedPass != pass;

        // Stamps for this trigger in this pass: `wasInside` on what overlapped it last step, `seen` on what
        // overlaps it now. They are unique per trigger and pass (and never run out), so nothing needs clearing.
        long wasInside = ++_passMark;
        long seen = ++_passMark;
        List<PhysicsShape> inside = trigger.Inside!;
        List<PhysicsShape> now = trigger.Now!;
        now.Clear();
        for (int i = 0; i < inside.Count; i++)
        {
            inside[i].PassMark = wasInside;
        }

        RigidBodyShape shape = trigger.JitterShape!;
        int layer = trigger.Layer;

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
            if (otherBody == null || otherBody == body || otherBody.Tag is not PhysicsBody otherOwner)
            {
                continue;
            }

            if (ownerIsStatic && otherOwner.Kind == BodyKind.Static)
            {
                continue;
            }

            PhysicsShape? other = otherOwner.FindShape(candidate);
            if (other == null || other.IsRegisteredTrigger || other.PassMark == seen || !Layers.Collides(layer, other.Layer))
            {
                continue;
            }

            bool overlaps;
            ref RigidBodyData od = ref otherBody.Data;
            if (triggerAtRest && !od.IsActive && otherOwner.ChangedPass != pass)
            {
                overlaps = other.PassMark == wasInside;
            }
            else
            {
                overlaps = NarrowPhase.Overlap(shape, candidate, td.Orientation, od.Orientation, td.Position, od.Position);
            }

            if (overlaps)
            {
                _events.Add(new TriggerEvent(other.PassMark == wasInside ? TriggerPhase.Stay : TriggerPhase.Enter, trigger, other));
                other.PassMark = seen;
                now.Add(other);
            }
        }

        for (int i = 0; i < inside.Count; i++)
        {
            PhysicsShape other = inside[i];
            if (other.PassMark != seen)
            {
                _events.Add(new TriggerEvent(TriggerPhase.Leave, trigger, other));
            }
        }

        trigger.Inside = now;
        trigger.Now = inside;
    }
}
