using System.Diagnostics;
using System.Numerics;
using Peckish.Framework;
using Peckish.Gameplay;
using Peckish.Providers;
using Perch.Core;
using Perch.Navigation;

namespace Peckish.Tests.ServicesTests;

public class NavigationServiceTests
{
    private const int FIRST_LEVEL = 4;

    [Fact]
    public void Two_Bakes_In_A_Level_Make_One_Surface_And_Two_Reports()
    {
        using GameHarness game = new GameHarness().Start(FIRST_LEVEL);
        game.Tick(3);
        int baked = 0;
        Services.Navigation.OnBaked += () => baked++;

        Services.Navigation.Bake();
        Services.Navigation.Bake();
        game.Tick();

        Assert.Equal(2, baked);
        Assert.Single(SurfaceObjects(game.Engine));
        Assert.Equal(game.Engine.Scenes.ActiveScene, SurfaceObjects(game.Engine)[0].Scene);
    }

    [Fact]
    public void The_Surface_Goes_With_The_Level_And_A_Later_Bake_Makes_A_Fresh_One()
    {
        using GameHarness game = new GameHarness().Start(FIRST_LEVEL);
        game.Tick(3);
        var service = (NavigationService)Services.Navigation;

        ServicesEvents.DeInit();
        game.Tick();
        Assert.Empty(SurfaceObjects(game.Engine));

        service.Bake();
        NavMeshSurface first = service.Surface!;
        ServicesEvents.DeInit();
        game.Tick();
        Assert.Empty(SurfaceObjects(game.Engine));
        Assert.Null(service.Surface);

        service.Bake();
        Assert.NotSame(first, service.Surface);
        Assert.Single(SurfaceObjects(game.Engine));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_Level_Bakes_A_Surface_That_Joins_The_Player_To_Its_Food(int buildIndex)
    {
        using GameHarness game = new GameHarness().Start(buildIndex);
        game.Tick(3);
        var service = (NavigationService)Services.Navigation;

        var clock = Stopwatch.StartNew();
        service.Bake();
        clock.Stop();

        NavGrid grid = service.Surface!.Grid!;
        Assert.True(grid.WalkableCount > 1000, "a park level has room to walk: " + grid.WalkableCount + " cells");
        Vector3 player = game.Engine.FindObject("Player")!.Transform.Position;
        var corners = new List<Vector3>();
        var foods = new List<Food>();
        game.Engine.FindAll(foods);
        Assert.NotEmpty(foods);
        foreach (Food food in foods)
        {
            Assert.True(service.Surface.CalculatePath(player, food.Transform.Position, corners),
                food.Name + " at " + food.Transform.Position + " cannot be reached on foot from " + player);
        }

        // Generous here (tests share the machine); the benchmark holds the real figure.
        Assert.True(clock.ElapsedMilliseconds < 500, "the bake took " + clock.ElapsedMilliseconds + " ms");
    }

    // A park hunter (level 12) and the seaside's long pier with one that must keep to the deck (level 25).
    [Theory]
    [InlineData(15)]
    [InlineData(28)]
    public void A_Hunter_Level_Is_Baked_While_It_Loads_And_Its_Play_Never_Pays_For_The_Bake(int buildIndex)
    {
        using GameHarness game = new GameHarness().Start(buildIndex);
        game.TickUntilSettled();

        // The bake begins in the frame after the level came alive.
        game.Tick(2);
        HunterAI hunter = game.Engine.FindFirst<HunterAI>()!;
        var service = (NavigationService)Services.Navigation;

        // Before anyone has asked for a path, the level already has its surface.
        Assert.False(hunter.IsHunting);
        Assert.Single(SurfaceObjects(game.Engine));
        NavGrid early = service.Surface!.Grid!;

        // Made on the worker from the colliders of the level as it loaded: the very surface a bake on the spot makes.
        NavGrid now = BakeNow(game.Engine, service.Surface);
        Assert.Equal(now.WalkableCount, early.WalkableCount);
        Assert.Equal((now.Width, now.Depth, now.Origin), (early.Width, early.Depth, early.Origin));

        // The hunt begins and paths are asked for: no bake runs in those frames, the surface stays the one made at load.
        int bakedInPlay = 0;
        Services.Navigation.OnBaked += () => bakedInPlay++;
        Transform player = game.Engine.FindObject("Player")!.Transform;
        player.Position = hunter.Transform.Position + new Vector3(0f, 0f, -2f);
        game.Tick(30);

        Assert.True(hunter.IsHunting);
        Assert.Equal(0, bakedInPlay);
        Assert.Same(early, service.Surface!.Grid);
    }

    [Fact]
    public void A_Hunter_That_Hunts_From_Its_First_Frame_Bakes_There_And_The_Bake_Asked_For_At_Load_Adds_None()
    {
        using GameHarness game = new GameHarness().Start(28);
        HunterAI hunter = game.Engine.FindFirst<HunterAI>()!;
        hunter.wakeDistance = 0f;
        int baked = 0;
        Services.Navigation.OnBaked += () => baked++;

        // Its first physics step comes before the frame's routines, so it finds no surface yet and bakes one there.
        game.TickUntil(() => hunter.IsHunting, maxFrames: 10);
        Assert.Equal(1, baked);
        game.Tick(5);

        Assert.Equal(1, baked);
        Assert.Single(SurfaceObjects(game.Engine));
    }

    // A second surface of the same settings, baked synchronously here, so the first stays as the level made it.
    private static NavGrid BakeNow(Engine engine, NavMeshSurface like)
    {
        SceneObject holder = engine.CreateObject("CheckBake");
        NavMeshSurface surface = holder.AddComponent<NavMeshSurface>();
        surface.LayerMask = like.LayerMask;
        surface.DefaultArea = like.DefaultArea;
        surface.BuildNavMesh();
        NavGrid grid = surface.Grid!;
        engine.Destroy(holder);
        return grid;
    }

    private static List<SceneObject> SurfaceObjects(Engine engine)
    {
        var surfaces = new List<NavMeshSurface>();
        engine.FindAll(surfaces);
        return [.. surfaces.Where(s => s.IsAlive() && s.Name == NavigationService.SURFACE_OBJECT_NAME).Select(s => s.SceneObject)];
    }
}
