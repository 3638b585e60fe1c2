/*
 * Checks how writing velocities affects sleep, working on the physics world directly without scene
 * objects. Bodies are stepped until they fall asleep, then written to or hit. Writes that only
 * trim a drift or repeat a zero must not keep or make a body awake, while a real speed or a
 * collision must wake it.
 */
using System.Numerics;
using Perch.Physics;

namespace Perch.Tests.Physics;

public sealed class SleepTests
{
    // The library lets a body sleep after a second below its sleep speed; a little more for the landing.
    private const int STEPS_TO_SLEEP = 90;

    public static TheoryData<string> Trims => new() { "velocity", "angular velocity" };

    [Theory]
    [MemberData(nameof(Trims))]
    public void Body_Whose_Drift_Code_Trims_Every_Step_Falls_Asleep_And_Wakes_When_Hit(string trim)
    {
        using var world = new PhysicsTestWorld();
        PhysicsBody food = world.Box(BodyKind.Dynamic, new Vector3(0f, 0.5f, 0f));
        food.Constraints = RigidbodyConstraints.FreezeRotation;
        food.Velocity = new Vector3(0.4f, 0f, 0.2f);

        int asleepAt = -1;
        for (int step = 0; step < STEPS_TO_SLEEP && asleepAt < 0; step++)
        {
            // As game code holding food in place does: whatever the last step left, set it again, trimmed.
            if (trim == "velocity")
            {
                Vector3 v = food.Velocity;
                // The vertical speed is kept so that only the sideways drift is trimmed and
                // falling and landing stay with the physics.
                food.Velocity = new Vector3(0f, v.Y, 0f);
            }
            else
            {
                food.AngularVelocity = Vector3.Zero;
            }

            world.World.Step(PhysicsTestWorld.DT);
            asleepAt = food.IsSleeping ? step : -1;
        }

        // If the loop ends without sleep, asleepAt is still -1 and falls below the range.
        Assert.InRange(asleepAt, 0, STEPS_TO_SLEEP);
        Vector3 rest = food.Position;

        PhysicsBody ball = world.Sphere(BodyKind.Dynamic, new Vector3(-2f, 0.5f, 0f));
        ball.Velocity = new Vector3(6f, 0f, 0f);
        world.Steps(30);

        Assert.False(food.IsSleeping);
        Assert.True(food.Position.X > rest.X + 0.05f, $"the hit food stayed at {food.Position}");
    }

    [Fact]
    public void Sleeping_Body_Given_A_Speed_Wakes_And_Moves()
    {
        using var world = new PhysicsTestWorld();
        PhysicsBody box = world.Box(BodyKind.Dynamic, new Vector3(0f, 0.5f, 0f));
        world.Steps(STEPS_TO_SLEEP);
        Assert.True(box.IsSleeping);

        // At 3 m/s upwards the box must leave its resting height of 0.5 and pass 0.7 within five
        // steps.
        box.Velocity = new Vector3(0f, 3f, 0f);
        world.Steps(5);

        Assert.False(box.IsSleeping);
        Assert.True(box.Position.Y > 0.7f, $"the box stayed at {box.Position}");
    }

    [Fact]
    public void Setting_A_Sleeping_Body_Still_Leaves_It_Asleep()
    {
        using var world = new PhysicsTestWorld();
        PhysicsBody box = world.Box(BodyKind.Dynamic, new Vector3(0f, 0.5f, 0f));
        world.Steps(STEPS_TO_SLEEP);
        Assert.True(box.IsSleeping);

        box.Velocity = Vector3.Zero;
        box.AngularVelocity = Vector3.Zero;
        // The step gives a wrongly triggered wake the chance to show before the last check.
        world.Steps(1);

        Assert.True(box.IsSleeping);
    }
}
