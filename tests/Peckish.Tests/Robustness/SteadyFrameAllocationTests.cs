using Peckish.Gameplay;

namespace Peckish.Tests.Robustness;

public class SteadyFrameAllocationTests
{
    private const int SETTLE_FRAMES = 120;
    private const int MEASURED_FRAMES = 300;

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    // Level 6: the patroller's head trigger moves on its body whenever its model turns.
    [InlineData(9)]
    // Levels 7 and 8: the ring tracker searches every active object each frame.
    [InlineData(10)]
    [InlineData(11)]
    // The town square: two rivals at once (13), the fountain ring (14), hunters (15, 17), a patrol and a guard (16).
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    // The market: a rival (18), a patrol and a guard (19), the crate ring with two rivals (20), a hunter round a stall row (21),
    // the aisle with two rivals (22), two rivals and a hunter (23).
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    // The seaside: the pier with a rival at its end (24), the boardwalk with a patrol and a guard (25), the donut ring
    // with two rivals (26), a hunter round a row of huts and a rival on the pier (27), the long pier with a hunter (28).
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(26)]
    [InlineData(27)]
    [InlineData(28)]
    // The winter park: a guard by a party pizza (29), the tree ring with a patrol and a guard (30), a hunter round two
    // hedge rows (31), two rivals and a guard by the pond (32), the finale with two rivals, a patrol and a hunter (33).
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    public void Steady_Play_Allocates_Nothing_Per_Frame(int buildIndex)
    {
        using var harness = new GameHarness();
        harness.Start(buildIndex);
        harness.TickUntilSettled();
        harness.Tick(SETTLE_FRAMES);
        Stats player = harness.Engine.FindFirst<PlayerController>()!.GetComponent<Stats>()!;

        // The idle player is never struck down here, so the level stays in play for the whole run.
        player.health = int.MaxValue / 2;
        harness.Tick(SETTLE_FRAMES);

        long before = GC.GetAllocatedBytesForCurrentThread();
        harness.Tick(MEASURED_FRAMES);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Peckish.Framework.Services.Scene.BuildIndex == buildIndex, "the level ended during the run");
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void Victory_Burst_In_Flight_Allocates_Nothing_Per_Frame()
    {
        using var harness = new GameHarness();
        harness.Start(4);
        harness.TickUntilSettled();
        harness.Tick(SETTLE_FRAMES);
        Peckish.UI.RewardUI layer = Peckish.Framework.Services.UI.Reward;
        var food = new List<Food>();
        harness.Engine.FindAll(food);
        food.ForEach(f => f.SceneObject.Destroy());
        harness.TickUntil(() => layer.ActiveCount > 0, maxFrames: 120);

        // The items wait up to 0.6 s and then fly for 0.9 s: the measured frames lie inside the flight.
        harness.Tick(40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        harness.Tick(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(layer.ActiveCount > 0, "the burst ended before the measured frames did");
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void Hunters_Chasing_Round_Obstacles_Allocate_Nothing_Per_Frame()
    {
        using var harness = new GameHarness();
        harness.Start(8);
        harness.TickUntilSettled();
        Stats player = harness.Engine.FindFirst<PlayerController>()!.GetComponent<Stats>()!;
        player.health = int.MaxValue / 2;

        // Two hunters across the park from the player: they bake the level's surface, path round what stands
        // between and re-path every half second while they close in.
        Perch.Scenes.Template template = harness.Engine.Resources.LoadTemplate("content/templates/hunter-pigeon.json")!;
        System.Numerics.Vector3 at = player.Transform.Position;
        System.Numerics.Vector3[] starts = [at + new System.Numerics.Vector3(3f, 0f, 13f), at + new System.Numerics.Vector3(-3f, 0f, 13f)];
        var hunters = new List<HunterAI>();
        foreach (System.Numerics.Vector3 start in starts)
        {
            Perch.Core.SceneObject hunter = harness.Engine.Instantiate(template, start, System.Numerics.Quaternion.Identity);
            HunterAI ai = hunter.GetComponent<HunterAI>()!;
            ai.wakeDistance = 0f;
            hunter.GetComponent<Stats>()!.health = int.MaxValue / 2;
            hunters.Add(ai);
        }

        // The first run of the chase meets everything for the first time (contacts, blends, the bake); the measured
        // run covers the same ground again from the same starts. Both end before a hunter reaches the player (a
        // strike that starts makes its routine, which is not per-frame work).
        const int CHASE_FRAMES = 150;
        harness.Tick(CHASE_FRAMES);
        for (int i = 0; i < hunters.Count; i++)
        {
            hunters[i].Transform.Position = starts[i];
        }

        harness.Tick(2);
        float before = hunters.Sum(h => System.Numerics.Vector3.Distance(h.Transform.Position, player.Transform.Position));
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        harness.Tick(CHASE_FRAMES);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.All(hunters, h => Assert.True(h.IsHunting));
        Assert.All(hunters, h => Assert.True(System.Numerics.Vector3.Distance(h.Transform.Position, player.Transform.Position) > 2f,
            "a hunter reached the player inside the measured frames"));
        Assert.True(Peckish.Framework.Services.Scene.BuildIndex == 8, "the level ended during the run");
        Assert.True(hunters.Sum(h => System.Numerics.Vector3.Distance(h.Transform.Position, player.Transform.Position)) < before - 2f,
            "the hunters were not closing in while measured");
        Assert.Equal(0L, allocated);
    }
}
