using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>The in-play screen: the level caption and a restart button.</summary>
public sealed class GameUI : BaseUI
{
    /// <summary>Reloads the current level (wired by the game service).</summary>
    [Designer]
    public Button restartButton = null!;
}
