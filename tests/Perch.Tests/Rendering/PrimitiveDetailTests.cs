/*
 * Checks the coarser versions of round primitives and the choice between them. One group of tests
 * compares the built meshes with the full one, and another measures how far a chosen sphere's
 * outline falls inside the true circle. The rest cover RoundRadiusPixels, which gives the
 * on-screen radius that LevelFor turns into an index into Segments, and the limits on segment
 * counts.
 */
using System.Numerics;
using Perch.Rendering;

namespace Perch.Tests.Rendering;

public class PrimitiveDetailTests
{
    /// <summary>
    /// Starts at level 1 because level 0 is the full mesh that the others are compared with.
    /// </summary>
    public static TheoryData<PrimitiveShape, int> RoundShapesAtEachLevel()
    {
        var data = new TheoryData<PrimitiveShape, int>();
        foreach (PrimitiveShape shape in new[] { PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Cone })
        {
            for (int level = 1; level < PrimitiveDetail.Segments.Length; level++)
            {
                data.Add(shape, level);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RoundShapesAtEachLevel))]
    public void Coarser_Level_Keeps_The_Size_Winding_And_Normals_Of_The_Full_Primitive(PrimitiveShape shape, int level)
    {
        MeshData full = PrimitiveMeshBuilder.Build(shape);
        MeshData coarse = PrimitiveMeshBuilder.Build(shape, PrimitiveDetail.Segments[level]);

        Assert.True(coarse.Indices.Length < full.Indices.Length, shape + " level " + level + " is not coarser");
        // Equal bounds mean that a level change does not alter the part's extent.
        Assert.True(Vector3.Distance(full.Bounds.Min, coarse.Bounds.Min) < 1e-3f, shape + " min " + coarse.Bounds.Min);
        Assert.True(Vector3.Distance(full.Bounds.Max, coarse.Bounds.Max) < 1e-3f, shape + " max " + coarse.Bounds.Max);
        for (int i = 0; i < coarse.Indices.Length; i += 3)
        {
            Vector3 a = coarse.Positions[coarse.Indices[i]];
            Vector3 front = Vector3.Cross(coarse.Positions[coarse.Indices[i + 1]] - a, coarse.Positions[coarse.Indices[i + 2]] - a);
            Vector3 centroid = (a + coarse.Positions[coarse.Indices[i + 1]] + coarse.Positions[coarse.Indices[i + 2]]) / 3f;
            // The shapes are convex around the origin, so a triangle's front faces outwards when
            // it points the same way as its centroid.
            Assert.True(Vector3.Dot(front, centroid) > 0, shape + " triangle " + (i / 3) + " faces inwards");
            Assert.True(Vector3.Dot(coarse.Normals[coarse.Indices[i]], front) > 0, shape + " normal disagrees at triangle " + (i / 3));
        }

        // Round surfaces keep unit normals that point straight out, so lighting per pixel matches the full mesh.
        if (shape == PrimitiveShape.Sphere)
        {
            for (int v = 0; v < coarse.Positions.Length; v++)
            {
                // The sphere is centred on the origin, so a vertex's direction from there is its
                // outward normal.
                Assert.True(Vector3.Distance(coarse.Normals[v], Vector3.Normalize(coarse.Positions[v])) < 1e-4f);
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(8f)]
    [InlineData(20f)]
    [InlineData(40f)]
    [InlineData(200f)]
    public void Chosen_Level_Keeps_The_Sphere_Outline_Within_Half_A_Pixel_Of_The_Full_One(float radiusPixels)
    {
        // A circle of n edges falls short by radius * (1 - cos(180° / n)) at an edge's middle.
        // With 16 edges and a radius of 40 pixels that is 40 * 0.0192, about 0.77 pixels.
        int level = PrimitiveDetail.LevelFor(radiusPixels);

        // Measured on the built meshes: the equator edge's midpoint is where the outline falls furthest inside.
        float full = InsetAtEquator(PrimitiveMeshBuilder.Build(PrimitiveShape.Sphere)) * 2f * radiusPixels;
        // The inset is a fraction of the diameter, so twice the pixel radius turns it into pixels.
        float chosen = InsetAtEquator(PrimitiveMeshBuilder.Build(PrimitiveShape.Sphere, PrimitiveDetail.Segments[level])) * 2f * radiusPixels;
        Assert.True(chosen - full <= PrimitiveDetail.MAX_OUTLINE_ERROR + 1e-4f, "level " + level + " is off by " + (chosen - full) + " px at " + radiusPixels + " px");
        if (level + 1 < PrimitiveDetail.Segments.Length)
        {
            float coarser = InsetAtEquator(PrimitiveMeshBuilder.Build(PrimitiveShape.Sphere, PrimitiveDetail.Segments[level + 1])) * 2f * radiusPixels;
            // Shows that the chosen level is the coarsest allowed. At radius 0 every inset is 0
            // pixels and this would fail, so there the last level must be chosen.
            Assert.True(coarser > PrimitiveDetail.MAX_OUTLINE_ERROR, "a coarser level would have done at " + radiusPixels + " px");
        }
    }

    [Fact]
    public void Big_Or_Close_Parts_Keep_The_Full_Mesh_And_Far_Small_Ones_Get_The_Coarsest()
    {
        Assert.Equal(0, PrimitiveDetail.LevelFor(500f));
        Assert.Equal(0, PrimitiveDetail.LevelFor(float.PositiveInfinity));
        // NaN fails every ordered comparison, yet must still end at the full mesh.
        Assert.Equal(0, PrimitiveDetail.LevelFor(float.NaN));
        Assert.Equal(PrimitiveDetail.Segments.Length - 1, PrimitiveDetail.LevelFor(2f));
    }

    [Fact]
    public void Screen_Radius_Follows_Scale_And_Depth_And_Is_Unbounded_At_The_Eye()
    {
        const float pixelsPerUnit = 100f;
        float bound = ViewFrustum.BoundingRadius(PrimitiveMeshBuilder.Build(PrimitiveShape.Sphere).Positions);

        // A sphere 2 wide, 10 ahead: 1 unit of radius seen from its nearest point, 9 ahead.
        Matrix4x4 ahead = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0, 0, 10);
        float radius = PrimitiveDetail.RoundRadiusPixels(PrimitiveShape.Sphere, ahead, Vector3.Zero, Vector3.UnitZ, pixelsPerUnit, bound);
        // The model radius of 0.5 scales to 1 and the nearest point is at 10 - 1 = 9, so the
        // result is 100 / 9, about 11.1 pixels.
        Assert.Equal(100f / 9f, radius, 0.01f);

        // A long thin cylinder is round only across its axis: its length does not make it look wider.
        Matrix4x4 pole = Matrix4x4.CreateScale(0.2f, 20f, 0.2f) * Matrix4x4.CreateTranslation(0, 0, 50);
        float cylinder = PrimitiveDetail.RoundRadiusPixels(PrimitiveShape.Cylinder, pole, Vector3.Zero, Vector3.UnitZ, pixelsPerUnit, 1.118f);
        // Across the axis the radius is 0.5 * 0.2 = 0.1. The scaled bound is 1.118 * 20 = 22.36,
        // rounded up to 22.4, which puts the limit at 10 / 27.6, about 0.36 pixels.
        Assert.True(cylinder < 0.1f * pixelsPerUnit / (50f - 22.4f) + 1e-3f, "cylinder radius " + cylinder);

        // With its centre 0.2 ahead and a radius of 0.5, the sphere encloses the eye, so no finite
        // depth can be divided by. LevelFor maps the infinite result to the full mesh.
        Matrix4x4 atEye = Matrix4x4.CreateTranslation(0, 0, 0.2f);
        Assert.True(float.IsPositiveInfinity(PrimitiveDetail.RoundRadiusPixels(PrimitiveShape.Sphere, atEye, Vector3.Zero, Vector3.UnitZ, pixelsPerUnit, bound)));
    }

    [Fact]
    public void Segment_Counts_Outside_The_Supported_Range_Are_Refused()
    {
        // Both counts lie one step outside the range, so an off-by-one in either limit check shows
        // up.
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMeshBuilder.Build(PrimitiveShape.Sphere, PrimitiveMeshBuilder.MIN_SEGMENTS - 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMeshBuilder.Build(PrimitiveShape.Sphere, PrimitiveMeshBuilder.ROUND_SEGMENTS + 1));
    }

    // How far (in units of the sphere's diameter) the equator's edges fall inside the round outline.
    private static float InsetAtEquator(MeshData sphere)
    {
        float inset = 0f;
        for (int i = 0; i < sphere.Indices.Length; i += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                Vector3 a = sphere.Positions[sphere.Indices[i + e]];
                // The modulo closes the triangle, pairing the third corner with the first.
                Vector3 b = sphere.Positions[sphere.Indices[i + ((e + 1) % 3)]];
                // An edge belongs to the equator when both of its ends lie at height 0.
                if (MathF.Abs(a.Y) < 1e-4f && MathF.Abs(b.Y) < 1e-4f)
                {
                    // Measured against the true radius of 0.5. With four edges the midpoint would
                    // be 0.354 from the centre, an inset of 0.146.
                    inset = MathF.Max(inset, 0.5f - ((a + b) * 0.5f).Length());
                }
            }
        }

        // A mesh without a ring of vertices at height 0 would report a perfect outline, so that
        // case fails here instead.
        Assert.True(inset > 0f, "no equator edges found");
        return inset;
    }
}
