using System.Numerics;
using Perch.Scenes;

namespace Perch.Physics;

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    [Designer]
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents of the box in local units (default 1, 1, 1).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            OnGeometryChanged();
        }
    }

    internal override ShapeGeometry GeometryFor(Vector3 scale, Vector3 worldCentre) =>
        ShapeGeometry.Box(Vector3.Abs(_size * scale), worldCentre);
}
