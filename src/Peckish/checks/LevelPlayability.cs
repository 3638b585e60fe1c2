using System.Numerics;
using Peckish.Framework;
using Peckish.Gameplay;
using Peckish.Providers;
using Perch.Core;
using Perch.Navigation;

namespace Peckish.Checks;

/// <summary>
/// What a loaded level must offer a player: something to win it by, food the player can walk up to and peck, and
/// characters that stand on open ground rather than inside something that blocks.
/// </summary>
internal static class LevelPlayability
{
    /// <summary>How far beyond the walkable surface a beak still reaches food (the neck's reach from the body's edge).</summary>
    public const float BEAK_REACH = 1.0f;

    // More solid than this above a character's feet and it was placed inside something.
    private const float BURIED_BY = 0.3f;

    public static void Check(Engine engine, string file, Placement placed, List<ContentProblem> problems)
    {
        var level = LevelService.Instance as LevelService;
        if (level is null)
        {
            problems.Add(new ContentProblem(file, "the level has no LevelService, so nothing decides when it is won or lost", IsError: false));
            return;
        }

        if (level.TargetCount == 0)
        {
            problems.Add(new ContentProblem(file, "there is no way to win: no food, no enemy and no other goal registers with the level", IsError: false));
        }

        PlayerController? player = engine.FindFirst<PlayerController>();
        if (player is null)
        {
            problems.Add(new ContentProblem(file, "the level has no player", IsError: false));
            return;
        }

        var navigation = (NavigationService)Services.Navigation;
        navigation.Bake();
        NavMeshSurface surface = navigation.Surface!;
        NavGrid grid = surface.Grid!;
        Vector3 start = placed.Where(player.SceneObject);
        if (IsBuriedOrBlocked(grid, start))
        {
            problems.Add(new ContentProblem(file, Describe(player.SceneObject, start) + " starts where nothing can walk (inside or against something that blocks)", IsError: false));
        }

        var corners = new List<Vector3>();
        var foods = new List<Food>();
        engine.FindAll(foods);
        foreach (Food food in foods)
        {
            Vector3 at = placed.Where(food.SceneObject);
            float gap = surface.CalculatePath(start, at, corners)
                ? Vector2.Distance(new Vector2(corners[^1].X, corners[^1].Z), new Vector2(at.X, at.Z))
                : float.PositiveInfinity;
            if (gap > BEAK_REACH)
            {
                problems.Add(new ContentProblem(file, Describe(food.SceneObject, at) + " is out of the player's reach: "
                    + (float.IsPositiveInfinity(gap) ? "no walk leads to it" : "the nearest the player can walk is " + gap.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " m away"),
                    IsError: false));
            }
        }

        var enemies = new List<Controller>();
        engine.FindAll(enemies);
        foreach (Controller enemy in enemies)
        {
            if (enemy is not PlayerController && IsBuriedOrBlocked(grid, placed.Where(enemy.SceneObject)))
            {
                problems.Add(new ContentProblem(file, Describe(enemy.SceneObject, placed.Where(enemy.SceneObject)) + " stands where nothing can walk (inside or against something that blocks)", IsError: false));
            }
        }
    }

    // Off the walkable cells, or under the top of something solid (the top of a wall is walkable, its inside is not).
    private static bool IsBuriedOrBlocked(NavGrid grid, Vector3 feet) =>
        !grid.IsWalkable(feet) || (grid.TryGetHeight(feet, out float ground) && ground - feet.Y > BURIED_BY);

    private static string Describe(SceneObject o, Vector3 p) => "\"" + o.Name + "\" at (" + p.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + ", "
            + p.Z.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + ")";
}
