using System.Numerics;
using Peckish.Gameplay;
using Perch.Core;

namespace Peckish.Checks;

/// <summary>Where a freshly loaded level put its characters and food, before anything moved them.</summary>
internal sealed class Placement
{
    private readonly Dictionary<SceneObject, Vector3> _positions = new();

    public static Placement Of(Engine engine)
    {
        var placement = new Placement();
        var controllers = new List<Controller>();
        engine.FindAll(controllers);
        foreach (Controller controller in controllers)
        {
            placement._positions[controller.SceneObject] = controller.Transform.Position;
        }

        var foods = new List<Food>();
        engine.FindAll(foods);
        foreach (Food food in foods)
        {
            placement._positions[food.SceneObject] = food.Transform.Position;
        }

        return placement;
    }

    /// <summary>The object's position as loaded, or where it is now for an object made later.</summary>
    public Vector3 Where(SceneObject o) => _positions.TryGetValue(o, out Vector3 at) ? at : o.Transform.Position;
}
