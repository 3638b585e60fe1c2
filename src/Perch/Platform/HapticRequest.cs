namespace Perch.Platform;

/// <summary>One haptic asked of the player, with the settings it was asked with.</summary>
/// <param name="Kind">The kind of pulse.</param>
/// <param name="AllowVibrationFallback">Whether a device without haptics may vibrate instead.</param>
/// <param name="AllowGamepadRumble">Whether a game controller may rumble.</param>
/// <param name="UsePatternComponent">Whether a helper component for timed patterns may be created.</param>
/// <param name="ControllerId">The controller to rumble; −1 for the default device.</param>
/// <param name="FrameCount">The frame in which it was asked.</param>
public readonly record struct HapticRequest(
    HapticKind Kind,
    bool AllowVibrationFallback,
    bool AllowGamepadRumble,
    bool UsePatternComponent,
    int ControllerId,
    int FrameCount);
