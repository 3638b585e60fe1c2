/*
 * Checks Fabrik.Solve on bare arrays of joint positions, without an engine or scene objects. Solve
 * moves the joints in place, so each test that checks the bone lengths measures them first with
 * Lengths and compares them afterwards. The cases cover targets within and beyond reach, a chain
 * already at its target, the pole that picks the side of the bend, and rejected input.
 */
using System.Numerics;
using Perch.IK;

namespace Perch.Tests.IK;

public class FabrikTests
{
    private const float TOLERANCE = 0.001f;

    private static Vector3[] StraightUp(int joints, float boneLength = 1f)
    {
        var result = new Vector3[joints];
        for (int i = 0; i < joints; i++)
        {
            result[i] = new Vector3(0f, i * boneLength, 0f);
        }

        return result;
    }

    /// <summary>
    /// Gives one length fewer than there are joints, with entry i joining joints i and i + 1, which
    /// is the layout Solve takes. At least one joint is needed, or the array size would be
    /// negative.
    /// </summary>
    private static float[] Lengths(Vector3[] joints)
    {
        float[] lengths = new float[joints.Length - 1];
        for (int i = 0; i < lengths.Length; i++)
        {
            lengths[i] = Vector3.Distance(joints[i], joints[i + 1]);
        }

        return lengths;
    }

    private static void AssertLengthsKept(Vector3[] joints, float[] lengths)
    {
        for (int i = 0; i < lengths.Length; i++)
        {
            Assert.Equal(lengths[i], Vector3.Distance(joints[i], joints[i + 1]), 3);
        }
    }

    /// <summary>
    /// Four joints make three bones of length 1, a reach of 3. The farthest target, (2.5, 1.5, 0),
    /// is about 2.92 away.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(0f, 2f, 0f)]        // on the line of the straight start chain
    [InlineData(0f, -1.5f, 0.5f)]   // behind the root
    [InlineData(0.3f, 0.2f, 0f)]    // close to the root: the chain folds up
    [InlineData(2.5f, 1.5f, 0f)]    // nearly at full stretch
    public void Reachable_Target_Is_Reached_Within_Tolerance_With_Bone_Lengths_Kept_And_Root_Fixed(float x, float y, float z)
    {
        Vector3[] joints = StraightUp(4);
        float[] lengths = Lengths(joints);
        var target = new Vector3(x, y, z);

        FabrikResult result = Fabrik.Solve(joints, lengths, target, iterations: 50, tolerance: TOLERANCE);

        Assert.True(result.IsReachable);
        Assert.InRange(Vector3.Distance(joints[^1], target), 0f, TOLERANCE);
        // The reported distance must match the one measured from the final joints, and not one
        // left from an earlier pass.
        Assert.Equal(result.DistanceToTarget, Vector3.Distance(joints[^1], target), 5);
        Assert.Equal(Vector3.Zero, joints[0]);
        AssertLengthsKept(joints, lengths);
    }

    [Fact]
    public void Unreachable_Target_Stretches_The_Chain_Straight_At_It()
    {
        Vector3[] joints = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1.5f, 0f), new(1f, 2f, 0f)];
        float[] lengths = Lengths(joints);
        var target = new Vector3(10f, 0f, 10f);

        FabrikResult result = Fabrik.Solve(joints, lengths, target, iterations: 10, tolerance: TOLERANCE);

        Assert.False(result.IsReachable);
        Vector3 direction = Vector3.Normalize(target);
        // Adds up the bone lengths 1, about 1.118 and 0.5, so each joint is expected at its
        // running total along the line to the target. The tip ends about 2.618 out and the target
        // is about 14.142 away, which leaves a distance of about 11.524.
        float along = 0f;
        for (int i = 0; i < lengths.Length; i++)
        {
            along += lengths[i];
            Assert.True(Vector3.Distance(direction * along, joints[i + 1]) < 1e-4f, $"joint {i + 1} is off the line: {joints[i + 1]}");
        }

        Assert.Equal(Vector3.Zero, joints[0]);
        Assert.Equal(target.Length() - along, result.DistanceToTarget, 3);
    }

    [Fact]
    public void Already_At_The_Target_Makes_No_Pass_And_Leaves_The_Chain()
    {
        Vector3[] joints = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f)];
        Vector3[] before = [.. joints];

        FabrikResult result = Fabrik.Solve(joints, Lengths(joints), new Vector3(1f, 1f, 0f), iterations: 10, tolerance: TOLERANCE);

        Assert.Equal(0, result.Iterations);
        // An exact comparison: the joints must be untouched, not merely close.
        Assert.Equal(before, joints);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Pole_Decides_Which_Way_The_Middle_Joint_Bends(float side)
    {
        Vector3[] joints = StraightUp(3);
        float[] lengths = Lengths(joints);
        // The target lies on the line of the straight chain, so the pole alone settles the side.
        // With two bones of length 1 and a target 1.2 away, the middle joint sits 0.6 up and
        // sqrt(1 − 0.36) = 0.8 out, well past the 0.5 asked for below.
        var target = new Vector3(0f, 1.2f, 0f);
        var pole = new Vector3(0f, 1f, 5f * side);

        Fabrik.Solve(joints, lengths, target, iterations: 30, tolerance: TOLERANCE, pole: pole);

        Assert.InRange(Vector3.Distance(joints[^1], target), 0f, TOLERANCE);
        AssertLengthsKept(joints, lengths);
        Assert.True(joints[1].Z * side > 0.5f, $"elbow at {joints[1]} does not bend towards the pole");
        // Pole, root and target all have X = 0, so the bend must stay in that plane.
        Assert.Equal(0f, joints[1].X, 3);
    }

    [Fact]
    public void Solve_Rejects_Mismatched_Input()
    {
        Vector3[] joints = StraightUp(3);
        // Assert.Throws accepts the exact type and no derived one, so the first two must be plain
        // ArgumentExceptions. Three joints need two lengths, and a single joint is refused even
        // though its empty list of lengths matches. The last call has the right number of lengths
        // but 0 iterations.
        Assert.Throws<ArgumentException>(() => Fabrik.Solve(joints, new float[1], Vector3.One, 10, TOLERANCE));
        Assert.Throws<ArgumentException>(() => Fabrik.Solve(new Vector3[1], [], Vector3.One, 10, TOLERANCE));
        Assert.Throws<ArgumentOutOfRangeException>(() => Fabrik.Solve(joints, new float[2], Vector3.One, 0, TOLERANCE));
    }
}
