using System.Numerics;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// Keyboard and gamepad focus of one menu screen: an ordered list of items in rows, a ring drawn round the focused
/// one, presses, slider steps and the screen's back action.
/// </summary>
/// <remarks>
/// An item's control is the button given for it in <see cref="buttons"/>, else the first <see cref="Button"/> or
/// <see cref="Slider"/> on the item. The ring is a child of this screen placed over the focused item after layout,
/// so it draws above the screen's content whatever parent the item has. Lists built in code hand their items over
/// with <see cref="SetItems"/>. Commands come from the menu service. Main thread only.
/// </remarks>
public sealed class MenuFocus : Component
{
    /// <summary>The focusable items, in reading order.</summary>
    [Designer]
    private List<RectTransform> items = new();

    /// <summary>Controls pressed for the items in the same places (empty or null: the item's own control).</summary>
    [Designer]
    private List<Button?> buttons = new();

    /// <summary>Items per row (1: a vertical list).</summary>
    [Designer]
    private int columns = 1;

    /// <summary>Pressed by Escape, Backspace or the gamepad's B (empty: the screen has no way back).</summary>
    [Designer]
    private Button? backButton = null;

    /// <summary>Colour of the focus ring.</summary>
    [Designer]
    private Color ringColor = new(1f, 0.82f, 0.25f);

    /// <summary>Thickness of the ring, in canvas units.</summary>
    [Designer]
    private float ringWidth = 6f;

    /// <summary>Gap between the item and the ring, in canvas units.</summary>
    [Designer]
    private float ringMargin = 8f;

    /// <summary>Share of a slider's range one left or right press moves it.</summary>
    [Designer]
    private float sliderStep = 0.1f;

    private readonly FocusGrid _grid = new();
    private bool _isListGiven;
    private SceneObject? _ring;
    private RectTransform? _ringRect;

    /// <summary>Raised with the new index when the focus moves.</summary>
    public event Action<int>? OnFocusChanged;

    /// <summary>The focused item's index, or −1.</summary>
    public int Index => _grid.Index;

    /// <summary>The focused item, or null.</summary>
    public RectTransform? Focused => _grid.Index >= 0 ? items[_grid.Index] : null;

    /// <summary>The items, in order.</summary>
    public IReadOnlyList<RectTransform> Items => items;

    /// <summary>True while the ring is shown.</summary>
    public bool IsRingShown => _ring is not null && _ring.ActiveSelf;

    /// <summary>Items per row.</summary>
    public int Columns
    {
        get => columns;
        set
        {
            columns = Math.Max(1, value);
            _grid.Columns = columns;
        }
    }

    /// <summary>Replaces the items (a list built in code) and focuses <paramref name="focus"/>.</summary>
    public void SetItems(IReadOnlyList<RectTransform> newItems, int focus = 0)
    {
        ArgumentNullException.ThrowIfNull(newItems);
        items.Clear();
        items.AddRange(newItems);
        buttons.Clear();
        _isListGiven = true;
        _grid.Columns = columns;
        _grid.Reset(items.Count, focus);
        OnFocusChanged?.Invoke(_grid.Index);
    }

    /// <summary>Focuses item <paramref name="index"/>; false when there is no such item.</summary>
    public bool Focus(int index)
    {
        if (!_grid.Focus(index))
        {
            return false;
        }

        OnFocusChanged?.Invoke(index);
        return true;
    }

    /// <summary>Carries out one command; true when the screen used it.</summary>
    public bool Handle(MenuCommand command)
    {
        switch (command)
        {
            case MenuCommand.Up:
                return Move(0, -1);
            case MenuCommand.Down:
                return Move(0, 1);
            case MenuCommand.Left:
                return StepSlider(-1) || Move(-1, 0);
            case MenuCommand.Right:
                return StepSlider(1) || Move(1, 0);
            case MenuCommand.Press:
                return PressFocused();
            case MenuCommand.Back:
                return backButton.IsAlive() && backButton.Press();
            default:
                return false;
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        // A list on the same object may have handed its items over already, when both were enabled together.
        if (!_isListGiven)
        {
            _grid.Columns = columns;
            _grid.Reset(items.Count);
        }

        BuildRing();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // Children added after the ring (by the scene or in code) would draw over it; it goes back to the end.
        if (_ring.IsAlive())
        {
            _ring.Transform.SetParent(null, keepWorldPlacement: false);
            _ring.Transform.SetParent(Transform, keepWorldPlacement: false);
        }
    }

    /// <inheritdoc />
    protected override void OnLateFrame() => PlaceRing();

    private bool Move(int dx, int dy)
    {
        if (!_grid.Move(dx, dy))
        {
            return false;
        }

        OnFocusChanged?.Invoke(_grid.Index);
        return true;
    }

    private Component? ControlOf(int index)
    {
        if (index < buttons.Count && buttons[index].IsAlive())
        {
            return buttons[index];
        }

        RectTransform item = items[index];
        return item.IsAlive() ? (Component?)item.GetComponent<Button>() ?? item.GetComponent<Slider>() : null;
    }

    private bool PressFocused() => _grid.Index >= 0 && ControlOf(_grid.Index) is Button button && button.Press();

    private bool StepSlider(int direction)
    {
        if (_grid.Index < 0 || ControlOf(_grid.Index) is not Slider slider || !slider.IsActiveAndEnabled)
        {
            return false;
        }

        slider.NormalizedValue += direction * sliderStep;
        return true;
    }

    private void BuildRing()
    {
        _ring = Engine.CreateObject("FocusRing", Transform);
        _ring.Layer = SceneObject.Layer;
        _ringRect = _ring.AddComponent<RectTransform>();
        AddBar("Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, ringWidth));
        AddBar("Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, ringWidth));
        AddBar("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(ringWidth, 0f));
        AddBar("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(ringWidth, 0f));
        _ring.SetActive(false);
    }

    private void AddBar(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        SceneObject bar = Engine.CreateObject(name, _ring!.Transform);
        bar.Layer = SceneObject.Layer;
        RectTransform rect = bar.AddComponent<RectTransform>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        Image image = bar.AddComponent<Image>();
        image.Color = ringColor;
        image.CornerRadius = ringWidth * 0.5f;
        image.RaycastTarget = false;
    }

    // After layout: the ring takes the focused item's place on the screen, in this screen's own units.
    private void PlaceRing()
    {
        RectTransform? item = Focused;
        RectTransform? self = GetComponent<RectTransform>();
        // Only the menu that takes the keys shows where its focus is.
        bool isShown = item.IsAlive() && item.SceneObject.ActiveInHierarchy && self is not null
            && (MenuService.Instance?.OwnsFocus(this) ?? true)
            && item.TryGetScreenRect(out PixelRect box)
            && self.TryScreenToLocalPoint(new Vector2(box.XMin, box.YMin), out Vector2 low)
            && self.TryScreenToLocalPoint(new Vector2(box.XMax, box.YMax), out Vector2 high)
            && Place(self, low, high);
        if (_ring.IsAlive() && _ring.ActiveSelf != isShown)
        {
            _ring.SetActive(isShown);
        }
    }

    private bool Place(RectTransform self, Vector2 low, Vector2 high)
    {
        RectTransform ring = _ringRect!;
        ring.SetAnchors(self.Pivot, self.Pivot);
        ring.Pivot = new Vector2(0.5f, 0.5f);
        ring.AnchoredPosition = (low + high) * 0.5f;
        ring.SizeDelta = high - low + new Vector2(2f * ringMargin, 2f * ringMargin);
        return true;
    }
}
