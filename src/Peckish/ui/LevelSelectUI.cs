using System.Globalization;
using System.Numerics;
using Peckish.Framework;
using Perch.Core;
using Perch.Input;
using Perch.Rendering;
using Perch.Scenes;
using Perch.UI;
using Vornel.Localisation;

namespace Peckish.UI;

/// <summary>
/// The level select: a scrolling grid with one numbered button per level of the build, cleared levels showing their
/// best stars, the next level open and later ones locked. Picking one raises <see cref="ListUI.OnSelected"/> with the
/// level's 0-based number.
/// </summary>
/// <remarks>
/// Rebuilt from the stored progress every time it opens. The grid scrolls with the mouse wheel, by dragging, and
/// follows the keyboard focus; rows outside the viewport are hidden, as the UI has no clipping. Each cell of the
/// template has the children <c>Number</c>, <c>Stars</c>, <c>Lock</c> and <c>Place</c> (texts; the place's carries a
/// <see cref="LocalisationTextMesh"/>, given the id each level scene names, and is hidden for a level without one).
/// The places are read from the scene files once, the first time the list opens. Main thread only.
/// </remarks>
public sealed class LevelSelectUI : ListUI, IDragHandler
{
    /// <summary>The template cell: first child of the grid's content.</summary>
    [Designer]
    private Button _template = null!;

    /// <summary>The visible window of the grid.</summary>
    [Designer]
    private RectTransform _viewport = null!;

    /// <summary>The grid's content, moved to scroll; the template's parent.</summary>
    [Designer]
    private RectTransform _content = null!;

    /// <summary>Back to the screen below.</summary>
    [Designer]
    public Button backButton = null!;

    /// <summary>Cells per row.</summary>
    [Designer]
    private int _columns = 3;

    /// <summary>Size of a cell, in canvas units.</summary>
    [Designer]
    private Vector2 _cellSize = new(130f, 150f);

    /// <summary>Gap between cells, in canvas units.</summary>
    [Designer]
    private Vector2 _spacing = new(20f, 20f);

    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    [Designer]
    private float _wheelStep = 90f;

    /// <summary>Colour of a cleared level's button.</summary>
    [Designer]
    private Color _clearedColor = new(1f, 0.8f, 0.3f);

    /// <summary>Colour of the next level's button.</summary>
    [Designer]
    private Color _openColor = new(0.35f, 0.78f, 0.38f);

    /// <summary>Colour of a locked level's button.</summary>
    [Designer]
    private Color _lockedColor = new(0.7f, 0.72f, 0.78f);

    private readonly List<Button> _cells = new();
    private readonly List<RectTransform> _cellRects = new();
    private LevelPlaces? _places;
    private MenuFocus? _focus;
    private Action<int>? _onFocusChanged;
    private float _scroll;
    private bool _isDragScrolling;

    // A press that moved further than this (in pixels) scrolled the list rather than picked a level.
    private const float DRAG_PICK_LIMIT = 12f;

    /// <summary>Scroll distance from the top, in canvas units.</summary>
    public float Scroll => _scroll;

    /// <summary>The furthest the grid scrolls, in canvas units.</summary>
    public float MaxScroll => MathF.Max(0f, ContentHeight - _viewport.Rect.Height);

    /// <summary>The level buttons of the current list, level 1 first.</summary>
    public IReadOnlyList<Button> Cells => _cells;

    /// <summary>Levels to list; by default the level scenes of the build.</summary>
    internal int? LevelCountOverride { get; set; }

    private int Rows => (_cells.Count + _columns - 1) / Math.Max(1, _columns);

    private float ContentHeight => Rows * (_cellSize.Y + _spacing.Y);

    /// <summary>Scrolls to <paramref name="scroll"/> canvas units from the top (clamped).</summary>
    public void ScrollTo(float scroll)
    {
        _scroll = Math.Clamp(scroll, 0f, MaxScroll);
        _content.AnchoredPosition = new Vector2(0f, _scroll);
        UpdateVisibleRows();
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        float scale = _viewport.FindRootCanvas()?.ScaleFactor ?? 1f;
        ScrollTo(_scroll + eventData.Delta.Y / MathF.Max(scale, 1e-3f));
        if (Vector2.Distance(eventData.Position, eventData.PressPosition) > DRAG_PICK_LIMIT)
        {
            _isDragScrolling = true;
        }
    }

    /// <inheritdoc />
    /// <remarks>The release that ends a scrolling drag over a cell is not a pick.</remarks>
    public override void OnButtonClick(int index, Button button)
    {
        if (_isDragScrolling)
        {
            _isDragScrolling = false;
            return;
        }

        base.OnButtonClick(index, button);
    }

    /// <inheritdoc />
    protected override void Init()
    {
        _focus ??= GetComponent<MenuFocus>();
        if (_focus is not null)
        {
            _focus.Columns = _columns;
        }

        if (_focus is not null && _onFocusChanged is null)
        {
            _onFocusChanged = KeepInView;
            _focus.OnFocusChanged += _onFocusChanged;
        }

        int count = LevelCountOverride ?? Services.Scene.Count - EngineConstants.START_LEVEL_INDEX;
        int stored = Services.Storage.Get(StorageKeys.LEVEL, 1);
        _cells.Clear();
        _cellRects.Clear();
        _template.SceneObject.SetActive(false);
        InitList(_template, 0, Math.Max(0, count), (index, button) => SetUpCell(index, button, stored));

        // The focus starts on the furthest level the player may pick, which is usually the one to play next.
        int first = 0;
        for (int i = 0; i < _cells.Count; i++)
        {
            if (_cells[i].Interactable)
            {
                first = i;
            }
        }

        _scroll = 0f;
        _content.Transform.LocalScale = Vector3.One;
        _focus?.SetItems(_cellRects, first);
        ScrollTo(_scroll);
        KeepInView(first);
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        InputSystem input = Engine.GetSystem<InputSystem>();
        if (input.TouchCount == 0)
        {
            _isDragScrolling = false;
        }

        float wheel = input.MouseWheel;
        if (wheel != 0f)
        {
            ScrollTo(_scroll - wheel * _wheelStep);
        }
    }

    private void SetUpCell(int index, Button button, int stored)
    {
        int level = index + 1;
        LevelButtonState state = LevelProgress.StateOf(level, stored);
        RectTransform rect = button.GetComponent<RectTransform>()!;
        GridPlacement.Place(rect, index, _columns, _cellSize, _spacing);

        SetText(button, "Number", level.ToString(CultureInfo.InvariantCulture), state != LevelButtonState.Locked);
        SetText(button, "Stars", LevelProgress.StarsText(LevelProgress.StarsOf(Services.Storage, level)), state == LevelButtonState.Cleared);
        SetText(button, "Lock", null, state == LevelButtonState.Locked);
        SetPlace(button, level);
        if ((button.TargetGraphic ?? button.GetComponent<Graphic>()) is Graphic graphic)
        {
            graphic.Color = state switch
            {
                LevelButtonState.Cleared => _clearedColor,
                LevelButtonState.Open => _openColor,
                _ => _lockedColor,
            };
        }

        button.Interactable = state != LevelButtonState.Locked;
        SceneObject.GetComponentInParent<Peckish.Providers.ButtonClickCue>()?.Listen(button);
        _cells.Add(button);
        _cellRects.Add(rect);
    }

    private void SetPlace(Button cell, int level)
    {
        Transform? found = cell.Transform.Find("Place");
        if (found is null)
        {
            return;
        }

        _places ??= new LevelPlaces(Engine);
        string? place = _places.Of(EngineConstants.START_LEVEL_INDEX + level - 1);
        LocalisationTextMesh? text = found.SceneObject.GetComponent<LocalisationTextMesh>();
        bool isShown = place is not null && text is not null && LocalisationSingleton.GetText(place) is not null;
        found.SceneObject.SetActive(isShown);
        if (isShown)
        {
            text!.SetId(place!);
        }
    }

    private static void SetText(Button cell, string child, string? text, bool isShown)
    {
        Transform? found = cell.Transform.Find(child);
        if (found is null)
        {
            return;
        }

        found.SceneObject.SetActive(isShown);
        if (text is not null && found.SceneObject.GetComponent<Text>() is Text label)
        {
            label.Value = text;
        }
    }

    // Scrolls just enough that the focused cell's row is inside the viewport.
    private void KeepInView(int index)
    {
        if (index < 0 || _cells.Count == 0)
        {
            return;
        }

        float rowHeight = _cellSize.Y + _spacing.Y;
        float top = index / _columns * rowHeight;
        float viewport = _viewport.Rect.Height;
        if (top < _scroll)
        {
            ScrollTo(top);
        }
        else if (top + rowHeight > _scroll + viewport)
        {
            ScrollTo(top + rowHeight - viewport);
        }
    }

    // Without clipping, a row that sticks out of the viewport is hidden whole.
    private void UpdateVisibleRows()
    {
        float rowHeight = _cellSize.Y + _spacing.Y;
        float viewport = _viewport.Rect.Height;
        for (int i = 0; i < _cells.Count; i++)
        {
            float top = i / _columns * rowHeight - _scroll;
            bool isVisible = top >= -0.5f && top + rowHeight <= viewport + 0.5f;
            SceneObject cell = _cells[i].SceneObject;
            if (cell.ActiveSelf != isVisible)
            {
                cell.SetActive(isVisible);
            }
        }
    }
}
