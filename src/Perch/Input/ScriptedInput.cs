using System.Numerics;

namespace Perch.Input;

/// <summary>
/// Input made up by code: tests and bots hold fingers, mouse buttons, keys and gamepad controls here, and
/// <see cref="InputSystem"/> reports that state into its snapshot each frame instead of the device's.
/// </summary>
/// <remarks>
/// Held state stays until released, so a finger held on one frame is Moved or Stationary on the next and
/// Ended in the frame after <see cref="ReleaseTouch"/>. Like a desktop device, a held primary mouse button
/// stands in as finger 0 while no finger is held (see <see cref="MouseActsAsTouch"/>). Main thread only;
/// nothing here allocates after construction.
/// </remarks>
public sealed class ScriptedInput
{
    private readonly int[] _fingerIds = new int[InputSnapshot.MAX_TOUCHES];
    private readonly Vector2[] _fingerPositions = new Vector2[InputSnapshot.MAX_TOUCHES];
    private readonly bool[] _keys = new bool[(int)Key.F12 + 1];
    private readonly bool[] _keysWentDown = new bool[(int)Key.F12 + 1];
    private readonly bool[] _mouseButtons = new bool[3];
    private readonly bool[] _padButtons = new bool[(int)GamepadButton.RightStick + 1];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.RightTrigger + 1];
    private int _fingerCount;
    private float _wheel;

    /// <summary>Mouse position in pixels from the lower-left corner.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>True (default) when a held primary mouse button is reported as finger 0 while no finger is held.</summary>
    public bool MouseActsAsTouch { get; set; } = true;

    /// <summary>True when a gamepad is reported as attached (set automatically by the gamepad calls).</summary>
    public bool IsGamepadConnected { get; set; }

    /// <summary>Number of fingers currently held.</summary>
    public int HeldTouchCount => _fingerCount;

    /// <summary>Holds a finger at a position (pixels from the lower-left corner); a new id begins a touch.</summary>
    public void HoldTouch(int fingerId, Vector2 position)
    {
        for (int i = 0; i < _fingerCount; i++)
        {
            if (_fingerIds[i] == fingerId)
            {
                _fingerPositions[i] = position;
                return;
            }
        }

        if (_fingerCount == _fingerIds.Length)
        {
            throw new InvalidOperationException("At most " + InputSnapshot.MAX_TOUCHES + " fingers can be held.");
        }

        _fingerIds[_fingerCount] = fingerId;
        _fingerPositions[_fingerCount] = position;
        _fingerCount++;
    }

    /// <summary>Lifts a finger; its touch ends in the next frame. An unknown id is ignored.</summary>
    public void ReleaseTouch(int fingerId)
    {
        for (int i = 0; i < _fingerCount; i++)
        {
            if (_fingerIds[i] != fingerId)
            {
                continue;
            }

            // Keep the order of the remaining fingers: the snapshot keeps touches in the order they began.
            for (int j = i + 1; j < _fingerCount; j++)
            {
                _fingerIds[j - 1] = _fingerIds[j];
                _fingerPositions[j - 1] = _fingerPositions[j];
            }

            _fingerCount--;
            return;
        }
    }

    /// <summary>Holds or releases a key. A key held and released again before the next frame still counts, as a tap.</summary>
    public void SetKey(Key key, bool isDown)
    {
        int k = CheckIndex((int)key, _keys.Length, nameof(key));
        _keys[k] = isDown;
        _keysWentDown[k] |= isDown;
    }

    /// <summary>Holds or releases a mouse button.</summary>
    public void SetMouseButton(MouseButton button, bool isDown) =>
        _mouseButtons[CheckIndex((int)button, _mouseButtons.Length, nameof(button))] = isDown;

    /// <summary>Wheel movement reported in the next frame only.</summary>
    public void ScrollWheel(float amount) => _wheel += amount;

    /// <summary>Holds or releases a gamepad button (attaches the gamepad).</summary>
    public void SetGamepadButton(GamepadButton button, bool isDown)
    {
        _padButtons[CheckIndex((int)button, _padButtons.Length, nameof(button))] = isDown;
        IsGamepadConnected = true;
    }

    /// <summary>Sets a gamepad axis (attaches the gamepad); the snapshot clamps it to the axis's range.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        _padAxes[CheckIndex((int)axis, _padAxes.Length, nameof(axis))] = value;
        IsGamepadConnected = true;
    }

    /// <summary>Releases every finger, key and button and centres the gamepad axes.</summary>
    public void ReleaseAll()
    {
        _fingerCount = 0;
        Array.Clear(_keys);
        Array.Clear(_keysWentDown);
        Array.Clear(_mouseButtons);
        Array.Clear(_padButtons);
        Array.Clear(_padAxes);
        _wheel = 0f;
    }

    /// <summary>Reports the held state into a snapshot between its BeginUpdate and EndUpdate calls.</summary>
    public void Report(ref InputSnapshot snapshot)
    {
        for (int k = 1; k < _keys.Length; k++)
        {
            snapshot.SetKey((Key)k, _keys[k]);
            if (_keysWentDown[k])
            {
                snapshot.ReportKeyTap((Key)k);
                _keysWentDown[k] = false;
            }
        }

        snapshot.SetMousePosition(MousePosition);
        snapshot.SetMouseWheel(_wheel);
        _wheel = 0f;
        for (int b = 0; b < _mouseButtons.Length; b++)
        {
            snapshot.SetMouseButton((MouseButton)b, _mouseButtons[b]);
        }

        if (_fingerCount > 0)
        {
            for (int i = 0; i < _fingerCount; i++)
            {
                snapshot.ReportTouch(_fingerIds[i], _fingerPositions[i]);
            }
        }
        else if (MouseActsAsTouch && _mouseButtons[(int)MouseButton.Left])
        {
            snapshot.ReportTouch(0, MousePosition);
        }

        snapshot.SetGamepadConnected(IsGamepadConnected);
        if (!IsGamepadConnected)
        {
            return;
        }

        for (int a = 0; a < _padAxes.Length; a++)
        {
            snapshot.SetGamepadAxis((GamepadAxis)a, _padAxes[a]);
        }

        for (int b = 0; b < _padButtons.Length; b++)
        {
            snapshot.SetGamepadButton((GamepadButton)b, _padButtons[b]);
        }
    }

    private static int CheckIndex(int index, int length, string name)
    {
        if ((uint)index >= (uint)length)
        {
            throw new ArgumentOutOfRangeException(name);
        }

        return index;
    }
}
