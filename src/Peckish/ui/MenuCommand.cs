namespace Peckish.UI;

/// <summary>What a key or gamepad button asks of the menu on top.</summary>
public enum MenuCommand
{
    /// <summary>Nothing this frame.</summary>
    None,

    /// <summary>Focus the item above.</summary>
    Up,

    /// <summary>Focus the item below.</summary>
    Down,

    /// <summary>Focus the item to the left, or lower a focused slider.</summary>
    Left,

    /// <summary>Focus the item to the right, or raise a focused slider.</summary>
    Right,

    /// <summary>Press the focused item.</summary>
    Press,

    /// <summary>Leave the menu (its back action).</summary>
    Back,

    /// <summary>The pause key: pauses play, or resumes from the pause menu.</summary>
    Pause,
}
