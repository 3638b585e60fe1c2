namespace Perch.Rendering;

/// <summary>
/// Names a mesh the backend can draw: one of the <see cref="PrimitiveShape"/> meshes, or a mesh created
/// from <see cref="MeshData"/> by <see cref="IRenderBackend.CreateMesh"/>.
/// </summary>
/// <param name="Id">1..<see cref="LAST_PRIMITIVE_ID"/> are the primitives; larger ids are generated meshes; 0 is none.</param>
public readonly record struct MeshHandle(int Id)
{
    /// <summary>The highest id reserved for primitives.</summary>
    public const int LAST_PRIMITIVE_ID = 63;

    /// <summary>No mesh.</summary>
    public static MeshHandle None => default;

    /// <summary>True when the handle names a mesh.</summary>
    public bool IsValid => Id > 0;

    /// <summary>True when the handle names a built-in primitive.</summary>
    public bool IsPrimitive => Id > 0 && Id <= LAST_PRIMITIVE_ID;

    /// <summary>The primitive this handle names, or <see cref="PrimitiveShape.None"/>.</summary>
    public PrimitiveShape Shape => IsPrimitive ? (PrimitiveShape)Id : PrimitiveShape.None;

    /// <summary>The handle of a built-in primitive.</summary>
    public static MeshHandle FromPrimitive(PrimitiveShape shape) => new((int)shape);
}
