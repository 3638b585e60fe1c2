using System.Numerics;

namespace Perch.Input;

/// <summary>The calls a backend (or a test, or a bot) uses to move the snapshot on by one frame.</summary>
public partial struct InputSnapshot
{
    /// <summary>
    /// Starts a frame's update: touches that ended last frame go away, this frame's edges and deltas are
    /// cleared. Follow with the Set/Report calls for the current device state, then <see cref="EndUpdate"/>.
    /// </summary>
    public void BeginUpdate()
    {
        int kept = 0;
        for (int i = 0; i < _touchCount; i++)
        {
            if (_touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                _touches[kept++] = _touches[i];
            }
        }

        _touchCount = kept;
        _touchSeen = 0;
        _keysDownBefore = _keysDown;
        _keysDown.Low &= ~_keysDownOnlyByTap.Low;
        _keysDown.High &= ~_keysDownOnlyByTap.High;
        _keysTapped = default;
        _mouseDownBefore = _mouseDown;
        _padDownBefore = _padDown;
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
    }

    /// <summary>Records whether a key is held now.</summary>
    public void SetKey(Key key, bool isDown) => _keysDown.Set((int)key, isDown);

    /// <summary>
    /// Records a key that went down since the last frame, even if it is up again by now: it reads as held
    /// (and pressed) this frame and released in the next, so a tap shorter than a frame is not lost.
    /// </summary>
    public void ReportKeyTap(Key key) => _keysTapped.Set((int)key, true);

    /// <summary>Records whether a mouse button is held now.</summary>
    public void SetMouseButton(MouseButton button, bool isDown) => SetBit(ref _mouseDown, (int)button, isDown);

    /// <summary>Records the mouse position (pixels from the lower-left corner); the delta follows from the last one.</summary>
    public void SetMousePosition(Vector2 position)
    {
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    /// <summary>Records this frame's wheel movement.</summary>
    public void SetMouseWheel(float amount) => MouseWheel = amount;

    /// <summary>Records whether a gamepad is attached; detaching clears its buttons and axes.</summary>
    public void SetGamepadConnected(bool isConnected)
    {
        IsGamepadConnected = isConnected;
        if (!isConnected)
        {
            _padDown = 0;
            for (int i = 0; i < 6; i++)
            {
                _padAxes[i] = 0f;
            }
        }
    }

    /// <summary>Records whether a gamepad button is held now.</summary>
    public void SetGamepadButton(GamepadButton button, bool isDown) => SetBit(ref _padDown, (int)button, isDown);

    /// <summary>Records a gamepad axis value (clamped to its range).</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value) =>
        _padAxes[(int)axis] = axis >= GamepadAxis.LeftTrigger ? Math.Clamp(value, 0f, 1f) : Math.Clamp(value, -1f, 1f);

    /// <summary>
    /// Reports a finger that is down now. A new id begins a touch; a known one is Moved or Stationary.
    /// Touches not reported before <see cref="EndUpdate"/> end this frame. Extra fingers past
    /// <see cref="MAX_TOUCHES"/> are ignored.
    /// </summary>
    public void ReportTouch(int fingerId, Vector2 position)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            ref Touch t = ref _touches[i];
            if (t.FingerId != fingerId)
            {
                continue;
            }

            t.DeltaPosition = position - t.Position;
            t.Phase = t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            t.Position = position;
            _touchSeen |= 1u << i;
            return;
        }

        if (_touchCount == MAX_TOUCHES)
        {
            return;
        }

        _touches[_touchCount] = new Touch { FingerId = fingerId, Phase = TouchPhase.Began, Position = position };
        _touchSeen |= 1u << _touchCount;
        _touchCount++;
    }

    /// <summary>Finishes the update: works out pressed and released edges and ends unreported touches.</summary>
    public void EndUpdate()
    {
        _keysDownOnlyByTap.Low = _keysTapped.Low & ~_keysDown.Low;
        _keysDownOnlyByTap.High = _keysTapped.High & ~_keysDown.High;
        _keysDown.Low |= _keysTapped.Low;
        _keysDown.High |= _keysTapped.High;
        _keysPressed.Low = _keysDown.Low & ~_keysDownBefore.Low;
        _keysPressed.High = _keysDown.High & ~_keysDownBefore.High;
        _keysReleased.Low = _keysDownBefore.Low & ~_keysDown.Low;
        _keysReleased.High = _keysDownBefore.High & ~_keysDown.High;
        _mousePressed = _mouseDown & ~_mouseDownBefore;
        _mouseReleased = _mouseDownBefore & ~_mouseDown;
        _padPressed = _padDown & ~_padDownBefore;
        _padReleased = _padDownBefore & ~_padDown;
        for (int i = 0; i < _touchCount; i++)
        {
            if ((_touchSeen & (1u << i)) == 0)
            {
                ref Touch t = ref _touches[i];
                t.Phase = TouchPhase.Ended;
                t.DeltaPosition = Vector2.Zero;
            }
        }
    }

    private static void SetBit(ref uint bits, int index, bool value) =>
        bits = value ? bits | (1u << index) : bits & ~(1u << index);
}
