using Perch.UI;

namespace Peckish.UI;

/// <summary>The UI service: the four screens, the reward layer, the fader and the root canvas.</summary>
public interface IUIController
{
    /// <summary>Hides the title, game, victory and defeat screens, in that order.</summary>
    void Init();

    /// <summary>The title screen.</summary>
    TitleUI Title { get; }

    /// <summary>The in-play screen.</summary>
    GameUI Game { get; }

    /// <summary>The victory screen.</summary>
    VictoryUI Victory { get; }

    /// <summary>The defeat screen.</summary>
    DefeatUI Defeat { get; }

    /// <summary>The reward fly-to layer.</summary>
    RewardUI Reward { get; }

    /// <summary>The full-screen fader.</summary>
    Framework.ITransitionController Transition { get; }

    /// <summary>The canvas that holds the UI; null while none is on the controller's object.</summary>
    Canvas? Root { get; }
}
