using System.Numerics;
using Perch.Core;
using Perch.Physics;

namespace Vornel.Engine;

/// <summary>
/// Bends a wanted walking direction away from edges and holes: a fan of probes around the heading looks for ground a
/// short way ahead, and the kept directions are averaged.
/// </summary>
/// <remarks>Stateless; casts one ray per probe and allocates nothing. The physics is passed in, since each engine has
/// its own world.</remarks>
public static class CharacterHelper
{
    /// <summary>The steering direction (length 1), or zero when no probe finds ground.</summary>
    public static Vector3 CalculateDirection(Vector3 input, Vector3 position, CalculateDirectionSettings settings, PhysicsSystem physics)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(physics);
        Vector3 sum = Vector3.Zero;
        int count = 0;
        for (int j = 0; j <= settings.RaysCount; j++)
        {
            // A single probe (no fan to spread) looks straight along the heading.
            float fraction = settings.RaysCount == 0 ? 0.5f : Math.Clamp((float)j / settings.RaysCount, 0f, 1f);
            float angle = float.Lerp(-settings.PlusMinusAngle, settings.PlusMinusAngle, fraction);
            Vector3 d = VectorMath.SafeNormalize(Vector3.Transform(input, Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.DegreesToRadians(angle))));
            if (CanMove(d, position, settings, physics))
            {
                sum += d;
                count++;
            }
        }

        return VectorMath.SafeNormalize(sum / (count > 1 ? count : 1));
    }

    private static bool CanMove(Vector3 direction, Vector3 position, CalculateDirectionSettings settings, PhysicsSystem physics)
    {
        Vector3 origin = position + (Vector3.UnitY * settings.RaycastingPositionY) + (direction * settings.RaycastingRadius);
        return physics.Raycast(origin, -Vector3.UnitY, out _, settings.RaycastingDepth, settings.Layers);
    }
}
