using System.Numerics;

namespace Perch.Rendering;

/// <summary>A soft dark disc on the ground under an object.</summary>
public struct BlobShadow
{
    /// <summary>Centre of the disc on the ground, world space.</summary>
    public Vector3 Position;

    /// <summary>Radius in world units.</summary>
    public float Radius;

    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity;

    /// <summary>Layer 0..31 matched against each camera's culling mask.</summary>
    public int Layer;
}
