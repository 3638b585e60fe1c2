namespace Peckish.Framework;

/// <summary>Whether the window opens with smooth edges (4x multisampling), and why.</summary>
/// <param name="IsOn">True to ask the window for multisampling.</param>
/// <param name="Reason">What decided it.</param>
public readonly record struct SmoothEdgesDecision(bool IsOn, SmoothEdgesReason Reason)
{
    /// <summary>One phrase for the log and bug reports: "on (automatic: a graphics card draws the window)".</summary>
    public string Describe() => (IsOn ? "on" : "off") + " (" + Reason switch
    {
        SmoothEdgesReason.PlayerSetting => "the player's setting",
        SmoothEdgesReason.ProjectSetting => "the project's window.msaa",
        SmoothEdgesReason.AutomaticGraphicsCard => "automatic: a graphics card drew the last window",
        SmoothEdgesReason.AutomaticSoftwareRenderer => "automatic: a software renderer drew the last window",
        _ => "automatic: first start, the renderer is not known yet",
    } + ")";
}
