using System.Numerics;
using Perch.Scenes;

namespace Perch.Physics;

/// <summary>A capsule collider: a cylinder with two half-sphere caps along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    [Designer]
    private float _radius = 0.5f;

    [Designer]
    private float _height = 2f;

    [Designer]
    private CapsuleDirection _direction = CapsuleDirection.YAxis;

    /// <summary>Radius in local units (default 0.5); scaled by the larger of the two cross axes.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            OnGeometryChanged();
        }
    }

    /// <summary>Total height in local units, both caps included (default 2); below twice the radius it is a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            OnGeometryChanged();
        }
    }

    /// <summary>The local axis the capsule runs along (default y).</summary>
    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            OnGeometryChanged();
        }
    }

    internal override ShapeGeometry GeometryFor(Vector3 scale, Vector3 worldCentre)
    {
        Vector3 a = Vector3.Abs(scale);
        (float along, float across) = _direction switch
        {
            CapsuleDirection.XAxis => (a.X, MathF.Max(a.Y, a.Z)),
            CapsuleDirection.ZAxis => (a.Z, MathF.Max(a.X, a.Y)),
            _ => (a.Y, MathF.Max(a.X, a.Z)),
        };
        return ShapeGeometry.Capsule(MathF.Abs(_radius) * across, MathF.Abs(_height) * along, _direction, worldCentre);
    }
}
