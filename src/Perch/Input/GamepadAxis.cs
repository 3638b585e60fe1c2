namespace Perch.Input;

/// <summary>Gamepad axes. Sticks read −1..1 with y up; triggers read 0 (released) to 1 (fully pressed).</summary>
public enum GamepadAxis
{
    /// <summary>Left stick, right is positive.</summary>
    LeftX,

    /// <summary>Left stick, up is positive.</summary>
    LeftY,

    /// <summary>Right stick, right is positive.</summary>
    RightX,

    /// <summary>Right stick, up is positive.</summary>
    RightY,

    /// <summary>Left trigger.</summary>
    LeftTrigger,

    /// <summary>Right trigger.</summary>
    RightTrigger,
}
