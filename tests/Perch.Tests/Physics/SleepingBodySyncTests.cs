using System.Numerics;
using Perch.Core;
using Perch.Physics;

namespace Perch.Tests.Physics;

// After a step only awake bodies are read back into their transforms; these hold that a sleeping body still
// hears about code that moves it, and that one woken by a hit or a push is read back (and its triggers follow).
public sealed class SleepingBodySyncTests
{
    // A resting box sleeps after about a second below the sleep speed; a little more for the landing.
    private const int FRAMES_TO_SLEEP = 120;
    private const int POST_LAYER = 3;
    private const int REACH_LAYER = 4;

    public static TheoryData<string, Vector3> Moves => new()
    {
        { "carried a short way", new Vector3(0.3f, 0.5f, 0.2f) },
        { "teleported far", new Vector3(8f, 0.5f, -6f) },
    };

    [Fact]
    public void Sleeping_Body_That_Is_Hit_Wakes_And_Its_Transform_Follows_It()
    {
        using var scene = new PhysicsScene();
        SceneObject food = scene.Box("Food", new Vector3(0f, 0.5f, 0f));
        Rigidbody body = PhysicsScene.Body(food);
        scene.Frames(FRAMES_TO_SLEEP);
        Assert.True(body.IsSleeping, "the food never fell asleep");
        Vector3 rest = food.Transform.Position;

        SceneObject ball = scene.Ball("Ball", new Vector3(-3f, 0.5f, 0f));
        PhysicsScene.Body(ball).Velocity = new Vector3(8f, 0f, 0f);
        scene.Frames(20);

        Assert.True(food.Transform.Position.X > rest.X + 0.05f, $"the hit food's transform stayed at {food.Transform.Position}");
        Assert.Equal(body.Body!.Position, food.Transform.Position);
        Assert.Equal(body.Body.Rotation, food.Transform.Rotation);
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void Sleeping_Body_Moved_By_Code_Is_Pushed_To_Its_New_Place(string move, Vector3 target)
    {
        using var scene = new PhysicsScene();
        SceneObject food = scene.Box("Food", new Vector3(0f, 0.5f, 0f));
        Rigidbody body = PhysicsScene.Body(food);
        scene.Frames(FRAMES_TO_SLEEP);
        Assert.True(body.IsSleeping, "the food never fell asleep");

        food.Transform.Position = target;
        scene.Frames(1);

        Assert.True(Vector3.Distance(target, body.Body!.Position) < 0.02f, $"{move}: the body is at {body.Body.Position}");
        Assert.True(Vector3.Distance(target, food.Transform.Position) < 0.02f, $"{move}: the transform is at {food.Transform.Position}");
    }

    [Fact]
    public void Woken_Body_Carries_Its_Trigger_Into_And_Out_Of_What_It_Passes()
    {
        using var scene = new PhysicsScene();
        SceneObject walker = scene.Box("Walker", new Vector3(0f, 0.5f, 0f));
        Rigidbody body = PhysicsScene.Body(walker);
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        SceneObject reach = scene.Ball("Reach", new Vector3(0f, 0.5f, 0f), radius: 0.4f, trigger: true);
        reach.Transform.SetParent(walker.Transform);
        scene.Record(reach);

        // A solid post the walker's trigger reports but its own box passes through; the trigger ignores the ground.
        SceneObject post = scene.Box("Post", new Vector3(3f, 0.5f, 0f), new Vector3(0.4f, 1f, 0.4f));
        post.Layer = POST_LAYER;
        reach.Layer = REACH_LAYER;
        scene.Physics.SetLayerCollision(0, POST_LAYER, false);
        scene.Physics.SetLayerCollision(REACH_LAYER, 0, false);
        scene.Frames(FRAMES_TO_SLEEP);
        Assert.True(body.IsSleeping, "the walker never fell asleep");
        Assert.Empty(scene.Trace);

        var phases = new List<string>();
        for (int frame = 0; frame < 120; frame++)
        {
            body.Velocity = new Vector3(3f, body.Velocity.Y, 0f);
            string trace = scene.FrameTrace();
            if (trace.Length > 0 && (phases.Count == 0 || phases[^1] != trace))
            {
                phases.Add(trace);
            }
        }

        Assert.Equal(["Reach Enter Post", "Reach Stay Post", "Reach Leave Post"], phases);
    }
}
