/*
 * Lets a HunterAI chase the player over a navigation mesh and checks that it goes round obstacles,
 * waits for its wake distance and stops at an edge. Each test lays its solids with Floor and
 * Solid, adds the two pigeons, and calls Bake before the frames in which the hunter is to move.
 * The mesh is built from what stands in the world at that moment, so solids added later would not
 * be part of it.
 */
using System.Numerics;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Navigation;
using Perch.Physics;

namespace Peckish.Tests.Gameplay;

public class HunterTests
{
    /// <summary>
    /// The hedge and the pier are both 1 high, far above the StepHeight of 0.2, so the agent cannot
    /// simply step up or down them.
    /// </summary>
    private static readonly NavBakeSettings s_agent = new() { AgentRadius = 0.3f, StepHeight = 0.2f, CellSize = 0.25f };

    [Fact]
    public void A_Hunter_Walks_Round_A_Hedge_To_The_Player()
    {
        using var world = new GameWorld();
        Floor(world, 30f);
        // Lies across the straight line between hunter and player and spans x from -4 to 4, so the
        // hunter has to leave that line to arrive.
        Solid(world, "Hedge", new Vector3(0f, 0.5f, 0f), new Vector3(8f, 1f, 1f));
        world.Pigeon<PlayerController>("Player", new Vector3(0f, 0f, 4f), tag: "Player");
        HunterAI hunter = world.Pigeon<HunterAI>("Hunter", new Vector3(0f, 0f, -4f), tag: "Enemy", "Player");
        Bake(world);

        float closest = float.MaxValue;
        // Allows at most 1200 frames and stops as soon as the hunter is within 1.6 units of the
        // player.
        for (int frame = 0; frame < 60 * 20 && closest > 1.6f; frame++)
        {
            world.Frames(1);
            Vector3 at = hunter.Transform.Position;
            // The hedge's half sizes, 4 and 0.5, each widened by 0.1. Checking every frame catches
            // a short cut through it that the final position would not reveal.
            Assert.False(MathF.Abs(at.X) < 4f + 0.1f && MathF.Abs(at.Z) < 0.5f + 0.1f, "the hunter walked into the hedge at " + at);
            closest = MathF.Min(closest, Vector3.Distance(at, new Vector3(0f, 0f, 4f)));
        }

        Assert.True(hunter.IsHunting);
        Assert.True(closest <= 1.6f, "the hunter never reached the player: closest " + closest);
    }

    [Fact]
    public void A_Hunter_Waits_Until_The_Player_Comes_Within_Its_Wake_Distance()
    {
        using var world = new GameWorld();
        Floor(world, 30f);
        PlayerController player = world.Pigeon<PlayerController>("Player", new Vector3(0f, 0f, 8f), tag: "Player");
        HunterAI hunter = world.Pigeon<HunterAI>("Hunter", Vector3.Zero, tag: "Enemy", "Player");
        // The player starts 8 units away, outside this distance, and is later moved to 4.5, just
        // inside it.
        hunter.wakeDistance = 5f;
        Bake(world);

        world.Frames(60);
        Assert.False(hunter.IsHunting);
        Assert.Equal(Vector3.Zero, hunter.Transform.Position);

        player.Transform.Position = new Vector3(0f, 0f, 4.5f);
        world.Frames(30);
        Assert.True(hunter.IsHunting);
        Assert.True(hunter.Transform.Position.Z > 0.2f, "the hunter set off towards the player");
    }

    [Fact]
    public void On_A_Pier_The_Ground_Probes_Keep_The_Hunter_From_Walking_Off_The_End()
    {
        using var world = new GameWorld();
        Floor(world, 30f);

        // A pier 1 high and 2 wide running along z to z = 3; the player waits on the floor beyond its end.
        Solid(world, "Pier", new Vector3(0f, 0.5f, -2f), new Vector3(2f, 1f, 10f));
        world.Pigeon<PlayerController>("Player", new Vector3(0f, 0f, 6f), tag: "Player");
        HunterAI hunter = world.Pigeon<HunterAI>("Hunter", new Vector3(0f, 1f, -2f), tag: "Enemy", "Player");
        // The pier ends at z = 3 with a drop of 1 to the floor, and the player stands beyond it at
        // z = 6. The solids are created without setting a layer, and the probes are told to look
        // for "Default".
        hunter.edgeRays = 6;
        hunter.groundLayers = ["Default"];
        Bake(world);

        world.Frames(60 * 6);

        Vector3 at = hunter.Transform.Position;
        Assert.True(hunter.IsHunting);
        // Both limits are needed: a hunter that never moved would also stay on the pier.
        Assert.True(at.Z > 1.5f, "the hunter walked towards the end of the pier: " + at);
        Assert.True(at.Z < 3f && MathF.Abs(at.X) < 1f, "the hunter stepped off the pier at " + at);
    }

    /// <summary>
    /// The slab is 1 thick and centred at -0.5, so its top is at height 0, where the pigeons stand.
    /// </summary>
    private static void Floor(GameWorld world, float size) => Solid(world, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    private static void Solid(GameWorld world, string name, Vector3 centre, Vector3 size)
    {
        SceneObject o = world.Engine.CreateObject(name);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// Runs a frame first so that the new objects have been through one, then sets the agent's
    /// settings before building, because the build depends on them.
    /// </summary>
    private static void Bake(GameWorld world)
    {
        world.Frames(1);
        NavMeshSurface surface = world.Engine.CreateObject("NavMesh").AddComponent<NavMeshSurface>();
        surface.Settings = s_agent;
        surface.BuildNavMesh();
    }
}
