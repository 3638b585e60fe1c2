/*
 * Watches the pigeons that wander behind the title screen. StartOnTitle starts the game and ticks
 * until an IdleWander exists, since the title's birds may not be there at once. One test follows
 * them for 2400 frames and checks that they have no gameplay parts, keep to their patch and really
 * walk and peck; the other proves that frames with pecking in them allocate no memory on the
 * test's thread.
 */
using System.Numerics;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Physics;

namespace Peckish.Tests.Content;

public sealed class TitlePigeonsTests : IDisposable
{
    // Radius of the paved plaza in the title scene (a unit cylinder scaled 6), less half a pigeon's width.
    private const float PLAZA_ROOM = 2.7f;

    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Title_Pigeons_Are_Visual_Only_Stay_On_Their_Patch_Of_The_Plaza_And_Peck_The_Ground()
    {
        List<IdleWander> pigeons = StartOnTitle();
        Assert.InRange(pigeons.Count, 2, 3);
        Transform spot = _game.Engine.FindObject("PigeonSpot")!.Transform;
        foreach (IdleWander pigeon in pigeons)
        {
            Assert.Null(pigeon.GetComponentInChildren<Collider>(true));
            Assert.Null(pigeon.GetComponentInChildren<Rigidbody>(true));
            Assert.Null(pigeon.GetComponentInChildren<Stats>(true));
            Assert.Null(pigeon.GetComponentInChildren<PlayerController>(true));
            Assert.Null(pigeon.GetComponentInChildren<TriggerCheck>(true));
        }

        var lowestHead = new float[pigeons.Count];
        // Starting from the largest float makes the first measured height the minimum.
        Array.Fill(lowestHead, float.MaxValue);

        // Forty seconds behind the title screen.
        for (int frame = 0; frame < 2400; frame++)
        {
            _game.Tick();
            for (int i = 0; i < pigeons.Count; i++)
            {
                Transform pigeon = pigeons[i].Transform;
                Vector3 fromCenter = pigeon.Position - pigeons[i].Center;
                // Only X and Z count, so height does not matter; the 1e-4 absorbs rounding when a
                // pigeon stands right at the edge.
                Assert.True(new Vector2(fromCenter.X, fromCenter.Z).Length() <= pigeons[i].Radius + 1e-4f, pigeon.SceneObject.Name + " left its patch");
                Vector3 fromSpot = pigeon.Position - spot.Position;
                Assert.True(new Vector2(fromSpot.X, fromSpot.Z).Length() <= PLAZA_ROOM, pigeon.SceneObject.Name + " left the plaza");

                // The head's height over the pigeon's feet; it stands about 1.0 up.
                float head = pigeon.Find("Model/Head")!.Position.Y - pigeon.Position.Y;
                lowestHead[i] = MathF.Min(lowestHead[i], head);
            }
        }

        for (int i = 0; i < pigeons.Count; i++)
        {
            Assert.True(pigeons[i].PeckCount >= 3, pigeons[i].Name + " pecked " + pigeons[i].PeckCount + " times");
            Assert.True(pigeons[i].WalkCount >= 1, pigeons[i].Name + " never walked");
            // A drop from about 1.0 to below 0.35 shows that the peck really lowers the model's
            // head, which PeckCount alone cannot.
            Assert.True(lowestHead[i] < 0.35f, pigeons[i].Name + "'s head got no lower than " + lowestHead[i]);
        }

        Assert.Empty(_game.Log.Entries.Where(e => e.Level >= LogLevel.Warning && !e.Message.StartsWith("AUDIO", StringComparison.Ordinal)).Select(e => e.Message));
    }

    [Fact]
    public void Title_Scene_With_Its_Pigeons_Allocates_Nothing_Per_Frame()
    {
        List<IdleWander> pigeons = StartOnTitle();
        // Ten seconds of frames come first, so that one-time allocations are over before
        // measuring.
        _game.Tick(600);
        int pecks = 0;
        foreach (IdleWander pigeon in pigeons)
        {
            // Counts before are subtracted here and counts after are added below, leaving the
            // pecks in between: 2 and 3 before, 3 and 3 after give -5 + 6 = 1.
            pecks -= pigeon.PeckCount;
        }

        // Long enough for the wandering pigeons to peck at least once, whenever the title came in.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _game.Tick(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        foreach (IdleWander pigeon in pigeons)
        {
            pecks += pigeon.PeckCount;
        }

        // Without a peck, zero bytes would say nothing about the cost of pecking.
        Assert.True(pecks > 0, "no pigeon pecked during the measured frames");
        Assert.Equal(0L, allocated);
    }

    private List<IdleWander> StartOnTitle()
    {
        _game.Start();
        _game.TickUntil(() => _game.Engine.FindFirst<IdleWander>() is not null);
        var pigeons = new List<IdleWander>();
        _game.Engine.FindAll(pigeons);
        return pigeons;
    }
}
