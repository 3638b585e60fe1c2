/*
 * Plays the levels that carry a teaching hint and checks when the hint disappears. The tests start
 * a scene, let it settle and then look up the single LevelHint, whose active flag is the result
 * under test. One test reaches the goal by steering with held keys, one applies damage directly
 * through Stats, and one only lets time pass. Nearest picks the goal and Steer turns the remaining
 * offset into keys before each tick.
 */
using System.Numerics;
using Peckish.Framework;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Input;
using Perch.UI;

namespace Peckish.Tests.Gameplay;

/// <summary>The teaching hints of the first levels, played through the real keys.</summary>
public sealed class LevelHintTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own game
    /// and Dispose ends it.
    /// </summary>
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    public enum Goal
    {
        Food,
        WakeRing,
    }

    [Theory]
    [InlineData(5, "Walk into food to peck it", Goal.Food)]
    [InlineData(8, "Step into a red ring and its guard wakes up", Goal.WakeRing)]
    public void A_Hint_Stays_While_The_Player_Waits_And_Goes_Once_It_Is_Done(int buildIndex, string text, Goal goal)
    {
        // Scene indices run three ahead of level numbers, as in LevelPlay: 5 is level 2 and 8 is
        // level 5.
        _game.Start(startScene: buildIndex);
        _game.TickUntilSettled();
        LevelHint hint = _game.Engine.FindFirst<LevelHint>()!;
        Assert.Equal(text, hint.GetComponent<Text>()!.Value);

        // Standing still for a few seconds teaches nothing.
        _game.Tick(180);
        Assert.True(hint.SceneObject.ActiveSelf);

        Transform player = Services.Level.Player!.Transform;
        // Food and rivals get pushed about, so the walk aims at where the goal is now.
        Transform goalObject = goal switch
        {
            Goal.Food => Nearest<Food>(player.Position),
            _ => _game.Engine.FindFirst<RaiusEnemyTrigger>()!.Transform,
        };
        Vector3 target() => goalObject.Position;

        int frames = 0;
        // The count rises only while the hint is up, because && stops at the first false operand.
        // A hint that goes after 300 ticks leaves frames at 300; one that never goes leaves it at
        // 901.
        while (hint.SceneObject.ActiveSelf && frames++ < 900)
        {
            Steer(target() - player.Position);
            _game.Tick();
        }

        Assert.False(hint.SceneObject.ActiveSelf, "the hint is still up after walking to its goal for " + frames + " frames");
        Assert.True(frames < 900);
    }

    [Fact]
    public void The_Rival_Hint_Outlasts_The_Rivals_Own_Hits_And_Goes_On_The_First_Hit_It_Takes()
    {
        _game.Start(startScene: 7);
        _game.TickUntilSettled();
        LevelHint hint = _game.Engine.FindFirst<LevelHint>()!;
        Assert.Equal("Peck the rival pigeon to beat it", hint.GetComponent<Text>()!.Value);
        Stats player = Services.Level.Player!.GetComponent<Stats>()!;
        Stats rival = _game.Engine.FindFirst<EnemyAI>()!.stats!;

        player.Damage(rival.attack);
        _game.Tick(30);
        Assert.True(hint.SceneObject.ActiveSelf);

        // What a strike of the player's neck does to a rival.
        rival.Damage(player.attack);
        _game.Tick();
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_Hint_Goes_After_Its_Longest_Time_Even_If_Never_Learnt()
    {
        _game.Start(startScene: 5);
        _game.TickUntilSettled();
        LevelHint hint = _game.Engine.FindFirst<LevelHint>()!;
        Assert.Equal(20f, hint.maxSeconds);

        // The two waits bracket the 20 second limit at 60 frames a second: the hint must be up
        // after 1140 frames and gone after 1260.
        _game.Tick(19 * 60);
        Assert.True(hint.SceneObject.ActiveSelf);
        _game.Tick(2 * 60);
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    private Transform Nearest<T>(Vector3 from)
        where T : Component
    {
        // Squared distance sorts in the same order as distance and saves a root. First throws when
        // the scene holds no T, which fails the test at once.
        var all = new List<T>();
        _game.Engine.FindAll(all);
        return all.Select(c => c.Transform).OrderBy(t => Vector3.DistanceSquared(t.Position, from)).First();
    }

    // Holds the keys that point the pigeon at the target, as a keyboard player would.
    private void Steer(Vector3 towards)
    {
        // Within this dead zone neither key of a pair is held, so the pigeon does not jitter about
        // the goal. An X offset of 0.1 releases both D and A; 0.5 holds D and releases A. Height
        // is ignored.
        const float CLOSE_ENOUGH = 0.2f;
        _game.Input.SetKey(Key.D, towards.X > CLOSE_ENOUGH);
        _game.Input.SetKey(Key.A, towards.X < -CLOSE_ENOUGH);
        _game.Input.SetKey(Key.W, towards.Z > CLOSE_ENOUGH);
        _game.Input.SetKey(Key.S, towards.Z < -CLOSE_ENOUGH);
    }
}
