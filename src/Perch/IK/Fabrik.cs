using System.Numerics;

namespace Perch.IK;

/// <summary>
/// Forward-and-backward reaching inverse kinematics on a chain of joint positions.
/// </summary>
/// <remarks>
/// Works in place on caller-owned spans and allocates nothing, so it runs every frame. The root joint
/// never moves and every bone keeps its length. Thread-safe: it holds no state.
/// </remarks>
public static class Fabrik
{
    private const float EPSILON = 1e-6f;

    /// <summary>Bends <paramref name="joints"/> (root first) so that the last one reaches for <paramref name="target"/>.</summary>
    /// <param name="joints">Joint positions from root to tip; rewritten with the solution.</param>
    /// <param name="lengths">Length of each bone, <c>lengths[i]</c> between joints i and i + 1; one fewer than the joints.</param>
    /// <param name="target">World point the tip reaches for.</param>
    /// <param name="iterations">Most backward-and-forward passes to make; 1 or more.</param>
    /// <param name="tolerance">Tip-to-target distance counted as reached, in world units.</param>
    /// <param name="pole">Optional world point the chain's middle joints bend towards.</param>
    public static FabrikResult Solve(Span<Vector3> joints, ReadOnlySpan<float> lengths, Vector3 target, int iterations, float tolerance, Vector3? pole = null)
    {
        if (joints.Length < 2)
        {
            throw new ArgumentException("A chain needs at least two joints.", nameof(joints));
        }

        if (lengths.Length != joints.Length - 1)
        {
            throw new ArgumentException("There must be one length per bone, one fewer than the joints.", nameof(lengths));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(tolerance);

        Vector3 root = joints[0];
        float total = 0f;
        foreach (float length in lengths)
        {
            total += length;
        }

        int tip = joints.Length - 1;
        Vector3 toTarget = target - root;
        float reach = toTarget.Length();
        if (reach >= total)
        {
            // Out of reach: the best a chain can do is point straight at the target.
            Vector3 direction = reach > EPSILON ? toTarget / reach : DirectionOf(joints[tip] - root, Vector3.UnitY);
            for (int i = 0; i < lengths.Length; i++)
            {
                joints[i + 1] = joints[i] + (direction * lengths[i]);
            }

            return new FabrikResult(0, Vector3.Distance(joints[tip], target), false);
        }

        int passes = 0;
        UnfoldIfStraight(joints, toTarget, pole);
        while (passes < iterations && Vector3.Distance(joints[tip], target) > tolerance)
        {
            passes++;

            // Backward: pin the tip on the target and pull each joint towards the one after it.
            joints[tip] = target;
            for (int i = tip - 1; i >= 0; i--)
            {
                joints[i] = joints[i + 1] + (DirectionOf(joints[i] - joints[i + 1], -toTarget) * lengths[i]);
            }

            // Forward: pin the root again and pull each joint towards the one before it.
            joints[0] = root;
            for (int i = 0; i < tip; i++)
            {
                joints[i + 1] = joints[i] + (DirectionOf(joints[i + 1] - joints[i], toTarget) * lengths[i]);
            }

            if (pole is { } polePoint)
            {
                BendTowardsPole(joints, polePoint);
            }
        }

        return new FabrikResult(passes, Vector3.Distance(joints[tip], target), true);
    }

    /// <summary>
    /// A chain lying along one line never bends under the two passes alone (every pull stays on the line),
    /// so a straight chain is given a slight kink first: towards the pole when there is one.
    /// </summary>
    private static void UnfoldIfStraight(Span<Vector3> joints, Vector3 toTarget, Vector3? pole)
    {
        if (joints.Length < 3)
        {
            return;
        }

        Vector3 root = joints[0];
        Vector3 axis = DirectionOf(toTarget, joints[^1] - root);
        for (int i = 1; i < joints.Length - 1; i++)
        {
            Vector3 offset = joints[i] - root;
            Vector3 across = offset - (Vector3.Dot(offset, axis) * axis);
            if (across.LengthSquared() > 1e-8f)
            {
                return;
            }
        }

        Vector3 side = Vector3.Zero;
        if (pole is { } polePoint)
        {
            Vector3 toPole = polePoint - root;
            side = toPole - (Vector3.Dot(toPole, axis) * axis);
        }

        if (side.LengthSquared() <= EPSILON)
        {
            // Any direction across the chain will do; prefer one that keeps the bend vertical for a horizontal chain.
            side = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.Cross(Vector3.UnitY, axis) : Vector3.UnitX);
        }

        side = Vector3.Normalize(side);
        float scale = Vector3.Distance(joints[^1], root);
        for (int i = 1; i < joints.Length - 1; i++)
        {
            joints[i] += side * (0.01f * MathF.Max(scale, 0.01f));
        }
    }

    /// <summary>Turns each middle joint about the line through its neighbours until it faces the pole; bone lengths stay as they are.</summary>
    private static void BendTowardsPole(Span<Vector3> joints, Vector3 pole)
    {
        for (int i = 1; i < joints.Length - 1; i++)
        {
            Vector3 previous = joints[i - 1];
            Vector3 line = joints[i + 1] - previous;
            if (line.LengthSquared() <= EPSILON)
            {
                continue;
            }

            Vector3 axis = Vector3.Normalize(line);
            Vector3 joint = joints[i] - previous;
            Vector3 toPole = pole - previous;
            Vector3 jointAcross = joint - (Vector3.Dot(joint, axis) * axis);
            Vector3 poleAcross = toPole - (Vector3.Dot(toPole, axis) * axis);
            if (jointAcross.LengthSquared() <= EPSILON || poleAcross.LengthSquared() <= EPSILON)
            {
                continue;
            }

            jointAcross = Vector3.Normalize(jointAcross);
            poleAcross = Vector3.Normalize(poleAcross);
            float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(jointAcross, poleAcross), axis), Vector3.Dot(jointAcross, poleAcross));
            joints[i] = previous + Vector3.Transform(joint, Quaternion.CreateFromAxisAngle(axis, angle));
        }
    }

    private static Vector3 DirectionOf(Vector3 v, Vector3 fallback)
    {
        float length = v.Length();
        if (length > EPSILON)
        {
            return v / length;
        }

        float fallbackLength = fallback.Length();
        return fallbackLength > EPSILON ? fallback / fallbackLength : Vector3.UnitY;
    }
}
