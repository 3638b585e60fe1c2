/*
 * Tests sphere culling in two halves: Intersects decides whether a world-space sphere touches the
 * camera's view, and WorldSphere turns a local radius and a world matrix into such a sphere.
 */
using System.Numerics;
using Perch.Rendering;

namespace Perch.Tests.Rendering;

public class ViewFrustumTests
{
    // A camera at the origin looking along +z, 60° vertical field of view, square target, clip 0.3..100.
    private static ViewFrustum Frustum() => new(new CameraView
    {
        Position = Vector3.Zero,
        Rotation = Quaternion.Identity,
        FieldOfView = 60f,
        NearClip = 0.3f,
        FarClip = 100f,
    }, aspect: 1f);

    /// <summary>
    /// The centre alone does not decide: x = 6.2 lies about (6.2 - 5.77) × cos(30°) ≈ 0.37 outside
    /// the side plane, so radius 0.1 misses and 0.5 reaches in.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -5f, 0.5f, false)]
    [InlineData(0f, 0f, 150f, 1f, false)]
    [InlineData(0f, 0f, 100.5f, 1f, true)]
    [InlineData(5.7f, 0f, 10f, 0.1f, true)]
    [InlineData(6.2f, 0f, 10f, 0.1f, false)]
    [InlineData(6.2f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, -6.2f, 10f, 0.1f, false)]
    [InlineData(0f, 0.1f, 0.1f, 0.5f, true)]
    public void Spheres_Inside_Or_Touching_The_View_Are_Kept_And_Others_Skipped(float x, float y, float z, float radius, bool kept)
    {
        // At 10 units ahead the view reaches tan(30°) × 10 ≈ 5.77 units to each side.
        Assert.Equal(kept, Frustum().Intersects(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void World_Sphere_Grows_With_The_Largest_Axis_Scale()
    {
        // Row-vector order: scale first, translation last, so the centre stays exactly at the
        // translation.
        Matrix4x4 world = Matrix4x4.CreateScale(1f, 3f, 2f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(4, 5, 6);
        (Vector3 centre, float radius) = ViewFrustum.WorldSphere(world, 0.5f);
        Assert.Equal(new Vector3(4, 5, 6), centre);
        // The largest scale is 3, and 0.5 × 3 = 1.5.
        Assert.Equal(1.5f, radius, 4);
    }
}
