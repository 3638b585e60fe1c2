using System.Numerics;
using Perch.Core;

namespace Peckish.Gameplay;

/// <summary>The angular sector in front of a pigeon inside which its neck may stay on the IK.</summary>
public static class NeckAngleLimit
{
    /// <summary>
    /// The signed angle in degrees from the model's facing to the target about the world up axis; a target to
    /// the right is positive and exactly 0 counts as positive.
    /// </summary>
    public static float SignedAngle(Vector3 facing, Vector3 toTarget)
    {
        float unsigned = VectorMath.Angle(facing, toTarget);
        float side = Vector3.Dot(Vector3.UnitY, Vector3.Cross(facing, toTarget));
        return side < 0f ? -unsigned : unsigned;
    }

    /// <summary>
    /// True when the angle, rounded to a whole degree with halves to the even neighbour, lies in
    /// [−<paramref name="rightAngle"/>, <paramref name="leftAngle"/>].
    /// </summary>
    public static bool IsInside(float angleDegrees, float leftAngle, float rightAngle)
    {
        float rounded = MathF.Round(angleDegrees, MidpointRounding.ToEven);
        return rounded >= -rightAngle && rounded <= leftAngle;
    }
}
