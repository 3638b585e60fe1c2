using System.Numerics;

namespace Perch.Rendering;

/// <summary>One particle: a soft round sprite that always faces the camera.</summary>
public struct ParticleBillboard
{
    /// <summary>Centre, world space.</summary>
    public Vector3 Position;

    /// <summary>Diameter in world units.</summary>
    public float Size;

    /// <summary>Colour and opacity.</summary>
    public Color Color;

    /// <summary>Texture for the sprite, or 0 for the built-in soft disc.</summary>
    public int TextureId;
}
