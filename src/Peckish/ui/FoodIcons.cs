using Peckish.Gameplay;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.UI;

/// <summary>
/// The live food icons of the edge pointers: one render box per food kind, each with a turning model of that
/// food mounted in it. A box renders only while some pointer shows its kind.
/// </summary>
/// <remarks>Lives in the UI scene for the whole run; the pointers of each level find it. Main thread only.</remarks>
public sealed class FoodIcons : Component
{
    /// <summary>The icon of each food kind.</summary>
    [Designer]
    private List<FoodIconBox> _icons = new();

    // Food classes seen so far and their icon's place in the list (-1: none), so the per-frame lookup is a hash.
    private readonly Dictionary<Type, int> _iconByType = new();

    /// <summary>The render box for the kind of <paramref name="food"/>, or null when that kind has no icon.</summary>
    public RenderBox? For(Food food)
    {
        ArgumentNullException.ThrowIfNull(food);
        Type type = food.GetType();
        if (!_iconByType.TryGetValue(type, out int index))
        {
            index = IndexOfKind(type.Name);
            _iconByType[type] = index;
        }

        return index >= 0 ? _icons[index].box : null;
    }

    /// <summary>Renders the boxes shown by the pointers this frame (either may be null) and no other.</summary>
    public void SetShown(RenderBox? first, RenderBox? second)
    {
        for (int i = 0; i < _icons.Count; i++)
        {
            RenderBox? box = _icons[i].box;
            if (box.IsAlive())
            {
                box.Active = ReferenceEquals(box, first) || ReferenceEquals(box, second);
            }
        }
    }

    private int IndexOfKind(string kind)
    {
        for (int i = 0; i < _icons.Count; i++)
        {
            if (string.Equals(_icons[i].kind, kind, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        for (int i = 0; i < _icons.Count; i++)
        {
            FoodIconBox icon = _icons[i];
            if (!icon.box.IsAlive() || icon.model is null)
            {
                Log.Error("UI: the " + icon.kind + " icon of " + Name + " (FoodIcons) needs a render box and a model.");
                continue;
            }

            icon.box.SetObject(Engine.Instantiate(icon.model, icon.box.Transform));
        }
    }
}
