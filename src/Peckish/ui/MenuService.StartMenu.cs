using Peckish.Framework;

namespace Peckish.UI;

/// <content>The menu a run is asked to open at start (to look at it, or to check it from outside).</content>
public sealed partial class MenuService
{
    /// <summary>The menus a run can be asked to open at start (<see cref="GameOptions.StartMenu"/>).</summary>
    public static readonly string[] START_MENUS = ["pause", "settings", "languages", "levels"];

    // Waits for the title or a level in play, pausing a level first, then opens the menu asked for at start.
    private void OpenStartMenu()
    {
        bool isTitleUp = Services.UI.Title.SceneObject.ActiveSelf && !IsFaderUp();
        if (CanPause)
        {
            PauseGame();
        }
        else if (!isTitleUp && !IsPaused)
        {
            return;
        }

        string menu = _startMenu!;
        _startMenu = null;
        if (menu is "settings" or "languages")
        {
            Open(_settings);
        }

        if (menu == "languages")
        {
            Open(_languages);
        }

        if (menu == "levels")
        {
            Open(_levels);
        }
    }
}
