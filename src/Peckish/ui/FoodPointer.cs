using System.Globalization;
using System.Numerics;
using Peckish.Framework;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// Two arrows at the screen edge pointing to the nearest and second-nearest food out of view, each carrying the
/// food's icon upright. The arrow sits on a rectangle 100 pixels inside the edges, nearest to the food's screen
/// point, and its local −x points at the food.
/// </summary>
/// <remarks>
/// Expects its first two children to be the pointers (a rectangle anchored at the canvas's lower-left corner and
/// an arrow image each), each with its icon image as first child. A pointer whose rank has no food keeps its last
/// place. Asks the level service twice per frame and allocates nothing after its first frame. Main thread only.
/// </remarks>
public sealed class FoodPointer : Component
{
    /// <summary>The number of pointers; always two, whatever the scene writes in <see cref="pointerCount"/>.</summary>
    public const int POINTERS = 2;

    /// <summary>Initial capacity of the target list, written to the log at start.</summary>
    [Designer]
    private int pointerCount = POINTERS;

    private readonly List<Transform?> _target = new();
    private readonly Image?[] _icons = new Image?[POINTERS];
    private readonly RectTransform?[] _pointerRectangle = new RectTransform?[POINTERS];
    private readonly Image?[] _pointerImage = new Image?[POINTERS];
    private List<Vector3> _targetPosition = new();

    /// <summary>The food each pointer follows this frame, or null (index 0 or 1).</summary>
    public Transform? GetTarget(int index) => index < _target.Count ? _target[index] : null;

    /// <summary>The icon image of a pointer (index 0 or 1), once bound.</summary>
    public Image? GetIcon(int index) => _icons[index];

    /// <summary>The arrow image of a pointer (index 0 or 1), once bound.</summary>
    public Image? GetArrow(int index) => _pointerImage[index];

    /// <summary>The rectangle of a pointer (index 0 or 1), once bound.</summary>
    public RectTransform? GetRectangle(int index) => _pointerRectangle[index];

    /// <summary>Where each pointer's food was last seen (index 0 or 1).</summary>
    public Vector3 GetTargetPosition(int index) => _targetPosition[index];

    /// <summary>Shows both pointers (the position is not used).</summary>
    public void Show(Vector3 targetPosition) => SceneObject.SetActive(true);

    /// <summary>Hides both pointers and stops their update.</summary>
    public void Hide() => SceneObject.SetActive(false);

    /// <summary>The angle of a vector in degrees, −180..180, counter-clockwise from +x.</summary>
    public static float GetAngleFromVectorFloat(Vector3 dir) =>
        PointerPlacement.GetAngleFromVectorFloat(new Vector2(dir.X, dir.Y));

    /// <inheritdoc />
    protected override void OnStart()
    {
        _target.Capacity = Math.Max(pointerCount, _target.Count);
        Log.Info(_target.Count.ToString(CultureInfo.InvariantCulture));
        Log.Info("Pointer Count " + pointerCount.ToString(CultureInfo.InvariantCulture));
        _targetPosition = new List<Vector3> { Vector3.Zero, Vector3.Zero };
        for (int i = 0; i < POINTERS; i++)
        {
            Bind(i);
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        Transform? t0 = null;
        Transform? t1 = null;
        ServiceSlots.Level?.GetCloseTargets(out t0, out t1);
        if (_target.Count < POINTERS)
        {
            _target.Add(t0);
            _target.Add(t1);
        }
        else
        {
            _target[0] = t0;
            _target[1] = t1;
        }

        for (int i = 0; i < POINTERS; i++)
        {
            UpdatePointer(i);
        }

        for (int i = 0; i < POINTERS; i++)
        {
            Image? icon = _icons[i];
            if (icon.IsAlive())
            {
                icon.Transform.Rotation = Quaternion.Identity;
            }
        }
    }

    private void Bind(int index)
    {
        if (Transform.ChildCount <= index)
        {
            Log.Error("UI: " + Name + " (FoodPointer) needs two pointer children; pointer " + index + " is missing.");
            return;
        }

        Transform pointer = Transform.GetChild(index);
        _pointerRectangle[index] = pointer.SceneObject.GetComponent<RectTransform>();
        _pointerImage[index] = pointer.SceneObject.GetComponent<Image>();
        _icons[index] = pointer.ChildCount > 0 ? pointer.GetChild(0).SceneObject.GetComponent<Image>() : null;
    }

    private void UpdatePointer(int i)
    {
        Transform? food = _target[i];
        RectTransform? rectangle = _pointerRectangle[i];
        Camera? camera = Camera.FindMain(Engine);
        if (!food.IsAlive() || rectangle is null || camera is null)
        {
            return;
        }

        _targetPosition[i] = food.Position;
        float scale = ServiceSlots.UI?.Root?.ScaleFactor ?? 1f;
        if (scale <= 0f)
        {
            scale = 1f;
        }

        float width = Engine.Device.ScreenWidth;
        float height = Engine.Device.ScreenHeight;
        Vector3 p = PointerPlacement.FaceBehindCamera(camera.WorldToScreenPoint(_targetPosition[i]), width, height);
        Image? arrow = _pointerImage[i];
        if (arrow is not null)
        {
            arrow.Enabled = true;
        }

        Vector2 clamped = PointerPlacement.ClampToInset(new Vector2(p.X, p.Y), width, height);
        rectangle.AnchoredPosition = clamped / scale;
        Vector2 d = rectangle.AnchoredPosition - new Vector2(p.X, p.Y) / scale;
        float angle = d == Vector2.Zero ? 0f : PointerPlacement.GetAngleFromVectorFloat(d);
        rectangle.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }
}
