using System.Numerics;
using System.Runtime.CompilerServices;

namespace Perch.Input;

/// <summary>
/// The state of every input device for one frame: touches, mouse, keys and one gamepad. A plain value:
/// copying it keeps that frame's state.
/// </summary>
/// <remarks>
/// Positions are pixels from the lower-left corner of the screen, y up. Without a touch screen the
/// mouse's primary button acts as touch 0 (Began, Moved or Stationary while held, Ended on release),
/// so touch-driven code works on the desktop. Backends fill it through the update calls in
/// <c>InputSnapshot.Update.cs</c>, once per frame.
/// </remarks>
public partial struct InputSnapshot
{
    /// <summary>The most touches tracked at once.</summary>
    public const int MAX_TOUCHES = 10;

    private TouchBuffer _touches;
    private int _touchCount;
    private BitSet128 _keysDown;
    private BitSet128 _keysPressed;
    private BitSet128 _keysReleased;
    private uint _mouseDown;
    private uint _mousePressed;
    private uint _mouseReleased;
    private uint _padDown;
    private uint _padPressed;
    private uint _padReleased;
    private AxisBuffer _padAxes;

    // Update bookkeeping (see InputSnapshot.Update.cs): last frame's held sets and this frame's touch marks.
    private BitSet128 _keysDownBefore;
    private BitSet128 _keysTapped;
    private BitSet128 _keysDownOnlyByTap;
    private uint _mouseDownBefore;
    private uint _padDownBefore;
    private uint _touchSeen;

    /// <summary>Number of touches this frame, including ones that ended this frame.</summary>
    public readonly int TouchCount => _touchCount;

    /// <summary>Mouse position in pixels from the lower-left corner.</summary>
    public Vector2 MousePosition { readonly get; private set; }

    /// <summary>Mouse movement since the last frame in pixels (y up).</summary>
    public Vector2 MouseDelta { readonly get; private set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float MouseWheel { readonly get; private set; }

    /// <summary>True when a gamepad is attached.</summary>
    public bool IsGamepadConnected { readonly get; private set; }

    /// <summary>The touch at <paramref name="index"/> (0..<see cref="TouchCount"/> − 1).</summary>
    public readonly Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return _touches[index];
    }

    /// <summary>True while the key is held.</summary>
    public readonly bool IsKeyDown(Key key) => _keysDown.Has((int)key);

    /// <summary>True in the frame the key went down.</summary>
    public readonly bool WasKeyPressed(Key key) => _keysPressed.Has((int)key);

    /// <summary>True in the frame the key came up.</summary>
    public readonly bool WasKeyReleased(Key key) => _keysReleased.Has((int)key);

    /// <summary>True while the mouse button is held.</summary>
    public readonly bool IsMouseButtonDown(MouseButton button) => (_mouseDown & Bit((int)button)) != 0;

    /// <summary>True in the frame the mouse button went down.</summary>
    public readonly bool WasMouseButtonPressed(MouseButton button) => (_mousePressed & Bit((int)button)) != 0;

    /// <summary>True in the frame the mouse button came up.</summary>
    public readonly bool WasMouseButtonReleased(MouseButton button) => (_mouseReleased & Bit((int)button)) != 0;

    /// <summary>True while the gamepad button is held.</summary>
    public readonly bool IsGamepadButtonDown(GamepadButton button) => (_padDown & Bit((int)button)) != 0;

    /// <summary>True in the frame the gamepad button went down.</summary>
    public readonly bool WasGamepadButtonPressed(GamepadButton button) => (_padPressed & Bit((int)button)) != 0;

    /// <summary>True in the frame the gamepad button came up.</summary>
    public readonly bool WasGamepadButtonReleased(GamepadButton button) => (_padReleased & Bit((int)button)) != 0;

    /// <summary>The axis value: sticks −1..1 (y up), triggers 0..1; 0 without a gamepad.</summary>
    public readonly float GetGamepadAxis(GamepadAxis axis) => _padAxes[(int)axis];

    private static uint Bit(int index) => 1u << index;

    [InlineArray(MAX_TOUCHES)]
    private struct TouchBuffer
    {
        private Touch _element;
    }

    [InlineArray(6)]
    private struct AxisBuffer
    {
        private float _element;
    }

    private struct BitSet128
    {
        public ulong Low;
        public ulong High;

        public readonly bool Has(int index) =>
            index < 64 ? (Low & (1ul << index)) != 0 : (High & (1ul << (index - 64))) != 0;

        public void Set(int index, bool value)
        {
            if (index < 64)
            {
                Low = value ? Low | (1ul << index) : Low & ~(1ul << index);
            }
            else
            {
                High = value ? High | (1ul << (index - 64)) : High & ~(1ul << (index - 64));
            }
        }
    }
}
