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
    public void SteadyPlay_AllocatesNothing_PerFrame(int buildIndex)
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
    public void VictoryBurst_InFlight_AllocatesNothing_PerFrame()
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
}
