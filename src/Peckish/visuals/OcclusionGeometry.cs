using System.Numerics;
using Perch.Rendering;

namespace Peckish.Visuals;

/// <summary>The line-of-sight tests behind <see cref="OccluderFade"/>: segments against axis-aligned boxes.</summary>
public static class OcclusionGeometry
{
    /// <summary>True when the segment from <paramref name="from"/> to <paramref name="to"/> passes through the box.</summary>
    public static bool SegmentHitsBox(Vector3 from, Vector3 to, Vector3 min, Vector3 max)
    {
        // Slab test: clip the segment's parameter range against each pair of box faces.
        Vector3 direction = to - from;
        float enter = 0f;
        float exit = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = Axis(from, axis);
            float delta = Axis(direction, axis);
            float low = Axis(min, axis);
            float high = Axis(max, axis);
            if (MathF.Abs(delta) < 1e-8f)
            {
                if (start < low || start > high)
                {
                    return false;
                }

                continue;
            }

            float t0 = (low - start) / delta;
            float t1 = (high - start) / delta;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The world box around a renderer's primitive: its local extents pushed through the object's matrix.</summary>
    public static (Vector3 Min, Vector3 Max) WorldBox(MeshRenderer renderer)
    {
        Vector3 half = renderer.Shape switch
        {
            PrimitiveShape.Cylinder or PrimitiveShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
            PrimitiveShape.Plane => new Vector3(5f, 0f, 5f),
            _ => new Vector3(0.5f),
        };

        Matrix4x4 world = renderer.Transform.LocalToWorld;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            Vector3 p = Vector3.Transform(local, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
