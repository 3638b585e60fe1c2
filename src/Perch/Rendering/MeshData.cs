using System.Numerics;

namespace Perch.Rendering;

/// <summary>
/// Vertex and index arrays for a mesh built in code. Triangles wind clockwise when seen from their front,
/// as everywhere in Perch's left-handed world (x right, y up, z forward).
/// </summary>
/// <remarks>
/// The backend copies the arrays when the mesh is created; the caller may reuse or drop them afterwards.
/// Indices are 16-bit on the device, so a mesh holds at most 65 535 vertices.
/// </remarks>
public sealed class MeshData
{
    /// <summary>The most vertices one mesh may have.</summary>
    public const int MAX_VERTICES = ushort.MaxValue;

    /// <summary>Creates mesh data; normals, texture coordinates and vertex colours are optional (null).</summary>
    public MeshData(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length > MAX_VERTICES)
        {
            throw new ArgumentException("A mesh holds at most 65535 vertices.", nameof(positions));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices must come in whole triangles.", nameof(indices));
        }

        if (normals != null && normals.Length != positions.Length)
        {
            throw new ArgumentException("There must be one normal per vertex.", nameof(normals));
        }

        if (uvs != null && uvs.Length != positions.Length)
        {
            throw new ArgumentException("There must be one texture coordinate per vertex.", nameof(uvs));
        }

        if (colors != null && colors.Length != positions.Length)
        {
            throw new ArgumentException("There must be one colour per vertex.", nameof(colors));
        }

        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), "An index points past the last vertex.");
            }
        }

        Positions = positions;
        Indices = indices;
        Normals = normals ?? ComputeNormals(positions, indices);
        Uvs = uvs ?? new Vector2[positions.Length];
        Colors = colors;
    }

    /// <summary>Vertex positions in the mesh's local space.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Unit normals, one per vertex.</summary>
    public Vector3[] Normals { get; }

    /// <summary>Texture coordinates, one per vertex (v = 0 at the bottom of the image).</summary>
    public Vector2[] Uvs { get; }

    /// <summary>Colours, one per vertex, multiplied with the draw's colour; null draws every vertex white.</summary>
    public Color[]? Colors { get; }

    /// <summary>Triangle list, three indices per triangle, clockwise from the front.</summary>
    public int[] Indices { get; }

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The axis-aligned bounds of the positions (zero size when empty).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Positions.Length == 0)
            {
                return (Vector3.Zero, Vector3.Zero);
            }

            Vector3 min = Positions[0];
            Vector3 max = Positions[0];
            for (int i = 1; i < Positions.Length; i++)
            {
                min = Vector3.Min(min, Positions[i]);
                max = Vector3.Max(max, Positions[i]);
            }

            return (min, max);
        }
    }

    // Area-weighted face normals summed per vertex. Clockwise-from-the-front in a left-handed world gives
    // the same formula as counter-clockwise in a right-handed one: the front normal is cross(b - a, c - a).
    private static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = positions[indices[i]];
            Vector3 b = positions[indices[i + 1]];
            Vector3 c = positions[indices[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            normals[indices[i]] += face;
            normals[indices[i + 1]] += face;
            normals[indices[i + 2]] += face;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            float length = normals[i].Length();
            normals[i] = length > 1e-8f ? normals[i] / length : Vector3.UnitY;
        }

        return normals;
    }
}
