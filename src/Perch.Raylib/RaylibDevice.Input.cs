/*
 * Turns raylib's device state into Perch's own key, button and axis values, with positions
 * measured from the bottom of the screen. Two static tables are built once: one gives the raylib
 * key for a Perch key, the other is its inverse. PollInput brackets its work between BeginUpdate
 * and EndUpdate on the caller's snapshot, writing held keys, then queued presses, mouse, touches
 * and finally the gamepad. Held keys are looked up through the first table and queued presses
 * through the inverse, so a key added to BuildKeyMap takes part in both.
 */
using System.Numerics;
using Perch.Input;
using Raylib_cs;
using PerchMouseButton = Perch.Input.MouseButton;
using RaylibMouseButton = Raylib_cs.MouseButton;
using GamepadButton = Perch.Input.GamepadButton;
using GamepadAxis = Perch.Input.GamepadAxis;

namespace Perch.Raylib;

// Inside this namespace a bare "Raylib" would name the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>Polling the keyboard, mouse, touch screen and first gamepad into an <see cref="InputSnapshot"/>.</summary>
public sealed partial class RaylibDevice
{
    /// <summary>
    /// Indexed by the numeric value of Key; an entry that BuildKeyMap leaves unset stays
    /// KeyboardKey.Null.
    /// </summary>
    private static readonly KeyboardKey[] s_keyMap = BuildKeyMap();

    /// <summary>
    /// Must stay below s_keyMap: static initialisers run in textual order, so placed above it this
    /// one would receive null and type initialisation would throw.
    /// </summary>
    private static readonly Key[] s_keyByRaylibKey = BuildReverseKeyMap(s_keyMap);

    /// <summary>
    /// Paired by index with s_raylibPadButtons: South at 0 reads RightFaceDown, Start at 10 reads
    /// MiddleRight. Insert, remove or reorder entries in both arrays together, or buttons report as
    /// one another.
    /// </summary>
    private static readonly GamepadButton[] s_padButtons =
    [
        GamepadButton.South, GamepadButton.East, GamepadButton.West, GamepadButton.North,
        GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight,
        GamepadButton.LeftShoulder, GamepadButton.RightShoulder, GamepadButton.Start, GamepadButton.Back,
        GamepadButton.LeftStick, GamepadButton.RightStick,
    ];

    private static readonly Raylib_cs.GamepadButton[] s_raylibPadButtons =
    [
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight,
        Raylib_cs.GamepadButton.RightFaceLeft, Raylib_cs.GamepadButton.RightFaceUp,
        Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceDown,
        Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight,
        Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.MiddleRight, Raylib_cs.GamepadButton.MiddleLeft,
        Raylib_cs.GamepadButton.LeftThumb, Raylib_cs.GamepadButton.RightThumb,
    ];

    /// <inheritdoc />
    public void PollInput(ref InputSnapshot snapshot)
    {
        // raylib polled the devices at the end of the last frame; this reads that state.
        snapshot.BeginUpdate();
        // Starts at 1 because slot 0 of the table holds no mapped key.
        for (int k = 1; k < s_keyMap.Length; k++)
        {
            snapshot.SetKey((Key)k, Raylib.IsKeyDown(s_keyMap[k]));
        }

        // raylib queues every press it saw in its last event poll; a key that went down and up within that
        // poll is only in the queue, not in IsKeyDown.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            // The cast to uint turns a negative code into a huge number, so one comparison rejects
            // both ends of the range. Codes inside the table that no Perch key maps to read as
            // Key.None and are dropped.
            if ((uint)code < (uint)s_keyByRaylibKey.Length && s_keyByRaylibKey[code] != Key.None)
            {
                snapshot.ReportKeyTap(s_keyByRaylibKey[code]);
            }
        }

        // Read once so that the mouse and all touches are flipped against the same height.
        int height = ScreenHeight;
        Vector2 mouse = Raylib.GetMousePosition();
        // raylib measures y down from the top edge: at height 720, a mouse y of 100 becomes 620.
        var mouseFromBottom = new Vector2(mouse.X, height - mouse.Y);
        snapshot.SetMousePosition(mouseFromBottom);
        snapshot.SetMouseWheel(Raylib.GetMouseWheelMove());
        bool isLeftDown = Raylib.IsMouseButtonDown(RaylibMouseButton.Left);
        snapshot.SetMouseButton(PerchMouseButton.Left, isLeftDown);
        snapshot.SetMouseButton(PerchMouseButton.Right, Raylib.IsMouseButtonDown(RaylibMouseButton.Right));
        snapshot.SetMouseButton(PerchMouseButton.Middle, Raylib.IsMouseButtonDown(RaylibMouseButton.Middle));

        // Desktop raylib reports no touch points at all, so the primary mouse button stands in as finger 0.
        int touches = Raylib.GetTouchPointCount();
        if (touches > 0)
        {
            for (int i = 0; i < touches; i++)
            {
                Vector2 p = Raylib.GetTouchPosition(i);
                // The point's id is passed on, not its index i, since a finger's index can change
                // when another finger lifts.
                snapshot.ReportTouch(Raylib.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
            }
        }
        else if (isLeftDown)
        {
            snapshot.ReportTouch(0, mouseFromBottom);
        }

        PollGamepad(ref snapshot);
        snapshot.EndUpdate();
    }

    private static void PollGamepad(ref InputSnapshot snapshot)
    {
        bool isConnected = Raylib.IsGamepadAvailable(0);
        // Reported before the early return, so that a disconnect reaches the snapshot too. Without
        // a gamepad no axis or button is written in this poll.
        snapshot.SetGamepadConnected(isConnected);
        if (!isConnected)
        {
            return;
        }

        // raylib's stick y grows downwards and its triggers rest at -1.
        snapshot.SetGamepadAxis(GamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX));
        snapshot.SetGamepadAxis(GamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY));
        snapshot.SetGamepadAxis(GamepadAxis.RightX, Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX));
        snapshot.SetGamepadAxis(GamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY));
        // Maps -1..1 onto 0..1: at rest (-1 + 1) * 0.5 = 0, half pulled (0 + 1) * 0.5 = 0.5, fully
        // pulled 1.
        snapshot.SetGamepadAxis(GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        snapshot.SetGamepadAxis(GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
        for (int i = 0; i < s_padButtons.Length; i++)
        {
            snapshot.SetGamepadButton(s_padButtons[i], Raylib.IsGamepadButtonDown(0, s_raylibPadButtons[i]));
        }
    }

    /// <summary>
    /// Inverts the table so a raylib code finds its Perch key by direct indexing. If two Perch keys
    /// shared a raylib key, the one with the higher value would win.
    /// </summary>
    private static Key[] BuildReverseKeyMap(KeyboardKey[] keyMap)
    {
        int largest = 0;
        for (int k = 1; k < keyMap.Length; k++)
        {
            largest = Math.Max(largest, (int)keyMap[k]);
        }

        // Sized by the largest raylib code in use, plus one for index 0. Slots not filled below
        // keep the zero value of Key, which PollInput compares with Key.None.
        var reverse = new Key[largest + 1];
        for (int k = 1; k < keyMap.Length; k++)
        {
            // Unmapped keys all hold Null, which is 0; without this test they would claim slot 0.
            if (keyMap[k] != KeyboardKey.Null)
            {
                reverse[(int)keyMap[k]] = (Key)k;
            }
        }

        return reverse;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        // F12 sets the length, so a Key with a higher value needs a larger array before it can be
        // mapped here.
        var map = new KeyboardKey[(int)Key.F12 + 1];
        for (int i = 0; i < 26; i++)
        {
            // Relies on both enums numbering the letters consecutively: i = 2 maps Key.C to
            // KeyboardKey.C. The digit and function key loops below need the same of their runs.
            map[(int)Key.A + i] = KeyboardKey.A + i;
        }

        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        }

        for (int i = 0; i < 12; i++)
        {
            map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        }

        // The remaining keys are paired by name, so their order in either enum does not matter.
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equal] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        map[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        map[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        map[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        map[(int)Key.Backslash] = KeyboardKey.Backslash;
        map[(int)Key.Grave] = KeyboardKey.Grave;
        return map;
    }
}
