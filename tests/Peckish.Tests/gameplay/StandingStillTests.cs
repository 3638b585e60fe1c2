/*
 * Plays levels 1 to 4 through LevelPlay and checks that a pigeon which stops at food or a rival
 * finishes what it began. A test finds its goal by position or type, walks with keys or a drag,
 * lets go, and then ticks until the goal is dead or the frame limit runs out. Pecks are counted
 * from the log. The tests also expect the stall detector, which LevelPlay feeds after each frame,
 * to have recorded nothing.
 */
using System.Numerics;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Input;

namespace Peckish.Tests.Gameplay;

/// <summary>
/// A player who walks up to food or a rival and lets go, as a person with a mouse does: whatever the beak
/// touched is eaten, and a fight goes on until one pigeon dies or they part. Played on the real levels
/// through held keys and touch drags.
/// </summary>
public class StandingStillTests
{
    // Long enough for a whole bread (four pecks of about 0.6 s) several times over.
    private const int STAND_FRAMES = 20 * 60;

    /// <summary>
    /// Used to look the bread up: FoodNear returns the food closest to this point, so a small shift
    /// in the level does not break the tests.
    /// </summary>
    private static readonly Vector3 s_firstBreadOfLevel1 = new(0f, 0.15f, -2.6f);

    /// <summary>
    /// Gives 51 walks, from 10 to 110 frames in steps of 2, so that the stop falls before, at and
    /// beyond the bread.
    /// </summary>
    public static TheoryData<int> WalkLengths()
    {
        var rows = new TheoryData<int>();
        for (int k = 10; k <= 110; k += 2)
        {
            rows.Add(k);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(WalkLengths))]
    public void Level_1_Holding_W_And_Letting_Go_Eats_The_Bread_The_Beak_Touched(int frames)
    {
        using var play = new LevelPlay(1);
        Food bread = play.FoodNear(s_firstBreadOfLevel1);
        play.Tick(30);
        bool touched = play.WhileTouching(bread, () => play.HoldKey(Key.W, frames));
        // The |= operator evaluates its right side even when touched is already true, so the
        // standing phase runs in both cases. Using || here would skip it and leave the bread
        // uneaten.
        touched |= play.WhileTouching(bread, () => play.TickWhile(() => bread.IsAlive(), STAND_FRAMES));

        // The outcome is judged by whether the beak really met the bread, not by the length of the
        // walk. A miss is accepted only for walks under 22 frames, so the test cannot pass by
        // never arriving.
        if (touched)
        {
            Assert.False(bread.IsAlive(), "the beak touched the bread and it was left whole after " + frames + " frames of W");
            Assert.Equal(3, play.Pecks);
        }
        else
        {
            // Too short a walk to reach it: nothing to eat and no peck either.
            Assert.True(frames < 22, frames + " frames of W never reached the bread");
            Assert.Equal(0, play.Pecks);
        }

        Assert.Equal([], play.Watch.Stalls);
    }

    /// <summary>
    /// Gives 20 walks, from 95 to 190 frames in steps of 5. Even the shortest must reach the pizza,
    /// so unlike the level 1 test there is no branch for a miss.
    /// </summary>
    public static TheoryData<int> LongerWalks()
    {
        var rows = new TheoryData<int>();
        for (int k = 95; k <= 190; k += 5)
        {
            rows.Add(k);
        }

        return rows;
    }

    // The pizza of level 3 lies straight ahead of the start: five pecks take it through its three stages.
    [Theory]
    [MemberData(nameof(LongerWalks))]
    public void Level_3_Holding_W_And_Letting_Go_Eats_The_Pizza_Through_Its_Stages(int frames)
    {
        using var play = new LevelPlay(3);
        Food pizza = play.FoodNear(new Vector3(0f, 0.05f, -2f));
        play.Tick(30);
        // Contact is sampled after each frame of both the walk and the stand, since the pigeon may
        // drift onto the food after the key is released.
        bool touched = play.WhileTouching(pizza, () => play.HoldKey(Key.W, frames));
        touched |= play.WhileTouching(pizza, () => play.TickWhile(() => pizza.IsAlive(), STAND_FRAMES));

        Assert.True(touched, frames + " frames of W never reached the pizza");
        Assert.False(pizza.IsAlive(), "the beak touched the pizza and it was left " + pizza.health + " pecks from gone after " + frames + " frames of W");
        Assert.Equal(5, play.Pecks);
        Assert.Equal([], play.Watch.Stalls);
    }

    [Theory]
    [InlineData(80)]
    [InlineData(90)]
    [InlineData(100)]
    [InlineData(110)]
    [InlineData(120)]
    [InlineData(130)]
    public void Level_1_Touch_Drag_Lifted_Eats_The_Bread_The_Beak_Touched(int frames)
    {
        using var play = new LevelPlay(1);
        Food bread = play.FoodNear(s_firstBreadOfLevel1);
        play.Tick(30);
        // The drag goes 90 pixels up the screen. Drag spends 6 frames on the press and the move,
        // so a count of 80 holds the finger at the full offset for 74 more.
        bool touched = play.WhileTouching(bread, () => play.Drag(new Vector2(0f, 90f), frames));
        touched |= play.WhileTouching(bread, () => play.TickWhile(() => bread.IsAlive(), STAND_FRAMES));

        Assert.True(touched, "the drag did not bring the beak to the bread");
        Assert.False(bread.IsAlive(), "the bread was left whole after a drag of " + frames + " frames");
        Assert.Equal(3, play.Pecks);
        Assert.Equal([], play.Watch.Stalls);
    }

    [Theory]
    [InlineData(24, 0)]
    [InlineData(24, 10)]
    [InlineData(24, 20)]
    [InlineData(24, 30)]
    [InlineData(40, 0)]
    [InlineData(60, 0)]
    [InlineData(60, 20)]
    public void Level_1_Two_Breads_At_The_Beak_One_Walked_Away_The_Other_Is_Still_Eaten(int walkFrames, int standFrames)
    {
        using var play = new LevelPlay(1);
        Food left = play.FoodNear(s_firstBreadOfLevel1);
        // Both breads are looked up before either is moved; moving the left one first could change
        // which food is nearest to the second point.
        Food right = play.FoodNear(new Vector3(1.6f, 0.15f, -1.0f));
        // The breads end up 0.64 apart, one on each side of the line the pigeon walks, so the head
        // can overlap both at once.
        left.Transform.Position = s_firstBreadOfLevel1 + new Vector3(-0.32f, 0f, 0f);
        right.Transform.Position = s_firstBreadOfLevel1 + new Vector3(0.32f, 0f, 0f);
        play.Tick(30);

        play.HoldKey(Key.W, walkFrames);
        play.Tick(standFrames);
        // Checks the setup: the case means something only if both breads are at the beak before
        // the side step.
        Assert.True(play.IsTouching(left) && play.IsTouching(right), "both breads should be at the beak");

        // Steps to the left until the right bread has left the head; the left one stays at the beak.
        play.Input.SetKey(Key.A, true);
        // Stops on the first frame the right bread is clear, because a longer step could carry the
        // head off the left one too. The limit of 40 frames ends the loop if it never clears.
        play.TickWhile(() => play.IsTouching(right), 40);
        play.Input.SetKey(Key.A, false);
        Assert.False(play.IsTouching(right), "the right bread should have left the head");
        Assert.True(play.IsTouching(left), "the left bread should still be at the beak");
        play.TickWhile(() => left.IsAlive(), STAND_FRAMES);

        Assert.False(left.IsAlive(), "the bread left at the beak was not eaten");
        Assert.Equal([], play.Watch.Stalls);
    }

    [Theory]
    [InlineData(1, 130)]
    [InlineData(1, 160)]
    [InlineData(1, 190)]
    // Level 3's pizza lies flat ahead: a pigeon used to climb over it and leave it behind.
    [InlineData(3, 200)]
    [InlineData(3, 230)]
    [InlineData(3, 260)]
    public void Walking_On_Over_The_Food_Ahead_Eats_It_Or_Coming_Back_Does(int level, int frames)
    {
        using var play = new LevelPlay(level);
        // The same start point lookup serves both levels: the first bread on level 1, the pizza on
        // level 3.
        Food food = play.FoodNear(level == 1 ? s_firstBreadOfLevel1 : new Vector3(0f, 0.05f, -2f));
        play.Tick(30);

        play.HoldKey(Key.W, frames);
        play.TickWhile(() => food.IsAlive(), 5 * 60);
        // Food that survives five seconds of standing was walked past, so the pigeon steps back
        // for 40 frames and gets a second, longer wait. Eating it on either pass counts.
        if (food.IsAlive())
        {
            play.HoldKey(Key.S, 40);
            play.TickWhile(() => food.IsAlive(), STAND_FRAMES);
        }

        Assert.False(food.IsAlive(), "the " + food.Name + " walked over and back to was left " + food.health + " pecks from gone");
        Assert.Equal([], play.Watch.Stalls);
    }

    [Theory]
    [InlineData(-3.5f, -6f)]
    [InlineData(3.8f, -3.5f)]
    [InlineData(-4f, 1f)]
    [InlineData(3.5f, 5.5f)]
    public void Level_2_Walking_Up_To_A_Food_And_Stopping_Eats_It_Through_Every_Stage(float x, float z)
    {
        using var play = new LevelPlay(2);
        // The point only has to be nearer to the wanted food than to the others; it need not match
        // its position exactly.
        Food food = play.FoodNear(new Vector3(x, -0.4f, z));
        play.Tick(30);

        // The steering aims at the food's current position on each frame and releases the keys on
        // arrival, so the pigeon stands still from here on.
        Assert.True(play.WalkUntilTouching(food, 1500), "the walk never reached the " + food.Name);
        play.TickWhile(() => food.IsAlive(), STAND_FRAMES);

        Assert.False(food.IsAlive(), "the " + food.Name + " was left " + food.health + " pecks from gone");
        Assert.Equal([], play.Watch.Stalls);
    }

    [Theory]
    [InlineData(1.15f)]
    [InlineData(1.25f)]
    [InlineData(1.35f)]
    public void Level_4_Standing_Beak_To_Beak_With_The_Rival_Fights_Until_One_Dies(float distance)
    {
        using var play = new LevelPlay(4);
        EnemyAI rival = play.Find<EnemyAI>();
        // Food near the rival could become the neck's closest target and draw it away from the
        // fight, so it is moved off before the walk.
        play.ClearFoodFrom(rival.Transform.Position, 3f);
        play.Tick(30);

        // The distance is measured flat between the two pigeons' origins, not between their beaks.
        Assert.True(play.WalkUntilNear(rival.SceneObject, distance, 1200), "the walk never reached the rival");
        Stats rivalStats = rival.stats!;
        Stats playerStats = play.Player.stats!;
        play.TickWhile(() => rival.IsAlive() && play.Player.IsAlive(), STAND_FRAMES);

        Assert.True(!rival.IsAlive() || !play.Player.IsAlive(),
            "standing " + distance + " away both lived on: rival " + rivalStats.health + ", player " + playerStats.health);
        // The check above accepts either death; this one also requires the death line logged for
        // Grump.
        Assert.Contains("Grump" + Stats.DEATH_LOG_SUFFIX, play.Log.Lines);
        Assert.Equal([], play.Watch.Stalls);
    }

    [Fact]
    public void Level_4_Rival_Striking_While_A_Food_Is_Closer_Is_Struck_Back()
    {
        using var play = new LevelPlay(4);
        EnemyAI rival = play.Find<EnemyAI>();
        play.ClearFoodFrom(rival.Transform.Position, 3f);
        play.Tick(30);
        Assert.True(play.WalkUntilNear(rival.SceneObject, 1.3f, 1200), "the walk never reached the rival");

        // A bread beside the player's head: closer to its neck than the rival, out of reach of the beak.
        PlayerController player = play.Player;
        Food bread = play.FoodNear(new Vector3(-2.5f, 0.15f, 5.5f));
        Vector3 toRival = Vector3.Normalize(rival.Transform.Position - player.Transform.Position);
        Vector3 side = Vector3.Cross(Vector3.UnitY, toRival);
        // With the rival towards +z, side is +x and the bread lands 0.42 ahead and 0.85 to the
        // right. That is about 0.95 from the player, against up to 1.3 for the rival.
        bread.Transform.Position = player.Transform.Position + (toRival * 0.42f) + (side * 0.85f) + new Vector3(0f, 0.15f, 0f);
        play.Tick(2);
        // Confirms the setup: the neck must prefer the bread, or the test would only repeat an
        // ordinary fight.
        Assert.Same(bread.SceneObject, player.trCh!.target);

        // Both values are read after the walk, so hits taken on the way do not count as part of
        // this exchange.
        int rivalHealth = rival.stats!.health;
        int playerHealth = player.stats!.health;
        // Ends when the rival dies or the player has lost 3 health, which gives the rival time to
        // strike and the player time to answer.
        play.TickWhile(() => rival.IsAlive() && player.stats.health > playerHealth - 3, STAND_FRAMES);

        Assert.True(player.stats.health < playerHealth, "the rival never struck");
        Assert.True(!rival.IsAlive() || rival.stats.health < rivalHealth, "the player never struck back");
        Assert.Contains("Grump" + Stats.DEATH_LOG_SUFFIX, play.Log.Lines);
        Assert.Equal([], play.Watch.Stalls);
    }
}
