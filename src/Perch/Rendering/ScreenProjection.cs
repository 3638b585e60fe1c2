using System.Numerics;

namespace Perch.Rendering;

/// <summary>
/// A camera's world-to-pixel projection with the terms that depend only on the camera worked out once, for code
/// that projects many points in one frame (what <see cref="Camera.WorldToScreenPoint"/> gives, point for point).
/// </summary>
/// <remarks>A snapshot: it does not follow the camera when the camera moves or its target changes size.</remarks>
public readonly struct ScreenProjection
{
    private readonly Vector3 _eye;
    private readonly Quaternion _inverseRotation;
    private readonly float _tanHalf;
    private readonly float _aspect;
    private readonly int _width;
    private readonly int _height;

    /// <summary>The projection of an eye at <paramref name="eye"/> turned by <paramref name="rotation"/> onto a target of the given pixels.</summary>
    public ScreenProjection(Vector3 eye, Quaternion rotation, float fieldOfViewDegrees, int width, int height)
    {
        _eye = eye;
        _inverseRotation = Quaternion.Conjugate(rotation);
        _tanHalf = MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        _aspect = width / (float)Math.Max(height, 1);
        _width = width;
        _height = height;
    }

    /// <summary>Pixels from the lower-left corner, with z the distance in front of the eye (negative behind it).</summary>
    public Vector3 Project(Vector3 worldPoint)
    {
        Vector3 view = Vector3.Transform(worldPoint - _eye, _inverseRotation);

        // A point in the eye's plane has no projection; nudge it so the result stays finite.
        float z = MathF.Abs(view.Z) < 1e-6f ? (view.Z < 0 ? -1e-6f : 1e-6f) : view.Z;
        float ndcX = view.X / (z * _tanHalf * _aspect);
        float ndcY = view.Y / (z * _tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * _width, (ndcY + 1f) * 0.5f * _height, view.Z);
    }
}
