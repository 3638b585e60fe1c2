using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>The screen of a lost level.</summary>
public sealed class DefeatUI : BaseUI
{
    /// <summary>Plays the level again (wired by the game service).</summary>
    [Designer]
    public Button restartButton = null!;

    /// <summary>Skips to the next level (wired by the game service).</summary>
    [Designer]
    public Button nextButton = null!;
}
