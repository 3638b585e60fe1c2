namespace Peckish.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class DesktopOptions
{
    public string? DataDir { get; set; }

    /// <summary>Check the content and exit (0 when clean).</summary>
    public bool CheckContent { get; set; }

    /// <summary>Print the version and exit.</summary>
    public bool ShowVersion { get; set; }

    public bool Headless { get; set; }

    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>Build index to start in, skipping the boot scene; null starts from boot.</summary>
    public int? Scene { get; set; }

    /// <summary>A scene file outside the build (a showcase scene) to run alone, without the game around it.</summary>
    public string? ScenePath { get; set; }

    public int? Seed { get; set; }

    public string? ScreenshotPath { get; set; }

    public string? LogPath { get; set; }

    /// <summary>Where every frame's input is written.</summary>
    public string? RecordPath { get; set; }

    /// <summary>A recorded (or hand-written) input file played in place of the devices.</summary>
    public string? ReplayPath { get; set; }

    /// <summary>True when --window was given (a replay brings its own window size).</summary>
    public bool HasWindowSize { get; set; }

    public int WindowWidth { get; set; } = 540;

    public int WindowHeight { get; set; } = 960;

    public bool Fullscreen { get; set; }

    public bool ShowHelp { get; set; }

    /// <summary>A menu to open once the title or the level is up (pause, settings, languages, levels); null opens none.</summary>
    public string? Menu { get; set; }
    /// <summary>Where to write the frame statistics at exit; null records none.</summary>
    public string? StatsPath { get; set; }

    /// <summary>True writes a line per frame with the game's state (player, food, enemies, a placement hash) at debug level.</summary>
    public bool TraceState { get; set; }

    /// <summary>The frame after whose state line every active object's exact placement is listed; null lists none.</summary>
    public int? TraceObjectsFrame { get; set; }

    /// <summary>True to run without the frame-rate cap and vsync.</summary>
    public bool Uncapped { get; set; }
}
