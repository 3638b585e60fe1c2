/*
 * Covers what sets an enemy moving and where it goes: the trigger flag on EnemyAI, the patrol of
 * WaypointEnemy, the order given by PatrolRoute and the ring that wakes a sleeper. The ring sets
 * isTriggered on the EnemyAI it is given, and a radius enemy chases the player only once that flag
 * is set. Most of the tests place the characters, run a number of frames and then look at
 * positions and animator flags.
 */
using System.Numerics;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Physics;
using Perch.Rendering;

namespace Peckish.Tests.Gameplay;

public class EnemyTests
{
    [Fact]
    public void Radius_Enemy_Never_Approached_Never_Moves()
    {
        using var world = new GameWorld();
        // A player is present, so the enemy stands still because it was not woken and not for want
        // of a target. The next test differs only in setting isTriggered.
        world.Pigeon<PlayerController>("Pigeon", new Vector3(20f, 0f, 0f), "Player");
        EnemyAI enemy = world.Pigeon<EnemyAI>("Enemy", Vector3.Zero, "Enemy");
        enemy.isRadiusEnemy = true;

        world.Frames(50);

        Assert.Equal(Vector3.Zero, enemy.Transform.Position);
        Assert.False(enemy.anim!.GetBool("Run"));
    }

    [Fact]
    public void Radius_Enemy_Woken_Chases_The_Player()
    {
        using var world = new GameWorld();
        world.Pigeon<PlayerController>("Pigeon", new Vector3(20f, 0f, 0f), "Player");
        EnemyAI enemy = world.Pigeon<EnemyAI>("Enemy", Vector3.Zero, "Enemy");
        enemy.isRadiusEnemy = true;
        enemy.isTriggered = true;

        world.Frames(10);

        Assert.True(enemy.Transform.Position.X > 0.4f);
        Assert.True(enemy.anim!.GetBool("Run"));
    }

    [Fact]
    public void Waypoint_Out_Of_Reach_In_Height_Is_Never_Reached()
    {
        using var world = new GameWorld();
        EnemyAI enemy = world.Pigeon<EnemyAI>("Enemy", Vector3.Zero, "Enemy");
        enemy.isWaypointEnemy = true;
        enemy.speed = 0.1f;
        SceneObject high = world.Engine.CreateObject("High");
        // The enemy moves level with the floor, so it never gets closer than 1 unit to this point
        // and the patrol does not switch to the next one.
        high.Transform.Position = new Vector3(2f, 1f, 0f);
        SceneObject next = world.Engine.CreateObject("Next");
        next.Transform.Position = new Vector3(-2f, 0f, 0f);
        WaypointEnemy patrol = enemy.SceneObject.AddComponent<WaypointEnemy>();
        patrol.waypoints = [high, next];
        enemy.wpE = patrol;

        world.Frames(100);

        Assert.Same(high, patrol.curWP);
        // The enemy has arrived below the waypoint and stays near it; the tolerance leaves room
        // for small steps around x = 2.
        Assert.Equal(2f, enemy.Transform.Position.X, 0.11f);
        Assert.Equal(0f, enemy.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void Patrol_Advances_Around_The_Loop_And_A_Loop_Of_One_Stays_Put()
    {
        var a = new SceneObject[3];
        using var world = new GameWorld();
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = world.Engine.CreateObject("W" + i);
        }

        List<SceneObject> loop = [a[0], a[1], a[2]];
        Assert.Same(a[1], PatrolRoute.Next(loop, a[0]));
        Assert.Same(a[0], PatrolRoute.Next(loop, a[2]));
        // An object that is not in the loop leads to the first waypoint, just as an index of -1
        // plus one would.
        Assert.Same(a[0], PatrolRoute.Next(loop, world.Engine.CreateObject("Stranger")));
        Assert.Same(a[0], PatrolRoute.Next([a[0]], a[0]));
    }

    [Fact]
    public void Ring_Hides_On_The_First_Contact_Wakes_The_Enemy_And_Keeps_Spinning()
    {
        using var world = new GameWorld();
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", new Vector3(10f, 0f, 0f), "Player");
        EnemyAI enemy = world.Pigeon<EnemyAI>("Enemy", Vector3.Zero, "Enemy");
        enemy.isRadiusEnemy = true;
        SceneObject ringObject = world.Engine.CreateObject("Ring");
        // Placed at a height of 3 on purpose, so the check below shows that the ring moves itself
        // to RING_HEIGHT.
        ringObject.Transform.Position = new Vector3(0f, 3f, 0f);
        ringObject.Layer = 13;
        MeshRenderer sprite = ringObject.AddComponent<MeshRenderer>();
        var volume = ringObject.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(6f, 6f, 2f);
        RaiusEnemyTrigger ring = ringObject.AddComponent<RaiusEnemyTrigger>();
        ring.ai = enemy;
        ring.rotSpeed = 2f;
        // Tilting by 90 degrees about x lays the box flat: it reaches 3 units from the centre
        // along x and z and 1 unit up and down. The player is outside at x = 10 and inside at x =
        // 1.
        ringObject.Transform.Rotation = VectorMath.FromEuler(90f, 0f, 0f);
        world.Frames(3);

        Assert.Equal(RaiusEnemyTrigger.RING_HEIGHT, ringObject.Transform.Position.Y, 0.0001f);
        // Records the state before contact, so the later checks prove that the contact caused the
        // change.
        Assert.True(sprite.Enabled);
        Assert.False(enemy.isTriggered);

        player.Transform.Position = new Vector3(1f, 0f, 0f);
        world.Frames(2);
        Assert.True(enemy.isTriggered);
        Assert.False(sprite.Enabled);

        Quaternion before = ringObject.Transform.Rotation;
        world.Frames(5);
        // Five frames at a rotSpeed of 2 make 10 degrees, so the ring turns by rotSpeed degrees a
        // frame even after its renderer has been switched off.
        Assert.Equal(10f, VectorMath.Angle(before, ringObject.Transform.Rotation), 0.05f);
    }
}
