namespace Perch.Rendering;

/// <summary>
/// The built-in meshes. All are centred on the origin unless said otherwise, sized like the usual engine
/// primitives so that scale 1 gives a familiar object.
/// </summary>
public enum PrimitiveShape
{
    /// <summary>No built-in mesh (a generated mesh is used instead).</summary>
    None = 0,

    /// <summary>A 1 × 1 × 1 cube.</summary>
    Cube = 1,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere = 2,

    /// <summary>A cylinder of diameter 1 and height 2 along y.</summary>
    Cylinder = 3,

    /// <summary>A capsule of diameter 1 and total height 2 along y.</summary>
    Capsule = 4,

    /// <summary>A 10 × 10 plane in XZ facing +y.</summary>
    Plane = 5,

    /// <summary>A cone of base diameter 1 and height 1 along y, base at y = −0.5 and tip at +0.5.</summary>
    Cone = 6,

    /// <summary>A 1 × 1 quad in XY facing −z (towards a camera that looks along +z).</summary>
    Quad = 7,
}
