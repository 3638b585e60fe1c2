namespace Peckish.Framework;

/// <summary>Why the window smooths its edges or not.</summary>
public enum SmoothEdgesReason
{
    /// <summary>The player switched smooth edges on or off in the settings.</summary>
    PlayerSetting,

    /// <summary>The project's <c>window.msaa</c> is false: the game never smooths edges unless the player asks.</summary>
    ProjectSetting,

    /// <summary>Automatic: the last window was drawn by a graphics card, where smoothing costs next to nothing.</summary>
    AutomaticGraphicsCard,

    /// <summary>Automatic: the last window was drawn by a software renderer, where smoothing costs milliseconds a frame.</summary>
    AutomaticSoftwareRenderer,

    /// <summary>Automatic on the very first start: no window has told the renderer yet, so edges are smoothed.</summary>
    AutomaticFirstStart,
}
