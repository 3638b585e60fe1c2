namespace Perch.Input;

/// <summary>Gamepad buttons, named by position (South is A on most pads).</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button.</summary>
    South,

    /// <summary>Right face button.</summary>
    East,

    /// <summary>Left face button.</summary>
    West,

    /// <summary>Top face button.</summary>
    North,

    /// <summary>D-pad up.</summary>
    DPadUp,

    /// <summary>D-pad down.</summary>
    DPadDown,

    /// <summary>D-pad left.</summary>
    DPadLeft,

    /// <summary>D-pad right.</summary>
    DPadRight,

    /// <summary>Left shoulder.</summary>
    LeftShoulder,

    /// <summary>Right shoulder.</summary>
    RightShoulder,

    /// <summary>Start / menu.</summary>
    Start,

    /// <summary>Back / select / view.</summary>
    Back,

    /// <summary>Left stick press.</summary>
    LeftStick,

    /// <summary>Right stick press.</summary>
    RightStick,
}
