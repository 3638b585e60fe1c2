using Peckish.Gameplay;
using Perch.Core;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// Puts the live icon of each pointer's food on the pointer: the render box of that food's kind, which renders
/// only while a pointer shows it. Add it after <see cref="FoodPointer"/> on the same object, so it sees this
/// frame's targets.
/// </summary>
/// <remarks>
/// The arrows start hidden, since the pointers have nowhere to point until some food is out of view; an icon is
/// shown exactly while its arrow is. Main thread only.
/// </remarks>
public sealed class FoodPointerIcons : Component
{
    private readonly RenderBox?[] _shown = new RenderBox?[FoodPointer.POINTERS];
    private FoodPointer? _pointer;
    private FoodIcons? _icons;

    /// <summary>The render box each pointer's icon shows (index 0 or 1), or null.</summary>
    public RenderBox? GetShownBox(int index) => _shown[index];

    /// <inheritdoc />
    protected override void OnStart()
    {
        _pointer = GetComponent<FoodPointer>();
        _icons = Engine.FindFirst<FoodIcons>();
        if (_pointer is null)
        {
            Log.Error("UI: " + Name + " (FoodPointerIcons) needs a FoodPointer on its object.");
            return;
        }

        for (int i = 0; i < FoodPointer.POINTERS; i++)
        {
            SetEnabled(_pointer.GetArrow(i), false);
            SetEnabled(_pointer.GetIcon(i), false);
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_pointer is null)
        {
            return;
        }

        for (int i = 0; i < FoodPointer.POINTERS; i++)
        {
            // A frozen pointer (no food of its rank this frame) keeps the icon it shows.
            Transform? target = _pointer.GetTarget(i);
            if (target.IsAlive() && target.SceneObject.GetComponent<Food>() is Food food)
            {
                _shown[i] = _icons.IsAlive() ? _icons.For(food) : null;
            }

            Image? arrow = _pointer.GetArrow(i);
            Image? icon = _pointer.GetIcon(i);
            bool isShown = arrow is not null && arrow.Enabled && _shown[i].IsAlive();
            if (icon is not null)
            {
                icon.Sprite = isShown ? _shown[i]!.Picture : null;
                icon.Enabled = isShown;
            }
        }

        _icons?.SetShown(Visible(0), Visible(1));
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_icons.IsAlive())
        {
            _icons.SetShown(null, null);
        }
    }

    private RenderBox? Visible(int index)
    {
        Image? icon = _pointer?.GetIcon(index);
        return icon is not null && icon.Enabled ? _shown[index] : null;
    }

    private static void SetEnabled(Image? image, bool enabled)
    {
        if (image is not null)
        {
            image.Enabled = enabled;
        }
    }
}
