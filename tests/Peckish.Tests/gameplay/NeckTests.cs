/*
 * Tests how a pigeon's neck picks a target, strikes it and blends its IK in and out. Most tests
 * build a small GameWorld with food and a pigeon, run a few frames so that the neck finds its
 * target, then move or switch something and read the state of the neck, the food or the log. The
 * attack point and angle rules are pure functions and are tested without a world. The crumbs
 * emitter is set up before the food in the tests that use bread.
 */
using System.Numerics;
using Peckish.Gameplay;
using Perch.Core;

namespace Peckish.Tests.Gameplay;

public class NeckTests
{
    [Fact]
    public void Target_Of_Two_Candidates_At_The_Same_Distance_Stays_The_Earlier_One()
    {
        using var world = new GameWorld();
        world.Emitter("Crumbs", "Crumbs");
        // The two breads mirror each other at x 3 and x -3 with equal height and depth, so their
        // distances tie and only the order of creation can decide.
        Bread first = world.Food<Bread>("First", new Vector3(3f, 0.5f, 0.3f));
        world.Food<Bread>("Second", new Vector3(-3f, 0.5f, 0.3f));
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player", "Food");
        world.Frames(3);

        Assert.Same(first.SceneObject, player.trCh!.target);
    }

    [Fact]
    public void Target_Is_The_Closest_Candidate_And_The_IK_Target_Is_Aimed_At_It_At_Reach()
    {
        using var world = new GameWorld();
        world.Emitter("Crumbs", "Crumbs");
        world.Food<Bread>("Far", new Vector3(0f, 0.5f, 20f));
        Bread near = world.Food<Bread>("Near", new Vector3(8f, 0.5f, 0.3f));
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player", "Food");
        world.Frames(3);

        TriggerCheck neck = player.trCh!;
        Assert.Same(near.SceneObject, neck.target);
        // The near bread lies off along +x, so the aim point moves from the rest point in X alone.
        // It moves by targRadius, not by the full distance of about 8.
        Vector3 rest = neck.IKtarget2!.Transform.Position;
        Vector3 ik = neck.IKtarget!.Transform.Position;
        Assert.Equal(rest.X + neck.targRadius, ik.X, 0.001f);
        Assert.Equal(rest.Z, ik.Z, 0.001f);
    }

    [Fact]
    public void Is_Eating_Turns_False_Once_The_Target_Is_Beyond_Reach()
    {
        using var world = new GameWorld();
        world.Emitter("Crumbs", "Crumbs");
        // The bread starts at 4.4, still within reach, and is later put at 4.9, beyond it, so the
        // limit being tested lies between the two.
        Bread bread = world.Food<Bread>("Bread", new Vector3(0f, 0.5f, 4.4f));
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player", "Food");
        world.Frames(2);
        // Set by hand, because no strike is under way at this distance; the test then sees only
        // whether the neck keeps or clears the flag.
        player.trCh!.isEating = true;

        world.Frames(1);
        Assert.True(player.trCh.isEating);

        bread.Transform.Position = new Vector3(0f, 0.5f, 4.9f);
        bread.GetComponent<Perch.Physics.Rigidbody>()!.IsKinematic = true;
        world.Frames(1);
        Assert.False(player.trCh.isEating);
    }

    [Fact]
    public void Food_In_The_Trigger_Volume_Is_Pecked_Until_It_Is_Gone()
    {
        using var world = new GameWorld();
        world.Emitter("Crumbs", "Crumbs");
        // Health 2 means two pecks finish the bread, and each accepted peck logs one jump line,
        // hence the count of 2 below.
        Bread bread = world.Food<Bread>("Bread", new Vector3(0f, 0.5f, 0.6f), health: 2, stages: 2);
        bread.GetComponent<Perch.Physics.Rigidbody>()!.IsKinematic = true;
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player", "Food");

        world.Frames(200);

        Assert.True(bread.IsDestroyed);
        Assert.Equal(2, world.Log.Lines.Count(l => l.Contains("Bread Jump")));
        Assert.False(player.isEating);
    }

    [Fact]
    public void A_Strike_Cut_Short_By_The_Pigeon_Switched_Off_Does_Not_Stop_Its_Later_Pecks()
    {
        using var world = new GameWorld();
        world.Emitter("Crumbs", "Crumbs");
        Bread bread = world.Food<Bread>("Bread", new Vector3(0f, 0.5f, 0.6f), health: 2, stages: 2);
        bread.GetComponent<Perch.Physics.Rigidbody>()!.IsKinematic = true;
        // A reload of 1 s slows the reach to four steps of 0.25 s, so three frames in the neck is
        // certain to be still on its way.
        bread.reloadTime = 1f;
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player", "Food");
        world.Frames(3);
        Assert.True(player.trCh!.IsStriking);

        // Switched off mid-reach, long before the first bite lands, then back on.
        player.SceneObject.SetActive(false);
        world.Frames(2);
        player.SceneObject.SetActive(true);
        world.Frames(600);

        // Both pecks must land after the break. A striking flag left set by the interrupted strike
        // would block them and leave the bread whole.
        Assert.True(bread.IsDestroyed);
        Assert.Equal(2, world.Log.Lines.Count(l => l.Contains("Bread Jump")));
    }

    [Fact]
    public void Food_Leaving_Mid_Reach_Lands_No_Peck()
    {
        using var world = new GameWorld();
        world.Emitter("Crumbs", "Crumbs");
        Bread bread = world.Food<Bread>("Bread", new Vector3(0f, 0.5f, 0.6f));
        bread.GetComponent<Perch.Physics.Rigidbody>()!.IsKinematic = true;
        bread.reloadTime = 1f;
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player", "Food");
        // Three frames are enough for the contact to start a strike, but not for the slow reach to
        // end in a bite.
        world.Frames(3);
        Assert.True(player.isEating);

        // Out of the trigger volume before the reach (4 steps of 0.25 s) is over.
        bread.Transform.Position = new Vector3(0f, 0.5f, 3f);
        world.Frames(120);

        // The bread was created without a health argument, so 3 is its untouched starting value.
        Assert.Equal(3, bread.health);
        Assert.DoesNotContain("Bread Jump", world.Log.Lines);
        Assert.False(player.isEating);
        Assert.Null(player.trCh!.food);
    }

    [Fact]
    public void Enemy_Pecks_The_Player_In_Reach_Aiming_At_Its_First_Of_Two_Attack_Points()
    {
        using var world = new GameWorld();
        world.Emitter("Hit", "FriendDamageEffect");
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", new Vector3(0f, 0f, 3f), "Player");
        player.stats!.damageEffectTag = "FriendDamageEffect";
        SceneObject chest = world.Engine.CreateObject("Chest", player.Transform);
        chest.Transform.LocalPosition = new Vector3(-0.4f, 0.5f, 0f);
        SceneObject tail = world.Engine.CreateObject("Tail", player.Transform);
        tail.Transform.LocalPosition = new Vector3(0.4f, 0.5f, 0f);
        // Order matters: the chest is at index 0 and the tail is last. They sit 0.4 to either side
        // of the player, so the enemy's facing shows which one it chose.
        player.attackPoints = [chest, tail];
        EnemyAI enemy = world.Pigeon<EnemyAI>("Enemy", Vector3.Zero, "Enemy", "Player");
        enemy.stats!.attack = 1;
        enemy.stats.attackReload = 0.7f;

        // The death step needs the camera shake; without it a player at zero health would stay and take more hits.
        world.Engine.CreateObject("Shake").AddComponent<Peckish.Visuals.CameraShakeProcessor>();

        // The neck picks its target in its first frames; the strike kind is chosen from it on contact.
        world.Frames(3);
        // Moves the player from 3 away to 0.8, into the enemy's reach, only after the enemy has
        // taken it as its target.
        player.Transform.Position = new Vector3(0f, 0f, 0.8f);
        int turnsToChest = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            world.Frames(1);
            if (enemy.isEating)
            {
                Vector3 facing = enemy.pigeon!.Transform.Forward;
                Vector3 toChest = Vector3.Normalize(chest.Transform.Position - enemy.pigeon.Transform.Position);
                Vector3 toTail = Vector3.Normalize(tail.Transform.Position - enemy.pigeon.Transform.Position);
                // For unit vectors the larger dot product means the smaller angle, so this holds
                // while the enemy faces closer to the chest than to the tail.
                Assert.True(Vector3.Dot(facing, toChest) > Vector3.Dot(facing, toTail), "the enemy turned to the last attack point");
                turnsToChest++;
            }
        }

        // Without this the test would pass if the enemy never struck, since the facing check runs
        // only while it is eating.
        Assert.True(turnsToChest > 0);
        // The player starts with 3 health and each hit takes 1, so at most 2 left proves that a
        // hit landed.
        Assert.InRange(player.stats.health, 0, 2);
    }

    /// <summary>
    /// No points gives -1, a single point is chosen although it is also the last, and of two only
    /// index 0 is left.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    public void Attack_Point_Never_The_Last_Of_Several(int count, int expected)
    {
        // The fixed seed makes the 50 draws the same on each run, while still giving the last
        // index many chances to turn up.
        var random = new SeededRandom(7);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(expected, AttackPointChoice.Choose(count, random));
        }
    }

    /// <summary>
    /// The angle is rounded first and then compared with 60: 60.4 becomes 60 and is inside, 60.6
    /// becomes 61 and is outside. Halves go to the even neighbour, so -60.5 becomes -60, inside,
    /// and -61.5 becomes -62, outside.
    /// </summary>
    [Theory]
    [InlineData(60.4f, true)]
    [InlineData(60.6f, false)]
    [InlineData(-60.5f, true)]
    [InlineData(-61.5f, false)]
    [InlineData(0f, true)]
    public void Angle_Limit_Rounds_Halves_To_Even_Before_The_Sector_Test(float angle, bool inside) =>
        Assert.Equal(inside, NeckAngleLimit.IsInside(angle, 60f, 60f));

    [Fact]
    public void Signed_Angle_Is_Positive_For_A_Target_On_The_Right()
    {
        // Facing +z, the +x axis is on the right, so it must give +90 and its opposite -90.
        Assert.Equal(90f, NeckAngleLimit.SignedAngle(Vector3.UnitZ, Vector3.UnitX), 0.01f);
        Assert.Equal(-90f, NeckAngleLimit.SignedAngle(Vector3.UnitZ, -Vector3.UnitX), 0.01f);
    }

    // A pigeon facing +z with its only food far behind, an angle limiter on its neck, after 20 frames.
    private static PlayerController PigeonWithFoodBehind(GameWorld world)
    {
        world.Emitter("Crumbs", "Crumbs");
        world.Food<Bread>("Behind", new Vector3(0f, 0.5f, -10f));
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player", "Food");
        LimitIK limit = player.trCh!.SceneObject.AddComponent<LimitIK>();
        // The limiter reads its target through this link, so it is set before the first frame
        // runs.
        limit.triggerCheck = player.trCh;
        world.Frames(20);
        return player;
    }

    [Fact]
    public void Limit_IK_Starts_One_Blend_Out_While_The_Target_Stays_Behind()
    {
        using var world = new GameWorld();
        PlayerController player = PigeonWithFoodBehind(world);

        // The one blend-out has ended; asking again every frame would keep a fresh one running.
        Assert.False(player.ikSolver!.Enabled);
        Assert.Equal(0, world.Engine.RunningRoutineCount);
        world.Frames(1);
        Assert.Equal(0, world.Engine.RunningRoutineCount);
    }

    [Fact]
    public void Limit_IK_Blends_The_Neck_Out_When_The_Target_Is_Behind()
    {
        using var world = new GameWorld();
        PlayerController player = PigeonWithFoodBehind(world);

        Assert.False(player.ikSolver!.Enabled);
        Assert.False(player.IKEnabled);

        // Turning the pigeon to face -z puts the food straight ahead without moving it, so the
        // angle falls inside the limit. The 20 frames leave time for the blend back in.
        player.pigeon!.Transform.Rotation = VectorMath.LookRotation(-Vector3.UnitZ);
        world.Frames(20);
        Assert.True(player.ikSolver.Enabled);
        Assert.True(player.IKEnabled);
    }
}
