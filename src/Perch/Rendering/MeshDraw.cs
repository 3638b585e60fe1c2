using System.Numerics;

namespace Perch.Rendering;

/// <summary>One mesh drawn once with the lit shader.</summary>
public struct MeshDraw
{
    /// <summary>The mesh to draw.</summary>
    public MeshHandle Mesh;

    /// <summary>Local-to-world matrix (row-vector convention, as <see cref="Matrix4x4"/> builds it).</summary>
    public Matrix4x4 World;

    /// <summary>Surface colour; alpha below 1 draws the mesh see-through after the opaque ones.</summary>
    public Color Color;

    /// <summary>Texture multiplied with <see cref="Color"/>, or 0 for none.</summary>
    public int TextureId;

    /// <summary>Colour table the surface colour is looked up in (see <see cref="MaterialPropertyBlock.LOOKUP_TEXTURE_NAME"/>), or 0 for none.</summary>
    public int LookupTextureId;

    /// <summary>Layer 0..31 matched against each camera's culling mask.</summary>
    public int Layer;

    /// <summary>True to skip lighting and fog (full colour everywhere).</summary>
    public bool IsUnlit;
}
