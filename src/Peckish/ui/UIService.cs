
namespace Peckish.UI;

// Inside the namespace, so that the registry class wins over the Peckish.Services namespace.
using Peckish.Framework;

/// <summary>Hides every screen when a level begins; the game service then shows the game screen.</summary>
public sealed class UIService : GameEventsListener
{
    /// <summary>The UI controller's slot.</summary>
    public static IUIController? Instance => UIController.Instance;

    /// <inheritdoc />
    protected override void GameInitEvent() => Instance!.Init();
}
