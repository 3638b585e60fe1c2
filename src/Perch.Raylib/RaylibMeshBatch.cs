using System.Numerics;
using Perch.Rendering;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Perch.Raylib;

// Inside this namespace a bare "Raylib" would name the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Many small meshes drawn as one: each is transformed into world space on the CPU and appended, with its
/// colour per vertex, to one dynamic GPU mesh that is drawn in a single call when it is full or the pass ends.
/// </summary>
/// <remarks>
/// On a software rasteriser every draw call has a large fixed cost, so copying a few thousand vertices a
/// frame is far cheaper than sending each pigeon part or shadow on its own. Vertices are in Perch's world
/// space; the flush draws them through the z mirror like any other mesh. Main thread only.
/// </remarks>
internal sealed unsafe class RaylibMeshBatch : IDisposable
{
    // Buffers the GPU may still be reading from an earlier draw are not written again until the ring comes
    // round: rewriting a buffer in use makes the driver wait for the rasteriser to finish with it.
    private const int RING_SIZE = 4;

    private readonly Mesh[] _ring = new Mesh[RING_SIZE];
    private readonly int _maxVertices;
    private readonly int _maxIndices;
    private Mesh _mesh;
    private int _current;
    private int _vertexCount;
    private int _indexCount;
    private bool _isDisposed;

    /// <summary>Creates a batch of at most <paramref name="maxVertices"/> vertices a draw (at most 65 535: indices are 16-bit).</summary>
    public RaylibMeshBatch(int maxVertices)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVertices, ushort.MaxValue);
        _maxVertices = maxVertices;

        // A sphere has about six indices per vertex.
        _maxIndices = maxVertices * 6;
    }

    /// <summary>The colour table every part in the batch is drawn with (0 for none); set by the caller.</summary>
    public int LookupTextureId { get; set; }

    /// <summary>True when nothing waits to be drawn.</summary>
    public bool IsEmpty => _indexCount == 0;

    /// <summary>True when a mesh of this size still fits before the next flush.</summary>
    public bool HasRoom(int vertices, int indices) =>
        _vertexCount + vertices <= _maxVertices && _indexCount + indices <= _maxIndices;

    // Each buffer of the ring is made when the batch first comes round to it, not when the window opens: the
    // megabytes they hold would otherwise be allocated and uploaded before the first frame.
    private void EnsureMesh()
    {
        if (_ring[_current].VaoId != 0)
        {
            _mesh = _ring[_current];
            return;
        }

        var mesh = new Mesh
        {
            VertexCount = _maxVertices,
            TriangleCount = _maxIndices / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(_maxVertices * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(_maxVertices * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(_maxVertices * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(_maxVertices * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(_maxIndices * sizeof(ushort))),
        };
        Raylib.UploadMesh(ref mesh, true);
        _ring[_current] = mesh;
        _mesh = mesh;
    }

    /// <summary>Appends <paramref name="source"/> placed by <paramref name="world"/>; false when its matrix is degenerate.</summary>
    public bool Append(MeshData source, in Matrix4x4 world, RaylibColor color)
    {
        // Normals follow the inverse transpose, so squashed and stretched parts stay lit as when drawn alone.
        if (!Matrix4x4.Invert(world, out Matrix4x4 inverse))
        {
            return false;
        }

        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        if (_vertexCount == 0)
        {
            EnsureMesh();
        }

        int first = _vertexCount;
        Vector3[] positions = source.Positions;
        Vector3[] normals = source.Normals;
        Vector2[] uvs = source.Uvs;
        float* p = _mesh.Vertices + (first * 3);
        float* n = _mesh.Normals + (first * 3);
        float* t = _mesh.TexCoords + (first * 2);
        uint* c = (uint*)_mesh.Colors + first;
        uint packed = Pack(color);
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 position = Vector3.Transform(positions[i], world);
            Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix));
            p[0] = position.X;
            p[1] = position.Y;
            p[2] = position.Z;
            n[0] = normal.X;
            n[1] = normal.Y;
            n[2] = normal.Z;
            t[0] = uvs[i].X;
            t[1] = 1f - uvs[i].Y;
            *c = packed;
            p += 3;
            n += 3;
            t += 2;
            c++;
        }

        AppendIndices(source.Indices, first);
        _vertexCount += positions.Length;
        return true;
    }

    /// <summary>Draws what was appended with <paramref name="material"/> and empties the batch; returns the triangles drawn.</summary>
    public int Flush(Material material, Matrix4x4 glTransform)
    {
        if (_indexCount == 0)
        {
            return 0;
        }

        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexVertices, _mesh.Vertices, _vertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexNormals, _mesh.Normals, _vertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexTexCoords, _mesh.TexCoords, _vertexCount * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexColors, _mesh.Colors, _vertexCount * 4, 0);
        Raylib.UpdateMeshBuffer(_mesh, Mesh.VboIdIndexIndices, _mesh.Indices, _indexCount * sizeof(ushort), 0);

        // DrawMesh draws TriangleCount × 3 indices of an indexed mesh: a copy with the filled count draws just those.
        Mesh filled = _mesh;
        filled.VertexCount = _vertexCount;
        filled.TriangleCount = _indexCount / 3;
        Raylib.DrawMesh(filled, material, glTransform);
        int triangles = _indexCount / 3;
        _vertexCount = 0;
        _indexCount = 0;
        _current = (_current + 1) % RING_SIZE;
        return triangles;
    }

    public void Dispose()
    {
        if (!_isDisposed)
        {
            _isDisposed = true;
            foreach (Mesh mesh in _ring)
            {
                if (mesh.VaoId != 0)
                {
                    Raylib.UnloadMesh(mesh);
                }
            }
        }
    }

    private static uint Pack(RaylibColor color) =>
        color.R | ((uint)color.G << 8) | ((uint)color.B << 16) | ((uint)color.A << 24);

    private void AppendIndices(int[] indices, int first)
    {
        ushort* index = _mesh.Indices + _indexCount;
        for (int i = 0; i < indices.Length; i++)
        {
            index[i] = (ushort)(indices[i] + first);
        }

        _indexCount += indices.Length;
    }
}
