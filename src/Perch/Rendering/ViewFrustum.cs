using System.Numerics;

namespace Perch.Rendering;

/// <summary>
/// The volume a perspective camera sees, for skipping what lies wholly outside it before it is drawn.
/// </summary>
/// <remarks>
/// Tests bounding spheres in the camera's own axes (x right, y up, z forward), so a sphere that touches the
/// volume is always kept: culling never removes something visible, it only saves drawing what is not.
/// </remarks>
public readonly struct ViewFrustum
{
    private readonly Vector3 _position;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly Vector3 _forward;
    private readonly float _near;
    private readonly float _far;
    private readonly Vector2 _sideNormal;
    private readonly Vector2 _topNormal;

    /// <summary>The frustum of a camera view drawn into a target of <paramref name="aspect"/> (width / height).</summary>
    public ViewFrustum(in CameraView view, float aspect)
    {
        _position = view.Position;
        _forward = view.Forward;
        _up = view.Up;
        _right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        _near = view.NearClip;
        _far = view.FarClip;
        float tanVertical = MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f);
        float tanHorizontal = tanVertical * aspect;

        // Outward normals of the right and top planes, as (across, forward) pairs; left and bottom mirror them.
        _sideNormal = Vector2.Normalize(new Vector2(1f, -tanHorizontal));
        _topNormal = Vector2.Normalize(new Vector2(1f, -tanVertical));
    }

    /// <summary>True when a sphere at <paramref name="centre"/> of <paramref name="radius"/> may be seen.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        Vector3 d = centre - _position;
        float z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius)
        {
            return false;
        }

        float x = MathF.Abs(Vector3.Dot(d, _right));
        if ((x * _sideNormal.X) + (z * _sideNormal.Y) > radius)
        {
            return false;
        }

        float y = MathF.Abs(Vector3.Dot(d, _up));
        return (y * _topNormal.X) + (z * _topNormal.Y) <= radius;
    }

    /// <summary>
    /// The world bounding sphere of a mesh whose local vertices lie within <paramref name="localRadius"/> of its
    /// origin, placed by a row-vector world matrix (scale taken as the largest axis scale).
    /// </summary>
    public static (Vector3 Centre, float Radius) WorldSphere(in Matrix4x4 world, float localRadius)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return (world.Translation, localRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))));
    }

    /// <summary>The largest distance of any of <paramref name="positions"/> from the origin.</summary>
    public static float BoundingRadius(ReadOnlySpan<Vector3> positions)
    {
        float squared = 0f;
        for (int i = 0; i < positions.Length; i++)
        {
            squared = MathF.Max(squared, positions[i].LengthSquared());
        }

        return MathF.Sqrt(squared);
    }
}
