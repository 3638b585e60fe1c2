using System.Numerics;
using Perch.Scenes;

namespace Perch.Physics;

/// <summary>A sphere collider; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Designer]
    private float _radius = 0.5f;

    /// <summary>Radius in local units (default 0.5).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            OnGeometryChanged();
        }
    }

    internal override ShapeGeometry GeometryFor(Vector3 scale, Vector3 worldCentre)
    {
        Vector3 a = Vector3.Abs(scale);
        return ShapeGeometry.Sphere(MathF.Abs(_radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), worldCentre);
    }
}
