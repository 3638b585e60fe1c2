namespace Perch.Input;

/// <summary>Mouse buttons.</summary>
public enum MouseButton
{
    /// <summary>The primary (left) button.</summary>
    Left,

    /// <summary>The secondary (right) button.</summary>
    Right,

    /// <summary>The middle button (wheel press).</summary>
    Middle,
}
