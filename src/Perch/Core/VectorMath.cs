using System.Numerics;

namespace Perch.Core;

/// <summary>
/// Vector and rotation rules shared by the whole game: x right, y up, z forward; euler angles in degrees
/// applied about z, then x, then y.
/// </summary>
public static class VectorMath
{
    /// <summary>Squared difference below which two vectors count as equal.</summary>
    public const float EQUALITY_SQUARED = 1e-10f;

    /// <summary>Length at or below which a vector normalises to zero.</summary>
    public const float NORMALIZE_EPSILON = 1e-5f;

    private const float DEG_TO_RAD = MathF.PI / 180f;
    private const float RAD_TO_DEG = 180f / MathF.PI;

    /// <summary>True when the squared length of the difference is below 1e−10.</summary>
    public static bool AreEqual(Vector3 a, Vector3 b) => (a - b).LengthSquared() < EQUALITY_SQUARED;

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it is 1e−5 long or shorter.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > NORMALIZE_EPSILON ? v / length : Vector3.Zero;
    }

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it is 1e−5 long or shorter.</summary>
    public static Vector2 SafeNormalize(Vector2 v)
    {
        float length = v.Length();
        return length > NORMALIZE_EPSILON ? v / length : Vector2.Zero;
    }

    /// <summary>Converts degrees to radians.</summary>
    public static float ToRadians(float degrees) => degrees * DEG_TO_RAD;

    /// <summary>Converts radians to degrees.</summary>
    public static float ToDegrees(float radians) => radians * RAD_TO_DEG;

    /// <summary>Clamps a fraction to [0, 1].</summary>
    public static float Clamp01(float t) => t < 0f ? 0f : (t > 1f ? 1f : t);

    /// <summary>Linear interpolation with the fraction clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>Linear interpolation of vectors with the fraction clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    /// <summary>The rotation from euler angles in degrees (z first, then x, then y).</summary>
    public static Quaternion FromEuler(float xDegrees, float yDegrees, float zDegrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yDegrees * DEG_TO_RAD)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, xDegrees * DEG_TO_RAD)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDegrees * DEG_TO_RAD);

    /// <summary>The rotation from euler angles in degrees (z first, then x, then y).</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), that <see cref="FromEuler(Vector3)"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        float x = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float y;
        float z;
        if (MathF.Abs(forward.Y) < 0.99999f)
        {
            y = MathF.Atan2(forward.X, forward.Z);
            z = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so put it all in yaw.
            y = MathF.Atan2(-right.Z, right.X);
            z = 0f;
        }

        return new Vector3(WrapDegrees(x * RAD_TO_DEG), WrapDegrees(y * RAD_TO_DEG), WrapDegrees(z * RAD_TO_DEG));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float WrapDegrees(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>An angle in degrees brought into (−180, 180].</summary>
    public static float WrapSignedDegrees(float degrees)
    {
        float wrapped = WrapDegrees(degrees);
        return wrapped > 180f ? wrapped - 360f : wrapped;
    }

    /// <summary>
    /// The rotation whose forward axis points along <paramref name="forward"/> and whose up axis leans towards
    /// <paramref name="up"/>; identity for a zero forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 z = SafeNormalize(forward);
        if (z == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        Vector3 x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: any right axis is as good as another; keep it stable.
            x = Vector3.Cross(MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, z);
        }

        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>The look rotation with the world up axis (0, 1, 0).</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Spherical interpolation of rotations along the shorter arc, fraction clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, Clamp01(t)));

    /// <summary>
    /// Spherical interpolation of vectors: the direction turns along the arc, the length changes linearly,
    /// and the fraction is clamped to [0, 1].
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float lengthA = a.Length();
        float lengthB = b.Length();
        if (lengthA < NORMALIZE_EPSILON || lengthB < NORMALIZE_EPSILON)
        {
            return Vector3.Lerp(a, b, t);
        }

        Vector3 from = a / lengthA;
        Vector3 to = b / lengthB;
        float length = lengthA + ((lengthB - lengthA) * t);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.9999f)
        {
            return SafeNormalize(Vector3.Lerp(from, to, t)) * length;
        }

        Vector3 axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-10f)
        {
            // Opposite directions: every axis at right angles works; pick one that is not parallel to them.
            axis = Vector3.Cross(from, MathF.Abs(from.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        float angle = MathF.Acos(dot) * t;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        return Vector3.Transform(from, turn) * length;
    }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDistance"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistance || distance < 1e-12f)
        {
            return target;
        }

        return current + (delta / distance * maxDistance);
    }

    /// <summary>Moves a number towards a target by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + (MathF.Sign(target - current) * maxDelta);
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-6f)
        {
            return to;
        }

        return Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>The angle between two directions in degrees, 0 to 180.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f)) * RAD_TO_DEG;
    }

    /// <summary>The signed angle from <paramref name="a"/> to <paramref name="b"/> about <paramref name="axis"/>, in degrees.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        float unsigned = Angle(a, b);
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(a, b)));
        return sign < 0f ? -unsigned : unsigned;
    }

    /// <summary>The angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * RAD_TO_DEG;
    }

    /// <summary>The rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = SafeNormalize(from);
        Vector3 b = SafeNormalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        Vector3 cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Rotates a vector by a rotation.</summary>
    public static Vector3 Rotate(Quaternion rotation, Vector3 v) => Vector3.Transform(v, rotation);

    /// <summary>Projects a vector onto the plane with the given normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float squared = planeNormal.LengthSquared();
        if (squared < 1e-15f)
        {
            return v;
        }

        return v - (planeNormal * (Vector3.Dot(v, planeNormal) / squared));
    }
}
