using Peckish.Framework;

namespace Peckish.UI;

/// <summary>Hides every screen when a level begins; the game service then shows the game screen.</summary>
public sealed class UIService : GameEventsListener
{
    /// <summary>The UI controller's slot.</summary>
    public static IUIController? Instance => UIController.Instance;

    /// <inheritdoc />
    protected override void GameInitEvent() => Services.UI.Init();
}
