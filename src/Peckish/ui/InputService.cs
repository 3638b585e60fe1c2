using System.Numerics;
using Peckish.Framework;
using Perch.Core;
using Perch.Input;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// Turns the touch screen into one logical pointer: pressed, held (every frame of a press) and released. A touch
/// sequence whose first touch begins on a UI element never becomes a press.
/// </summary>
/// <remarks>
/// Sampled once per frame in the frame stage. Switching <see cref="IInputService.Enabled"/> off ends a press silently (no
/// release); the "began off the UI" mark survives, so a finger still down when input comes back presses again.
/// On the desktop the mouse reaches this service as touch 0. Main thread only.
/// </remarks>
public sealed class InputService : Component, IInputService
{
    private Vector3 _point;
    private bool _isSampling;
    private bool _pressed;
    private bool _allowTouch;
    private InputSystem? _input;
    private UISystem? _ui;

    /// <inheritdoc />
    public event Action<Vector2>? OnPressed;

    /// <inheritdoc />
    public event Action<Vector2>? OnHold;

    /// <inheritdoc />
    public event Action<Vector2>? OnReleased;

    /// <summary>The running service; empty until one is created.</summary>
    public static IInputService? Instance
    {
        get => ServiceSlots.Input;
        private set => ServiceSlots.Input = value;
    }

    /// <inheritdoc />
    /// <remarks>A flag of its own, separate from the component's enabled switch.</remarks>
    bool IInputService.Enabled
    {
        get => _isSampling;
        set => _isSampling = value;
    }

    /// <inheritdoc />
    public bool IsPressed => _pressed;

    /// <inheritdoc />
    public Vector2 Point => new(_point.X, _point.Y);

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Instance = this;
        _input = Engine.GetSystem<InputSystem>();
        _ui = Engine.GetSystem<UISystem>();
    }

    /// <inheritdoc />
    protected override void OnStart() => _isSampling = true;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!_isSampling)
        {
            _pressed = false;
            return;
        }

        TouchInput();
    }

    /// <summary>The mouse sampler for hosts without touches: tests the UI every frame and keeps the cursor point.</summary>
    internal void EditorInput()
    {
        InputSystem input = _input!;
        bool click = input.IsMouseButtonDown(MouseButton.Left) && !_ui!.IsPointerOverUI();
        Vector2 mouse = input.MousePosition;
        _point = new Vector3(mouse.X, mouse.Y, 0f);
        ProcessInput(click);
    }

    private void TouchInput()
    {
        int count = CountTouching(out Touch first);
        bool click;
        if (_allowTouch)
        {
            click = count > 0;
        }
        else if (count == 0 || first.Phase != TouchPhase.Began)
        {
            _allowTouch = false;
            click = false;
        }
        else
        {
            bool overUI = _ui!.IsPointerOverUI(first.FingerId);
            _allowTouch = !overUI;
            click = !overUI && count > 0;
        }

        _point = Vector3.Zero;
        if (click)
        {
            _point.X = first.Position.X;
            _point.Y = first.Position.Y;
        }
        else
        {
            _allowTouch = false;
        }

        ProcessInput(click);
    }

    // The input system also lists touches in the frame they ended; a lifted finger no longer touches the screen,
    // so it neither keeps a press alive nor gives the point.
    private int CountTouching(out Touch first)
    {
        InputSystem input = _input!;
        first = default;
        int count = 0;
        for (int i = 0; i < input.TouchCount; i++)
        {
            Touch touch = input.GetTouch(i);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }

            if (count == 0)
            {
                first = touch;
            }

            count++;
        }

        return count;
    }

    private void ProcessInput(bool click)
    {
        if (click)
        {
            if (!_pressed)
            {
                OnPressed?.Invoke(Point);
            }

            OnHold?.Invoke(Point);
            _pressed = true;
        }
        else if (_pressed)
        {
            OnReleased?.Invoke(Point);
            _pressed = false;
        }
    }
}
