/*
 * Watches IdleWander birds frame by frame to check that they keep to their circle, turn gradually,
 * repeat themselves for a given seed, keep the animator in step and stop when disabled.
 * CreateEngine fixes the seed and the frame time, and AddWanderer places the bird before adding
 * the component and setting its radius. The bounds are tested after every frame, since a single
 * look at the end would miss a brief jump.
 */
using System.Numerics;
using Peckish.Gameplay;
using Perch.Animation;
using Perch.Core;

namespace Peckish.Tests.Gameplay;

public class IdleWanderTests
{
    /// <summary>
    /// At this length 3000 frames are 60 seconds of play and 1500 are 30.
    /// </summary>
    private const double FRAME_SECONDS = 0.02;

    /// <summary>
    /// Has a single state without transitions and a clip that holds still, so the animator only
    /// stores the two flags the tests read and set.
    /// </summary>
    private const string CONTROLLER = """
        {
          "parameters": { "Walk": false, "Peck": false },
          "clips": [ { "name": "Still", "curves": [ { "path": "", "property": "positionY", "keys": [ { "time": 0, "value": 0 } ] } ] } ],
          "states": [ { "name": "Idle", "clip": "Still" } ]
        }
        """;

    [Theory]
    [InlineData(1, 0.8f)]
    [InlineData(7, 0.5f)]
    [InlineData(42, 1.5f)]
    public void Wanderer_Stays_In_Its_Circle_Turns_Smoothly_And_Both_Walks_And_Pecks(int seed, float radius)
    {
        Engine engine = CreateEngine(seed);
        IdleWander wander = AddWanderer(engine, new Vector3(2f, 0f, -1f), radius);
        // The starting position is taken as the centre of the circle for all later distances.
        Vector3 start = wander.Transform.Position;
        // The most the bird may turn in one frame, in radians. A speed of 180 degrees per second,
        // for instance, would allow 3.6 degrees, or about 0.063.
        float maxTurnPerFrame = wander.TurnDegreesPerSecond * (float)FRAME_SECONDS * (MathF.PI / 180f);
        Vector3 lastForward = wander.Transform.Forward;
        float farthest = 0f;

        // A minute of play, checked frame by frame.
        for (int frame = 0; frame < 3000; frame++)
        {
            engine.RunFrames(1);
            Vector3 position = wander.Transform.Position;
            // Measures along the ground only; height has its own check below.
            float fromCenter = new Vector2(position.X - start.X, position.Z - start.Z).Length();
            Assert.True(fromCenter <= radius + 1e-4f, "frame " + frame + ": " + fromCenter + " from the centre");
            Assert.Equal(0f, position.Y, 5);
            farthest = MathF.Max(farthest, fromCenter);

            Vector3 forward = wander.Transform.Forward;
            // Rounding can push the dot product of two unit vectors slightly above 1, where Acos
            // returns NaN and the check below would fail for a bird that had not turned. Acos is
            // also very sensitive near 1: an error of 1e-7 there already makes about 0.00045
            // radians, hence the wider tolerance.
            float turned = MathF.Acos(Math.Clamp(Vector3.Dot(forward, lastForward), -1f, 1f));
            Assert.True(turned <= maxTurnPerFrame + 1e-3f, "frame " + frame + ": turned " + turned + " radians at once");
            Assert.Equal(0f, forward.Y, 4);
            lastForward = forward;
        }

        // A bird that stood still would pass all the checks in the loop, so these three require
        // that it really pecked, walked and strayed.
        Assert.True(wander.PeckCount >= 5, "pecked " + wander.PeckCount + " times");
        Assert.True(wander.WalkCount >= 3, "walked " + wander.WalkCount + " times");
        Assert.True(farthest > radius * 0.3f, "it never strayed from its starting place");
    }

    [Fact]
    public void Same_Seed_Wanders_The_Same_Way_And_Another_Seed_Differently()
    {
        // Builds a new engine on each call, so nothing carries over between runs and the seed is
        // the only difference.
        Vector3 Run(int seed)
        {
            Engine engine = CreateEngine(seed);
            IdleWander wander = AddWanderer(engine, Vector3.Zero, 1f);
            engine.RunFrames(1500);
            return wander.Transform.Position;
        }

        // Compares exactly, without a tolerance: the same seed must lead to the same arithmetic in
        // every frame.
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void Wanderer_Keeps_Its_Animator_Parameters_In_Step_And_Allocates_Nothing_Per_Frame()
    {
        Engine engine = CreateEngine(11);
        var wanderers = new IdleWander[3];
        var animators = new Animator[3];
        for (int i = 0; i < wanderers.Length; i++)
        {
            wanderers[i] = AddWanderer(engine, new Vector3(i * 3f, 0f, 0f), 1f, withAnimator: true);
            animators[i] = wanderers[i].Animator!;
        }

        bool sawWalk = false;
        bool sawPeck = false;
        for (int frame = 0; frame < 1500; frame++)
        {
            engine.RunFrames(1);
            for (int i = 0; i < wanderers.Length; i++)
            {
                // Read after each frame, so the flag must change in the same frame as the bird's
                // own state.
                Assert.Equal(wanderers[i].IsWalking, animators[i].GetBool("Walk"));
                Assert.Equal(wanderers[i].IsPecking, animators[i].GetBool("Peck"));
                sawWalk |= wanderers[i].IsWalking;
                sawPeck |= wanderers[i].IsPecking;
            }
        }

        // Makes sure the comparisons above were not merely false against false. The 1500 frames
        // also serve as a warm-up before allocations are measured.
        Assert.True(sawWalk && sawPeck, "walk seen: " + sawWalk + ", peck seen: " + sawPeck);
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(100);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Wanderer_Stops_Walking_And_Pecking_When_Disabled()
    {
        Engine engine = CreateEngine(5);
        IdleWander wander = AddWanderer(engine, Vector3.Zero, 1f, withAnimator: true);
        Animator animator = wander.Animator!;
        engine.RunFrames(1);
        // Both flags are forced on, whatever the bird was doing, so finding them off later shows
        // that disabling clears them.
        animator.SetBool("Walk", true);
        animator.SetBool("Peck", true);

        wander.Enabled = false;
        // Taken right after disabling, so any movement in the following 200 frames would show.
        Vector3 stopped = wander.Transform.Position;
        engine.RunFrames(200);

        Assert.False(animator.GetBool("Walk"));
        Assert.False(animator.GetBool("Peck"));
        Assert.Equal(stopped, wander.Transform.Position);
    }

    private static Engine CreateEngine(int seed)
    {
        var engine = new Engine(new EngineOptions { Device = new HeadlessDevice(FRAME_SECONDS), Seed = seed, LogSinks = [] });
        engine.Scenes.CreateScene("Test");
        return engine;
    }

    /// <summary>
    /// Without an animator the bird still wanders, which the tests of movement rely on. When one is
    /// wanted, it gets its controller before the wanderer is given it.
    /// </summary>
    private static IdleWander AddWanderer(Engine engine, Vector3 position, float radius, bool withAnimator = false)
    {
        SceneObject bird = engine.CreateObject("Bird");
        bird.Transform.Position = position;
        IdleWander wander = bird.AddComponent<IdleWander>();
        wander.Radius = radius;
        if (withAnimator)
        {
            Animator animator = bird.AddComponent<Animator>();
            animator.Controller = AnimatorController.Parse(CONTROLLER);
            wander.Animator = animator;
        }

        return wander;
    }
}
