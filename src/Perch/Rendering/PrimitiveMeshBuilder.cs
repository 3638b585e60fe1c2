/*
 * Generates the vertex and index data of the built-in shapes on the CPU, at full detail or with
 * fewer segments round the curved ones. Both public entry points pick a private shape method,
 * which fills a fresh Builder and turns it into arrays at the end, so no state is shared between
 * calls. Sphere and capsule differ only in the ring tables they hand to one latitude-longitude
 * routine, while cylinder and cone close their flat ends with a shared disc routine. Vertices must
 * be added before the triangles that index them, because the Builder reads their positions to
 * settle winding and drop empty triangles.
 */
using System.Numerics;

namespace Perch.Rendering;

/// <summary>
/// Builds the <see cref="PrimitiveShape"/> meshes as <see cref="MeshData"/>, indexed, with smooth normals on
/// round surfaces and flat ones on faces. Backends upload these once and reuse them for every draw.
/// </summary>
public static class PrimitiveMeshBuilder
{
    /// <summary>Segments around round shapes.</summary>
    public const int ROUND_SEGMENTS = 24;

    /// <summary>Rings from pole to pole on spheres and capsules.</summary>
    public const int SPHERE_RINGS = 16;

    /// <summary>Fewest segments a coarser round primitive may have.</summary>
    public const int MIN_SEGMENTS = 6;

    /// <summary>Builds the mesh of one primitive.</summary>
    public static MeshData Build(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => Cube(),
        PrimitiveShape.Sphere => Sphere(ROUND_SEGMENTS, SPHERE_RINGS),
        PrimitiveShape.Cylinder => Cylinder(ROUND_SEGMENTS),
        PrimitiveShape.Capsule => Capsule(ROUND_SEGMENTS, SPHERE_RINGS),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Cone => Cone(ROUND_SEGMENTS),
        PrimitiveShape.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Not a primitive shape."),
    };

    /// <summary>
    /// Builds one primitive with <paramref name="segments"/> around its round surfaces (and rings to match on
    /// spheres and capsules): the same shape and size, coarser. Shapes without round surfaces are unchanged.
    /// </summary>
    public static MeshData Build(PrimitiveShape shape, int segments)
    {
        // The range is checked before the shape is looked at, so a cube with 4 segments throws
        // too, although its mesh ignores the count.
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, MIN_SEGMENTS);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(segments, ROUND_SEGMENTS);
        int rings = RingsFor(segments);
        // Shapes not listed here go to the full build, which also rejects values that have no
        // mesh, such as None.
        return shape switch
        {
            PrimitiveShape.Sphere => Sphere(segments, rings),
            PrimitiveShape.Cylinder => Cylinder(segments),
            PrimitiveShape.Capsule => Capsule(segments, rings),
            PrimitiveShape.Cone => Cone(segments),
            _ => Build(shape),
        };
    }

    // Rings keep the full mesh's proportion of 16 to 24 segments; capsules need an even count.
    private static int RingsFor(int segments)
    {
        // Integer division rounded up: 16 segments give (256 + 23) / 24 = 11 rings, 12 give 8, 8
        // give 6, and the full 24 give 16 again.
        int rings = (segments * SPHERE_RINGS + ROUND_SEGMENTS - 1) / ROUND_SEGMENTS;
        // Adds one to an odd count only, so the 11 rings of a 16-segment mesh become 12 and split
        // evenly into two hemispheres.
        return rings + (rings & 1);
    }

    private static MeshData Cube()
    {
        var b = new Builder();
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.ToMeshData();

        // Adds four vertices of its own per face, because corners shared between faces could not
        // carry flat normals. The right and up vectors set the directions of u and v; the normal
        // alone decides which way the face is wound.
        static void Face(Builder b, Vector3 normal, Vector3 right, Vector3 up)
        {
            Vector3 centre = normal * 0.5f;
            int i0 = b.Vertex(centre - right * 0.5f - up * 0.5f, normal, new Vector2(0, 0));
            int i1 = b.Vertex(centre + right * 0.5f - up * 0.5f, normal, new Vector2(1, 0));
            int i2 = b.Vertex(centre + right * 0.5f + up * 0.5f, normal, new Vector2(1, 1));
            int i3 = b.Vertex(centre - right * 0.5f + up * 0.5f, normal, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3, normal);
        }
    }

    /// <summary>
    /// N rings need N + 1 rows of vertices, as both poles count as rows. With 16 rings the rows lie
    /// 11.25 degrees apart.
    /// </summary>
    private static MeshData Sphere(int segments, int rings)
    {
        var b = new Builder();
        Span<float> heights = stackalloc float[rings + 1];
        Span<float> offsets = stackalloc float[rings + 1];
        for (int r = 0; r <= rings; r++)
        {
            heights[r] = MathF.PI * r / rings;
            offsets[r] = 0f;
        }

        LatLong(b, heights, offsets, 0.5f, segments);
        return b.ToMeshData();
    }

    private static MeshData Capsule(int segments, int rings)
    {
        // Two hemispheres 1 apart; the duplicated equator rings make the straight band between them.
        var b = new Builder();
        // Each hemisphere gets half + 1 rows, so 16 rings make 18 rows. Rows 8 and 9 both lie at
        // angle pi / 2, at y = 0.5 and y = -0.5, and the quads between them form the straight
        // side. An odd ring count would lose a ring here.
        int half = rings / 2;
        Span<float> heights = stackalloc float[(half + 1) * 2];
        Span<float> offsets = stackalloc float[(half + 1) * 2];
        for (int r = 0; r <= half; r++)
        {
            heights[r] = MathF.PI * 0.5f * r / half;
            offsets[r] = 0.5f;
            heights[half + 1 + r] = MathF.PI * 0.5f + MathF.PI * 0.5f * r / half;
            offsets[half + 1 + r] = -0.5f;
        }

        LatLong(b, heights, offsets, 0.5f, segments);
        return b.ToMeshData();
    }

    // Rings from the north pole (angle 0) to the south pole (angle pi), each shifted along y by its offset.
    private static void LatLong(Builder b, ReadOnlySpan<float> polarAngles, ReadOnlySpan<float> yOffsets, float radius, int segments)
    {
        // One column more than segments: the first and last share a position but have u = 0 and u
        // = 1, so the texture does not run backwards across the seam.
        int columns = segments + 1;
        int first = b.VertexCount;
        for (int r = 0; r < polarAngles.Length; r++)
        {
            float y = MathF.Cos(polarAngles[r]);
            float ringRadius = MathF.Sin(polarAngles[r]);
            // Runs from 1 at the first row to 0 at the last by row number, not by height, so a
            // capsule's straight side gets the same share of v as any other row step.
            float v = 1f - (float)r / (polarAngles.Length - 1);
            for (int s = 0; s < columns; s++)
            {
                float angle = 2f * MathF.PI * s / segments;
                // Already of unit length, since the squares of the sine and cosine add up to 1;
                // scaling it by the radius gives the position.
                var normal = new Vector3(MathF.Cos(angle) * ringRadius, y, MathF.Sin(angle) * ringRadius);
                b.Vertex(normal * radius + new Vector3(0, yOffsets[r], 0), normal, new Vector2((float)s / segments, v));
            }
        }

        for (int r = 0; r < polarAngles.Length - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * columns + s;
                int c = a + columns;
                // The summed normals of two opposite corners point outwards from the quad. Only
                // the sign of a dot product is taken from them, so they need no normalizing. At a
                // pole two corners coincide, and the Builder drops the empty half of the quad.
                b.Quad(a, a + 1, c + 1, c, b.NormalAt(a) + b.NormalAt(c + 1));
            }
        }
    }

    private static MeshData Cylinder(int segments)
    {
        var b = new Builder();
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float angle = 2f * MathF.PI * s / segments;
            var normal = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            float u = (float)s / segments;
            // Bottom and top vertices alternate, so the side quads below step by 2: a is a bottom
            // vertex, a + 1 the top one above it, a + 2 the next bottom one.
            b.Vertex(normal * 0.5f + new Vector3(0, -1, 0), normal, new Vector2(u, 0));
            b.Vertex(normal * 0.5f + new Vector3(0, 1, 0), normal, new Vector2(u, 1));
        }

        for (int s = 0; s < segments; s++)
        {
            int a = first + s * 2;
            b.Quad(a, a + 2, a + 3, a + 1, b.NormalAt(a) + b.NormalAt(a + 2));
        }

        // The caps add their own rim vertices, since their normals point along y while those of
        // the side point outwards.
        Cap(b, 1f, 0.5f, segments);
        Cap(b, -1f, 0.5f, segments);
        return b.ToMeshData();
    }

    private static MeshData Cone(int segments)
    {
        var b = new Builder();
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2f * MathF.PI * s / segments;
            float a1 = 2f * MathF.PI * (s + 1) / segments;
            float mid = (a0 + a1) * 0.5f;
            // The side rises 1 while moving in 0.5, so a normal with 1 outwards and 0.5 up is
            // perpendicular to it: -0.5 * 1 + 1 * 0.5 = 0.
            Vector3 n0 = Vector3.Normalize(new Vector3(MathF.Cos(a0), 0.5f, MathF.Sin(a0)));
            Vector3 n1 = Vector3.Normalize(new Vector3(MathF.Cos(a1), 0.5f, MathF.Sin(a1)));
            // The tip has no single normal, so each segment adds its own tip vertex, with the
            // normal of the segment's middle angle.
            Vector3 nTip = Vector3.Normalize(new Vector3(MathF.Cos(mid), 0.5f, MathF.Sin(mid)));
            int i0 = b.Vertex(new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f), n0, new Vector2((float)s / segments, 0));
            int i1 = b.Vertex(new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f), n1, new Vector2((float)(s + 1) / segments, 0));
            int tip = b.Vertex(new Vector3(0, 0.5f, 0), nTip, new Vector2((s + 0.5f) / segments, 1));
            b.Triangle(i0, i1, tip, nTip);
        }

        Cap(b, -0.5f, 0.5f, segments);
        return b.ToMeshData();
    }

    // A flat disc at height y facing up (y > 0) or down (y < 0).
    private static void Cap(Builder b, float y, float radius, int segments)
    {
        // The sign of the height picks the facing, so y must not be 0: that would give a zero
        // normal and leave the winding unchecked.
        var normal = new Vector3(0, MathF.Sign(y), 0);
        int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        // The rim's first point is repeated at the end, so the fan can use first + s + 1 without
        // wrapping round.
        for (int s = 0; s <= segments; s++)
        {
            float angle = 2f * MathF.PI * s / segments;
            float cx = MathF.Cos(angle);
            float cz = MathF.Sin(angle);
            b.Vertex(new Vector3(cx * radius, y, cz * radius), normal, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }

        for (int s = 0; s < segments; s++)
        {
            b.Triangle(centre, first + s, first + s + 1, normal);
        }
    }

    private static MeshData Plane()
    {
        var b = new Builder();
        int i0 = b.Vertex(new Vector3(-5, 0, -5), Vector3.UnitY, new Vector2(0, 0));
        int i1 = b.Vertex(new Vector3(5, 0, -5), Vector3.UnitY, new Vector2(1, 0));
        int i2 = b.Vertex(new Vector3(5, 0, 5), Vector3.UnitY, new Vector2(1, 1));
        int i3 = b.Vertex(new Vector3(-5, 0, 5), Vector3.UnitY, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3, Vector3.UnitY);
        return b.ToMeshData();
    }

    private static MeshData Quad()
    {
        var b = new Builder();
        Vector3 normal = -Vector3.UnitZ;
        int i0 = b.Vertex(new Vector3(-0.5f, -0.5f, 0), normal, new Vector2(0, 0));
        int i1 = b.Vertex(new Vector3(0.5f, -0.5f, 0), normal, new Vector2(1, 0));
        int i2 = b.Vertex(new Vector3(0.5f, 0.5f, 0), normal, new Vector2(1, 1));
        int i3 = b.Vertex(new Vector3(-0.5f, 0.5f, 0), normal, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3, normal);
        return b.ToMeshData();
    }

    // Collects vertices and triangles. Each triangle is given the side it should face and is wound to
    // match, so the shapes above never have to get the clockwise order right by hand.
    private sealed class Builder
    {
        /// <summary>
        /// The three vertex lists grow together, so one index refers to the same vertex in each.
        /// </summary>
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int VertexCount => _positions.Count;

        public Vector3 NormalAt(int index) => _normals[index];

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            // The cross product's length is twice the triangle's area, so the test below drops
            // slivers such as those at sphere poles. Their vertices stay in the lists, which keeps
            // the indices already handed out valid.
            Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (face.LengthSquared() < 1e-12f)
            {
                return;
            }

            // Swapping two corners reverses the winding. For the plane's first triangle the edges
            // (10, 0, 0) and (10, 0, 10) give (0, -100, 0), which opposes +y, so i0, i1, i2 is
            // stored as i0, i2, i1.
            if (Vector3.Dot(face, outward) < 0)
            {
                (b, c) = (c, b);
            }

            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>
        /// Corners must be given in order around the outline, as the split runs along the diagonal
        /// from a to c. Each half is tested and wound separately, so one can be dropped while the
        /// other stays.
        /// </summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        public MeshData ToMeshData() =>
            new(_positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _uvs.ToArray());
    }
}
