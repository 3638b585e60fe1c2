using Perch.Platform;

namespace Peckish.Framework;

/// <summary>How the game starts, as chosen on the command line or by a test.</summary>
public sealed class GameOptions
{
    /// <summary>The persistent data folder; null uses the user's application data folder for the game.</summary>
    public string? DataDir { get; init; }

    /// <summary>True lets a bot play through the real input path and the real buttons.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The build index to start in; null starts in the boot scene (0). Any other index runs without the
    /// boot component: the services and UI scenes still come up and that scene is played as the current one.</summary>
    public int? StartScene { get; init; }

    /// <summary>A menu to open as soon as the title or the level is up (see <see cref="UI.MenuService.START_MENUS"/>); null opens none.</summary>
    public string? StartMenu { get; init; }

    /// <summary>True writes one debug line per frame describing the game's state (see <see cref="StateTrace"/>).</summary>
    public bool TracesState { get; init; }

    /// <summary>With <see cref="TracesState"/>, the frame whose line is followed by every active object's placement; −1 for none.</summary>
    public int TraceObjectsFrame { get; init; } = -1;

    /// <summary>Identifiers and keys of the analytics layers; empty keeps every event in the local outbox.</summary>
    public AnalyticsSettings? Analytics { get; init; }
}
