using System.Numerics;
using Jitter2.LinearMath;
using Perch.Physics;

namespace Perch.Tests.Physics;

[Collection(SteadyAllocationCollection.NAME)]
public sealed class ShapePoseTests
{
    private const int TURN_STEPS = 300;

    [Fact]
    public void Child_Shapes_Moved_On_Their_Body_Every_Step_Follow_The_New_Pose_And_Allocate_Nothing()
    {
        using var t = new PhysicsTestWorld();
        PhysicsBody carrier = t.World.CreateBody(BodyKind.Kinematic, Vector3.Zero);
        carrier.Owner = "carrier";

        // A flat solid arm bobbing up and down with a box riding on it, and a long trigger bar turning about
        // its own centre over a ball: the bar covers the ball only while it lies along z.
        PhysicsShape arm = carrier.AddShape(ShapeGeometry.Box(new Vector3(1f, 0.2f, 1f)), localPosition: ArmPose(0));
        PhysicsShape bar = carrier.AddShape(ShapeGeometry.Box(new Vector3(3f, 0.4f, 0.4f)), isTrigger: true,
            localPosition: new Vector3(5f, 0.3f, 0f));
        PhysicsBody rider = t.Box(BodyKind.Dynamic, ArmPose(0) + new Vector3(0f, 0.31f, 0f), size: 0.4f);
        PhysicsBody ball = t.Sphere(BodyKind.Dynamic, new Vector3(5f, 0.2f, 1.2f), radius: 0.2f);
        ball.Owner = "ball";

        var ballInside = new bool[TURN_STEPS];
        var riderGap = new float[TURN_STEPS];
        int enters = 0;
        int leaves = 0;
        void Turn()
        {
            for (int i = 0; i < TURN_STEPS; i++)
            {
                arm.SetLocalPose(ArmPose(i), Quaternion.Identity);
                bar.SetLocalPose(bar.LocalPosition, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / TURN_STEPS));
                t.World.Step(PhysicsTestWorld.DT);
                ballInside[i] = false;
                foreach (TriggerEvent e in t.World.TriggerEvents)
                {
                    if (e.Other.Body == ball)
                    {
                        ballInside[i] = e.Phase != TriggerPhase.Leave;
                        enters += e.Phase == TriggerPhase.Enter ? 1 : 0;
                        leaves += e.Phase == TriggerPhase.Leave ? 1 : 0;
                    }
                }

                // Bottom of the 0.4 m rider against the top of the 0.2 m arm.
                riderGap[i] = rider.Position.Y - 0.2f - (ArmPose(i).Y + 0.1f);
            }
        }

        // The first turn builds the moving shapes' transforms once and lets the library's pools grow.
        Turn();
        enters = 0;
        leaves = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Turn();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal((2, 2), (enters, leaves));
        Assert.True(ballInside[TURN_STEPS / 4] && ballInside[TURN_STEPS * 3 / 4], "the bar did not cover the ball lying along z");
        Assert.False(ballInside[0] || ballInside[TURN_STEPS / 2], "the bar covered the ball lying along x");
        // It rose and sank 0.6 m with the arm, resting on it all the way down (a contact left at an old height
        // would hold it up as the arm sinks); a surface moved by pose, not by velocity, pushes up only through
        // the contact's push-out, so the rising arm sinks in a little.
        Assert.True(riderGap.Max() < 0.01f, $"the rider floated {riderGap.Max()} m above the arm");
        Assert.True(riderGap.Min() > -0.05f, $"the rider sank {-riderGap.Min()} m into the arm");
        Assert.InRange(rider.Position.X, -3.05f, -2.95f);
    }

    [Fact]
    public void Shapes_Moved_On_A_Dynamic_Body_Give_The_Mass_Distribution_Of_Shapes_Added_There()
    {
        using var t = new PhysicsTestWorld(withGround: false);
        var pose = new Vector3(0.2f, 1.5f, -0.5f);
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0f, 1f)), 0.7f);
        PhysicsBody moved = t.World.CreateBody(BodyKind.Dynamic, Vector3.Zero);
        moved.Mass = 4f;
        moved.AddShape(ShapeGeometry.Sphere(0.5f));
        PhysicsShape block = moved.AddShape(ShapeGeometry.Box(new Vector3(1f, 0.2f, 0.4f)), localPosition: new Vector3(-1f, 0f, 0f));
        PhysicsShape sensor = moved.AddShape(ShapeGeometry.Sphere(2f), isTrigger: true);
        for (int i = 1; i <= 10; i++)
        {
            block.SetLocalPose(pose * i / 10f, Quaternion.Slerp(Quaternion.Identity, tilt, i / 10f));
            sensor.SetLocalPose(new Vector3(i, 0f, 0f), Quaternion.Identity);
            t.World.Step(PhysicsTestWorld.DT);
        }

        PhysicsBody built = t.World.CreateBody(BodyKind.Dynamic, new Vector3(20f, 0f, 0f));
        built.Mass = 4f;
        built.AddShape(ShapeGeometry.Sphere(0.5f));
        built.AddShape(ShapeGeometry.Box(new Vector3(1f, 0.2f, 0.4f)), localPosition: pose, localRotation: tilt);

        JSymmetricMatrix a = moved.Jitter!.InverseInertia;
        JSymmetricMatrix b = built.Jitter!.InverseInertia;
        float[] got = [a.M11, a.M12, a.M13, a.M22, a.M23, a.M33];
        float[] want = [b.M11, b.M12, b.M13, b.M22, b.M23, b.M33];
        for (int i = 0; i < got.Length; i++)
        {
            Assert.True(MathF.Abs(got[i] - want[i]) < 1e-4f * MathF.Max(1f, MathF.Abs(want[i])), $"inverse inertia [{i}]: {got[i]} vs {want[i]}");
        }

        Assert.Equal(built.Jitter.Mass, moved.Jitter.Mass, 1e-5f);
    }

    private static Vector3 ArmPose(int step) => new(-3f, 1f + 0.3f * MathF.Sin(step * MathF.Tau / TURN_STEPS), 0f);
}
