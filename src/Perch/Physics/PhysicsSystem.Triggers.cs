using Perch.Core;

namespace Perch.Physics;

public sealed partial class PhysicsSystem
{
    private void DeliverTriggerEvents()
    {
        // The span stays valid while handlers run: only the next step refills it.
        ReadOnlySpan<TriggerEvent> events = World.TriggerEvents;
        for (int i = 0; i < events.Length; i++)
        {
            TriggerEvent e = events[i];
            if (e.Trigger.Owner is not Collider trigger || e.Other.Owner is not Collider other)
            {
                continue;
            }

            DeliverToBodyAndObject(e.Trigger, trigger.SceneObject, e.Phase, other);
            DeliverToBodyAndObject(e.Other, other.SceneObject, e.Phase, trigger);
        }
    }

    // The collider's own object hears it, and so does its rigid body's object when that is another one.
    private void DeliverToBodyAndObject(PhysicsShape shape, SceneObject colliderObject, TriggerPhase phase, Collider argument)
    {
        Deliver(colliderObject, phase, argument);
        if (shape.Body.Owner is Rigidbody rigidbody && !rigidbody.IsDestroyed && rigidbody.SceneObject != colliderObject)
        {
            Deliver(rigidbody.SceneObject, phase, argument);
        }
    }

    private void Deliver(SceneObject target, TriggerPhase phase, Collider argument)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        // Trigger reactions run on disabled components too: switching one off stops only its step and frame work.
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if ((component.Hooks & ComponentHooks.Trigger) == 0 || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter:
                        component.OnTriggerEnter(argument);
                        break;
                    case TriggerPhase.Stay:
                        component.OnTriggerStay(argument);
                        break;
                    default:
                        component.OnTriggerLeave(argument);
                        break;
                }
            }
            catch (Exception exception)
            {
                Engine.Log.Exception(exception, component.Describe(phase == TriggerPhase.Enter ? "OnTriggerEnter"
                    : phase == TriggerPhase.Stay ? "OnTriggerStay" : "OnTriggerLeave"));
            }
        }
    }
}
