/*
 * Walks the player behind a tree and out again and checks that the fade both ways allocates no
 * managed memory on the test's thread. The approach runs before the first byte count, so its
 * closures and first-time work are not charged to the fade.
 */
using Peckish.Framework;
using Peckish.Visuals;
using Perch.Core;
using Perch.Input;

namespace Peckish.Tests.Robustness;

public class FadeAllocationTests
{
    [Fact]
    public void A_Tree_Fading_Out_And_Back_Allocates_Nothing()
    {
        using var harness = new GameHarness();
        harness.Start(4);
        harness.TickUntilSettled();
        OccluderFade tree = harness.Engine.FindObject("Tree1")!.GetComponent<OccluderFade>()!;
        Transform player = Services.Level.Player!.Transform;
        harness.Input.SetKey(Key.D, true);
        harness.TickUntil(() => player.Position.X >= 4.0f, maxFrames: 600);
        harness.Input.SetKey(Key.D, false);
        harness.Input.SetKey(Key.S, true);
        harness.TickUntil(() => player.Position.Z <= -6.0f, maxFrames: 600);

        // Measured: the last steps in behind the crown while it fades, then away again while it comes back.
        long before = GC.GetAllocatedBytesForCurrentThread();
        harness.Tick(30);
        harness.Input.SetKey(Key.S, false);
        // Read into a local and asserted later, so that no assertion runs inside the measured
        // stretch.
        bool wasHiding = tree.IsHiding && tree.Visibility < 1f;
        harness.Input.SetKey(Key.A, true);
        harness.Tick(90);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(wasHiding, "the tree never faded");
        Assert.False(tree.IsHiding);
        // Compared without tolerance: the fade back must reach exactly 1 within the 90 frames, 1.5
        // s at the harness's default rate.
        Assert.Equal(1f, tree.Visibility);
        Assert.Equal(0L, allocated);
    }
}
