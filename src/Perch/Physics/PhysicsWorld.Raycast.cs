using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Perch.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int ALL_LAYERS = -1;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private uint _rayMask;
    private bool _rayHitsTriggers;

    /// <summary>Casts a ray and reports the closest shape it meets within <paramref name="maxDistance"/> metres.</summary>
    /// <param name="origin">Start of the ray in world space.</param>
    /// <param name="direction">Direction; need not be unit length. Zero length never hits.</param>
    /// <param name="maxDistance">Farthest distance that counts, exclusive.</param>
    /// <param name="layerMask">Bit n set means shapes on layer n can be hit.</param>
    /// <param name="hit">The hit when the method returns true.</param>
    /// <param name="hitTriggers">Whether triggers can be hit; null uses <see cref="QueriesHitTriggers"/>.</param>
    /// <remarks>A shape the origin lies inside is not hit; the ray goes on to what lies beyond. Allocates nothing.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out PhysicsRaycastHit hit,
        bool? hitTriggers = null)
    {
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-5f) || !(maxDistance > 0f) || layerMask == 0)
        {
            return false;
        }

        Vector3 unit = direction / length;
        _rayMask = unchecked((uint)layerMask);
        _rayHitsTriggers = hitTriggers ?? QueriesHitTriggers;
        float limit = MathF.Min(maxDistance, float.MaxValue);
        if (!Jitter.DynamicTree.RayCast(origin, unit, limit, _rayPre, _rayPost, out IDynamicTreeProxy? proxy,
                out JVector normal, out float distance))
        {
            return false;
        }

        if (proxy is not RigidBodyShape shape || ShapeOf(shape.RigidBody, shape) is not PhysicsShape found)
        {
            return false;
        }

        Vector3 n = normal;
        float normalLength = n.Length();
        n = normalLength > 1e-5f ? n / normalLength : Vector3.Zero;
        hit = new PhysicsRaycastHit(origin + unit * distance, n, distance, found);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || ShapeOf(shape.RigidBody, shape) is not PhysicsShape found)
        {
            return false;
        }

        return (!found.IsTrigger || _rayHitsTriggers) && (_rayMask & (1u << found.Layer)) != 0;
    }

    // A hit at distance zero means the origin is inside that shape: skip it and look further along.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
