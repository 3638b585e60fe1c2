using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Perch.Physics;

/// <summary>Broad-phase filter: triggers never get contacts, and solid pairs follow the layer matrix.</summary>
/// <remarks>Called inside the library's step for every pair whose boxes overlap; it only reads.</remarks>
internal sealed class LayerFilter : IBroadPhaseFilter
{
    private readonly LayerCollisionMatrix _layers;

    public LayerFilter(LayerCollisionMatrix layers) => _layers = layers;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }

        if (a.RigidBody.Tag is not PhysicsBody bodyA || b.RigidBody.Tag is not PhysicsBody bodyB)
        {
            return true;
        }

        // Triggers report through their own overlap pass and never get contacts.
        PhysicsShape? shapeA = bodyA.FindShape(a);
        PhysicsShape? shapeB = bodyB.FindShape(b);
        if (shapeA == null || shapeB == null)
        {
            return true;
        }

        return !shapeA.IsRegisteredTrigger && !shapeB.IsRegisteredTrigger && _layers.Collides(shapeA.Layer, shapeB.Layer);
    }
}
