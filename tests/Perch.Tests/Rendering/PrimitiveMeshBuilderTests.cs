/*
 * Checks the geometry PrimitiveMeshBuilder produces for the built-in shapes and the validation
 * MeshData does on its input. Each theory builds a fresh mesh and derives its expectation from
 * positions and indices, so a finer or coarser tessellation needs no new numbers here. Solid
 * shapes are tested for facing away from the origin, while Plane and Quad, which enclose nothing,
 * are compared with a fixed direction instead.
 */
using System.Numerics;
using Perch.Rendering;

namespace Perch.Tests.Rendering;

public class PrimitiveMeshBuilderTests
{
    /// <summary>
    /// Expected min and max corners in object space. Cylinder and capsule are 2 high and 1 wide,
    /// the plane is 10 by 10 in xz, and plane and quad have zero extent on one axis.
    /// </summary>
    public static TheoryData<PrimitiveShape, Vector3, Vector3> Bounds => new()
    {
        { PrimitiveShape.Cube, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveShape.Sphere, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveShape.Cylinder, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveShape.Capsule, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveShape.Plane, new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f) },
        { PrimitiveShape.Cone, new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f) },
        { PrimitiveShape.Quad, new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Primitive_Has_Its_Documented_Size(PrimitiveShape shape, Vector3 min, Vector3 max)
    {
        (Vector3 actualMin, Vector3 actualMax) = PrimitiveMeshBuilder.Build(shape).Bounds;

        Assert.True(Vector3.Distance(min, actualMin) < 1e-3f, shape + " min " + actualMin);
        Assert.True(Vector3.Distance(max, actualMax) < 1e-3f, shape + " max " + actualMax);
    }

    [Theory]
    [InlineData(PrimitiveShape.Cube)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cone)]
    public void Closed_Primitive_Triangles_Wind_Clockwise_Seen_From_Outside(PrimitiveShape shape)
    {
        MeshData mesh = PrimitiveMeshBuilder.Build(shape);

        // For these convex shapes the front side of every face points away from the centre, and the
        // front normal of a clockwise triangle in our left-handed world is cross(b - a, c - a).
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]];
            Vector3 b = mesh.Positions[mesh.Indices[i + 1]];
            Vector3 c = mesh.Positions[mesh.Indices[i + 2]];
            Vector3 front = Vector3.Cross(b - a, c - a);
            Vector3 centroid = (a + b + c) / 3f;
            // The comparison is strict, so a triangle with no area fails too: its cross product is
            // zero.
            Assert.True(Vector3.Dot(front, centroid) > 0, shape + " triangle " + (i / 3) + " faces inwards");
            // Only the first corner's normal is compared, and a positive dot is enough, so smooth
            // normals may tilt away from the flat face.
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[i]], front) > 0, shape + " normal disagrees with winding at triangle " + (i / 3));
        }
    }

    [Theory]
    [InlineData(PrimitiveShape.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveShape.Quad, 0f, 0f, -1f)]
    public void Flat_Primitive_Faces_Its_Documented_Side(PrimitiveShape shape, float nx, float ny, float nz)
    {
        MeshData mesh = PrimitiveMeshBuilder.Build(shape);
        var expected = new Vector3(nx, ny, nz);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[i]];
            Vector3 front = Vector3.Cross(mesh.Positions[mesh.Indices[i + 1]] - a, mesh.Positions[mesh.Indices[i + 2]] - a);
            // Normalising removes the triangle's area from the result, so 0.999 allows a tilt of
            // roughly 2.5 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(front), expected) > 0.999f);
        }
    }

    [Fact]
    public void Mesh_Data_Computes_Front_Normals_When_None_Are_Given_And_Rejects_Bad_Indices()
    {
        var positions = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) };

        // Clockwise as seen from -z, so the front faces the default camera.
        var mesh = new MeshData(positions, [0, 1, 2]);

        // With a at the origin the edges are (0, 1, 0) and (1, 0, 0), whose cross product is (0,
        // 0, -1).
        Assert.True(Vector3.Distance(-Vector3.UnitZ, mesh.Normals[0]) < 1e-5f);
        // Index 3 is one past the last of three positions. Assert.Throws matches the exact type,
        // so a bad index and an incomplete triangle must keep raising different exceptions.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshData(positions, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new MeshData(positions, [0, 1]));
    }
}
