using System.Numerics;
using Perch.Core;

namespace Peckish.Gameplay;

/// <summary>How a pigeon's visible model turns towards its heading.</summary>
public static class ModelTurn
{
    /// <summary>Share of the remaining angle covered in one physics step.</summary>
    public const float STEP_FRACTION = 0.15f;

    /// <summary>Share used by the direct turn <c>RotateDirection</c>.</summary>
    public const float DIRECT_FRACTION = 0.85f;

    /// <summary>
    /// The model's next rotation: from <paramref name="current"/> towards the look rotation of
    /// <paramref name="heading"/> by <paramref name="fraction"/>; a zero heading leaves it unchanged.
    /// </summary>
    public static Quaternion Towards(Quaternion current, Vector3 heading, float fraction)
    {
        if (IsZero(heading))
        {
            return current;
        }

        return VectorMath.Slerp(current, VectorMath.LookRotation(heading), fraction);
    }

    /// <summary>True when a vector counts as (0, 0, 0): squared length below 1e−10.</summary>
    public static bool IsZero(Vector3 v) => v.LengthSquared() < VectorMath.EQUALITY_SQUARED;
}
