using System.Numerics;

namespace Perch.Rendering;

/// <summary>One mesh drawn once with the lit shader.</summary>
/// <remarks>
/// The frame holds one of these for every mesh it draws, refilled every frame, so it keeps only the three rows and the
/// translation of its world matrix: a placement built from position, rotation and scale has (0, 0, 0, 1) as its last
/// column, and leaving that out keeps a big scene's draw list a sixth smaller.
/// </remarks>
public struct MeshDraw
{
    /// <summary>The mesh to draw.</summary>
    public MeshHandle Mesh;

    // The world matrix's rows without their fourth column (see World).
    private Vector3 _worldX;
    private Vector3 _worldY;
    private Vector3 _worldZ;
    private Vector3 _worldTranslation;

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

    /// <summary>Local-to-world matrix (row-vector convention, as <see cref="Matrix4x4"/> builds it).</summary>
    /// <remarks>Kept as an affine placement: the matrix's last column reads (0, 0, 0, 1) whatever was set.</remarks>
    public Matrix4x4 World
    {
        readonly get => new(
            _worldX.X, _worldX.Y, _worldX.Z, 0f,
            _worldY.X, _worldY.Y, _worldY.Z, 0f,
            _worldZ.X, _worldZ.Y, _worldZ.Z, 0f,
            _worldTranslation.X, _worldTranslation.Y, _worldTranslation.Z, 1f);
        set
        {
            _worldX = new Vector3(value.M11, value.M12, value.M13);
            _worldY = new Vector3(value.M21, value.M22, value.M23);
            _worldZ = new Vector3(value.M31, value.M32, value.M33);
            _worldTranslation = value.Translation;
        }
    }

    /// <summary>Where the mesh's origin lands in the world (the world matrix's translation).</summary>
    public readonly Vector3 Position => _worldTranslation;

    /// <summary>Places the mesh by a translation alone.</summary>
    public void SetTranslation(Vector3 position)
    {
        _worldX = Vector3.UnitX;
        _worldY = Vector3.UnitY;
        _worldZ = Vector3.UnitZ;
        _worldTranslation = position;
    }
}
