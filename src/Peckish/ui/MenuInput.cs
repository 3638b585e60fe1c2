using Perch.Input;

namespace Peckish.UI;

/// <summary>
/// Reads this frame's menu command from the keyboard and the gamepad: arrows and the D-pad move, Enter, Space and
/// South (A) press, Escape, Backspace and East (B) go back, P and Start pause.
/// </summary>
/// <remarks>Only the frame a key goes down counts. In play, with no menu open, the menu service takes Back (Escape)
/// as the pause key as well.</remarks>
public static class MenuInput
{
    /// <summary>The command of this frame, or <see cref="MenuCommand.None"/>.</summary>
    public static MenuCommand Read(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.WasKeyPressed(Key.Escape))
        {
            return MenuCommand.Back;
        }

        if (input.WasKeyPressed(Key.P) || input.WasGamepadButtonPressed(GamepadButton.Start))
        {
            return MenuCommand.Pause;
        }

        if (input.WasKeyPressed(Key.Backspace) || input.WasGamepadButtonPressed(GamepadButton.East))
        {
            return MenuCommand.Back;
        }

        // Alt+Enter is the device's fullscreen switch, not a press.
        bool isAltDown = input.IsKeyDown(Key.LeftAlt) || input.IsKeyDown(Key.RightAlt);
        if ((input.WasKeyPressed(Key.Enter) && !isAltDown) || input.WasKeyPressed(Key.Space)
            || input.WasGamepadButtonPressed(GamepadButton.South))
        {
            return MenuCommand.Press;
        }

        if (input.WasKeyPressed(Key.Up) || input.WasGamepadButtonPressed(GamepadButton.DPadUp))
        {
            return MenuCommand.Up;
        }

        if (input.WasKeyPressed(Key.Down) || input.WasGamepadButtonPressed(GamepadButton.DPadDown))
        {
            return MenuCommand.Down;
        }

        if (input.WasKeyPressed(Key.Left) || input.WasGamepadButtonPressed(GamepadButton.DPadLeft))
        {
            return MenuCommand.Left;
        }

        if (input.WasKeyPressed(Key.Right) || input.WasGamepadButtonPressed(GamepadButton.DPadRight))
        {
            return MenuCommand.Right;
        }

        return MenuCommand.None;
    }
}
