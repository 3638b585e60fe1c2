namespace Perch.Raylib;

/// <summary>How the desktop window is opened.</summary>
public sealed class RaylibDeviceOptions
{
    /// <summary>Window width in pixels (portrait by default).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>Window title; the game passes its project's window title (empty leaves the window untitled).</summary>
    public string Title { get; init; } = "";

    /// <summary>A PNG file for the window's icon (task bar, switcher); null or unreadable leaves the platform's default.</summary>
    /// <remarks>macOS ignores a window icon at run time: there the application bundle's icon is shown.</remarks>
    public string? IconPath { get; init; }

    /// <summary>True to start in borderless fullscreen.</summary>
    public bool IsFullscreen { get; init; }

    /// <summary>True to ask for 4x multisampling.</summary>
    public bool IsMultisampled { get; init; } = true;

    /// <summary>False to run without vsync and ignore the game's frame-rate cap, to see what a frame really costs.</summary>
    public bool IsFrameRateCapped { get; init; } = true;

    /// <summary>True to open the audio device (false runs silent without trying).</summary>
    public bool IsAudioEnabled { get; init; } = true;

    /// <summary>False when nothing reads typed text: an X11 window then skips reading the system's compose table.</summary>
    /// <remarks>Keys, the mouse and the gamepad are unchanged; only key sequences that compose characters are lost.</remarks>
    public bool ReadsTypedText { get; init; } = true;
}
