using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>The screen of a won level.</summary>
public sealed class VictoryUI : BaseUI
{
    /// <summary>Goes on to the next level (wired by the game service).</summary>
    [Designer]
    public Button nextButton = null!;

    /// <summary>Plays the level again (wired by the game service).</summary>
    [Designer]
    public Button restartButton = null!;
}
