using System.Numerics;
using Perch.Scenes;

namespace Perch.Rendering;

/// <summary>
/// Static mesh renderers of one scene, one layer, one lighting mode and one colour table within one square of the ground,
/// baked into one world-space mesh with their colours per vertex, so they cost one draw instead of one each.
/// </summary>
/// <remarks>
/// Built by <see cref="StaticMerger"/> at scene load. A member that changes afterwards (moves, is
/// recoloured, switches off, is no longer static) leaves the chunk and draws itself again; the chunk is
/// rebuilt from the members it has left in the next render stage. Main thread only.
/// </remarks>
internal sealed class StaticChunk
{
    public StaticChunk(Scene scene, int layer, bool isUnlit, int lookupTextureId)
    {
        LookupTextureId = lookupTextureId;
        Scene = scene;
        Layer = layer;
        IsUnlit = isUnlit;
    }

    /// <summary>The scene whose renderers were merged; the chunk goes when it is unloaded.</summary>
    public Scene Scene { get; }

    /// <summary>Layer of every member.</summary>
    public int Layer { get; }

    /// <summary>The colour table every member is drawn with (0 for none).</summary>
    public int LookupTextureId { get; }

    /// <summary>True when every member draws unlit.</summary>
    public bool IsUnlit { get; }

    /// <summary>The renderers baked in, in drawing order; a member that left has <see cref="MeshRenderer.Chunk"/> unset.</summary>
    public List<MeshRenderer> Members { get; } = new();

    /// <summary>Vertices of the members so far.</summary>
    public int VertexCount { get; set; }

    /// <summary>The uploaded mesh, or none before the first build.</summary>
    public MeshHandle Mesh { get; set; }

    /// <summary>Where the mesh's origin sits in the world (the centre of its bounds, so culling sees a tight sphere).</summary>
    public Vector3 Centre { get; set; }

    /// <summary>Triangles in the mesh.</summary>
    public int TriangleCount { get; set; }

    /// <summary>True when a member left and the mesh must be rebuilt.</summary>
    public bool IsDirty { get; set; }

    /// <summary>True in the frame the mesh was first built: its members drew themselves in that frame.</summary>
    public bool IsJoiningThisFrame { get; set; }

    /// <summary>True once the mesh was built the first time (members draw themselves until then).</summary>
    public bool IsBuilt => Mesh.IsValid;
}
