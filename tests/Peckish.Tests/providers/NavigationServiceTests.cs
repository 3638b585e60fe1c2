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

    private static List<SceneObject> SurfaceObjects(Engine engine)
    {
        var surfaces = new List<NavMeshSurface>();
        engine.FindAll(surfaces);
        return [.. surfaces.Where(s => s.IsAlive() && s.Name == NavigationService.SURFACE_OBJECT_NAME).Select(s => s.SceneObject)];
    }
}
