using System.Numerics;
using Perch.Scenes;

namespace Perch.Rendering;

/// <summary>
/// Bakes the static mesh renderers of a freshly loaded scene into <see cref="StaticChunk"/>s: by layer,
/// lighting mode and colour table, and by square of the ground so that the camera still skips the chunks it cannot see.
/// </summary>
/// <remarks>
/// Only renderers marked <see cref="MeshRenderer.IsStatic"/> that are enabled at load, opaque, untextured and
/// drawing a primitive take part; everything else draws itself as before. Members keep their order, so
/// surfaces that touch are drawn in the same order as without merging. Main thread only.
/// </remarks>
internal static class StaticMerger
{
    /// <summary>Side of the ground squares chunks are cut by, in world units.</summary>
    public const float CELL_SIZE = 3f;

    private static readonly MeshData?[] s_primitives = new MeshData?[MeshHandle.LAST_PRIMITIVE_ID + 1];

    /// <summary>The primitives' mesh data, built once.</summary>
    public static MeshData Primitive(PrimitiveShape shape) => s_primitives[(int)shape] ??= PrimitiveMeshBuilder.Build(shape);

    /// <summary>True when <paramref name="renderer"/> may be baked into a chunk now.</summary>
    public static bool CanMerge(MeshRenderer renderer) =>
        renderer.IsStatic
        && renderer.Chunk is null
        && renderer.Color.A >= 0.999f
        && !renderer.HasTexture
        && !renderer.Mesh.IsValid
        && renderer.Shape != PrimitiveShape.None
        && Matrix4x4.Invert(renderer.Transform.LocalToWorld, out _);

    /// <summary>
    /// Groups the mergeable renderers of <paramref name="scene"/> into chunks and adds them to
    /// <paramref name="chunks"/>. The chunks are not built yet: their renderers keep drawing themselves
    /// until <see cref="Build"/> bakes them in.
    /// </summary>
    public static void Collect(Scene scene, ReadOnlySpan<MeshRenderer?> renderers, List<StaticChunk> chunks)
    {
        var byKey = new Dictionary<(int Layer, bool IsUnlit, int Lookup, int X, int Z), StaticChunk>();
        for (int i = 0; i < renderers.Length; i++)
        {
            MeshRenderer? renderer = renderers[i];
            if (renderer is null || renderer.SceneObject.Scene != scene || !CanMerge(renderer))
            {
                continue;
            }

            Vector3 position = renderer.Transform.Position;
            var key = (renderer.SceneObject.Layer, renderer.IsUnlit, renderer.LookupTextureId, (int)MathF.Floor(position.X / CELL_SIZE), (int)MathF.Floor(position.Z / CELL_SIZE));
            int vertices = Primitive(renderer.Shape).Positions.Length;
            if (!byKey.TryGetValue(key, out StaticChunk? chunk) || chunk.VertexCount + vertices > MeshData.MAX_VERTICES)
            {
                chunk = new StaticChunk(scene, key.Layer, key.IsUnlit, key.LookupTextureId);
                byKey[key] = chunk;
                chunks.Add(chunk);
            }

            chunk.Members.Add(renderer);
            chunk.VertexCount += vertices;
        }
    }

    /// <summary>
    /// (Re)builds the chunk's mesh from its members and uploads it; false when none is left (the old mesh is
    /// destroyed either way). On the first build every collected member that may still merge joins; on a
    /// rebuild, the members that left stay out.
    /// </summary>
    public static bool Build(StaticChunk chunk, IRenderBackend backend)
    {
        if (chunk.Mesh.IsValid)
        {
            backend.DestroyMesh(chunk.Mesh);
            chunk.Mesh = MeshHandle.None;
            chunk.Members.RemoveAll(m => m.Chunk != chunk);
        }
        else
        {
            // Collected at load, built later: a renderer that changed, switched off or took another colour table
            // meanwhile stays out.
            chunk.Members.RemoveAll(m => !m.IsActiveAndEnabled || !CanMerge(m) || m.LookupTextureId != chunk.LookupTextureId);
        }

        chunk.IsDirty = false;
        if (chunk.Members.Count == 0)
        {
            return false;
        }

        int vertexCount = 0;
        int indexCount = 0;
        foreach (MeshRenderer member in chunk.Members)
        {
            MeshData data = Primitive(member.Shape);
            vertexCount += data.Positions.Length;
            indexCount += data.Indices.Length;
        }

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var indices = new int[indexCount];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int v = 0;
        int k = 0;
        foreach (MeshRenderer member in chunk.Members)
        {
            MeshData data = Primitive(member.Shape);
            Matrix4x4 world = member.Transform.LocalToWorld;
            Matrix4x4.Invert(world, out Matrix4x4 inverse);

            // Normals follow the inverse transpose, as the shader's normal matrix does for a single draw.
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            Color color = member.Color;
            for (int i = 0; i < data.Indices.Length; i++)
            {
                indices[k++] = data.Indices[i] + v;
            }

            for (int i = 0; i < data.Positions.Length; i++, v++)
            {
                Vector3 position = Vector3.Transform(data.Positions[i], world);
                positions[v] = position;
                min = Vector3.Min(min, position);
                max = Vector3.Max(max, position);
                normals[v] = Vector3.Normalize(Vector3.TransformNormal(data.Normals[i], normalMatrix));
                uvs[v] = data.Uvs[i];
                colors[v] = color;
            }
        }

        // The mesh's origin is the centre of its bounds: the positions are in world space until moved there.
        Vector3 centre = (min + max) * 0.5f;
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] -= centre;
        }

        chunk.Mesh = backend.CreateMesh(new MeshData(positions, indices, normals, uvs, colors));
        foreach (MeshRenderer member in chunk.Members)
        {
            if (member.Chunk != chunk)
            {
                member.JoinChunk(chunk);
            }
        }

        chunk.Centre = centre;
        chunk.TriangleCount = indexCount / 3;
        chunk.VertexCount = vertexCount;
        return true;
    }
}
