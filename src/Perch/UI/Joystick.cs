using System.Numerics;
using Perch.Core;
using Perch.Input;
using Perch.Rendering;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// A floating on-screen joystick: a press inside its area makes the stick appear there, the knob follows the
/// drag up to <see cref="Radius"/>, and the stick hides on release. The arrow keys, WASD and a gamepad's
/// left stick feed the same axes; whichever input is pushed furthest wins.
/// </summary>
/// <remarks>
/// <para>The joystick's own rectangle is its touch area; it needs an element there that catches the pointer
/// and adds an invisible image when there is none (so the area also counts as UI for the pointer-over-UI
/// test). <see cref="Background"/> and <see cref="Knob"/> are the stick's rectangles, the knob inside the
/// background. Only the finger that started the drag moves the knob.</para>
/// <para>Axes are read when asked, from this frame's input, so physics steps see the current frame's keys.
/// An inactive or disabled joystick reads 0.</para>
/// </remarks>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const int NO_POINTER = int.MinValue;

    /// <summary>The stick's base, moved to where the press starts.</summary>
    [Designer]
    private RectTransform? background;

    /// <summary>The knob, moved with the drag.</summary>
    [Designer]
    private RectTransform? knob;

    /// <summary>How far the knob may move from the centre, in canvas units.</summary>
    [Designer]
    private float radius = 80f;

    /// <summary>Axis magnitude below which the stick reads 0 (a fraction of the radius).</summary>
    [Designer]
    private float deadZone = 0.05f;

    /// <summary>Hide the stick while no finger holds it.</summary>
    [Designer]
    private bool hideWhenReleased = true;

    /// <summary>Show the stick, deflected, while keys or a gamepad steer, so those players see it too.</summary>
    [Designer]
    private bool showForKeys = true;

    /// <summary>Where the stick shows for keys and gamepads, as a fraction of the area from its lower-left corner.</summary>
    [Designer]
    private Vector2 keyRestPoint = new(0.5f, 0.25f);

    private bool _isShownForKeys;

    private InputSystem? _input;
    private Vector2 _dragAxes;
    private Vector2 _origin;
    private int _pointerId = NO_POINTER;

    /// <summary>The stick's base rectangle.</summary>
    public RectTransform? Background
    {
        get => background;
        set
        {
            background = value;
            if (hideWhenReleased && !IsHeld && value is not null)
            {
                value.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>The knob rectangle.</summary>
    public RectTransform? Knob
    {
        get => knob;
        set => knob = value;
    }

    /// <summary>How far the knob may move from the centre, in canvas units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            radius = value;
        }
    }

    /// <summary>Axis magnitude (0..1) below which the stick reads 0.</summary>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = Math.Clamp(value, 0f, 0.99f);
    }

    /// <summary>True while a finger holds the stick.</summary>
    public bool IsHeld => _pointerId != NO_POINTER;

    /// <summary>Left–right axis, −1..1.</summary>
    public float Horizontal => Axes.X;

    /// <summary>Down–up axis, −1..1.</summary>
    public float Vertical => Axes.Y;

    /// <summary>Both axes; the drag, the keys or the gamepad, whichever is pushed furthest; length at most 1.</summary>
    public Vector2 Axes
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return Vector2.Zero;
            }

            Vector2 best = _dragAxes;
            InputSystem? input = _input;
            if (input is not null)
            {
                best = Larger(best, KeyAxes(input));
                best = Larger(best, PadAxes(input));
            }

            return best;
        }
    }

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        RectTransform? area = GetComponent<RectTransform>();
        if (IsHeld || area is null || !area.TryScreenToLocalPoint(eventData.Position, out Vector2 local))
        {
            return;
        }

        _pointerId = eventData.PointerId;
        _isShownForKeys = false;
        _origin = local;
        _dragAxes = Vector2.Zero;
        if (background is not null)
        {
            background.SceneObject.SetActive(true);
            MoveTo(background, area.Transform.TransformPoint(new Vector3(local, 0f)));
        }

        PlaceKnob(area, Vector2.Zero);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        RectTransform? area = GetComponent<RectTransform>();
        if (eventData.PointerId != _pointerId || area is null || !area.TryScreenToLocalPoint(eventData.Position, out Vector2 local))
        {
            return;
        }

        Vector2 offset = local - _origin;
        float length = offset.Length();
        if (length > radius)
        {
            offset *= radius / length;
        }

        PlaceKnob(area, offset);
        Vector2 axes = offset / radius;
        _dragAxes = axes.Length() < deadZone ? Vector2.Zero : axes;
    }

    /// <inheritdoc />
    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.PointerId == _pointerId)
        {
            Release();
        }
    }

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        _input = Engine.GetSystem<InputSystem>();
        if (GetComponent<Graphic>() is null)
        {
            // The touch area must catch the pointer even where nothing is drawn.
            Image area = SceneObject.AddComponent<Image>();
            area.Color = Color.Clear;
        }

        if (hideWhenReleased && background is not null)
        {
            background.SceneObject.SetActive(false);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Release();

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        if (IsHeld || !showForKeys || _input is null || !background.IsAlive())
        {
            return;
        }

        Vector2 axes = Larger(KeyAxes(_input), PadAxes(_input));
        RectTransform? area = GetComponent<RectTransform>();
        if (axes == Vector2.Zero || area is null)
        {
            if (_isShownForKeys)
            {
                _isShownForKeys = false;
                Release();
            }

            return;
        }

        if (!_isShownForKeys)
        {
            _isShownForKeys = true;
            UIRect rect = area.Rect;
            _origin = new Vector2(rect.X + (rect.Width * keyRestPoint.X), rect.Y + (rect.Height * keyRestPoint.Y));
            background.SceneObject.SetActive(true);
            MoveTo(background, area.Transform.TransformPoint(new Vector3(_origin, 0f)));
        }

        PlaceKnob(area, axes * radius);
    }

    private void Release()
    {
        _pointerId = NO_POINTER;
        _dragAxes = Vector2.Zero;
        RectTransform? area = GetComponent<RectTransform>();
        if (area is not null)
        {
            PlaceKnob(area, Vector2.Zero);
        }

        if (hideWhenReleased && background.IsAlive())
        {
            background.SceneObject.SetActive(false);
        }
    }

    private void PlaceKnob(RectTransform area, Vector2 offset)
    {
        if (knob.IsAlive())
        {
            MoveTo(knob, area.Transform.TransformPoint(new Vector3(_origin + offset, 0f)));
        }
    }

    // A hidden stick has never been laid out; without a layout pass first, the first one after the move
    // would put the element back at its anchors (the middle of the area) instead of keeping the new place.
    private static void MoveTo(RectTransform element, Vector3 worldPosition)
    {
        element.SyncChain();
        element.Transform.Position = worldPosition;
    }

    private Vector2 KeyAxes(InputSystem input)
    {
        float x = Pressed(input, Key.D, Key.Right) - Pressed(input, Key.A, Key.Left);
        float y = Pressed(input, Key.W, Key.Up) - Pressed(input, Key.S, Key.Down);
        var axes = new Vector2(x, y);
        return axes.LengthSquared() > 1f ? Vector2.Normalize(axes) : axes;
    }

    private Vector2 PadAxes(InputSystem input)
    {
        if (!input.IsGamepadConnected)
        {
            return Vector2.Zero;
        }

        var axes = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY));
        float length = axes.Length();
        if (length < deadZone)
        {
            return Vector2.Zero;
        }

        return length > 1f ? axes / length : axes;
    }

    private static float Pressed(InputSystem input, Key a, Key b) => input.IsKeyDown(a) || input.IsKeyDown(b) ? 1f : 0f;

    private static Vector2 Larger(Vector2 a, Vector2 b) => b.LengthSquared() > a.LengthSquared() ? b : a;
}
