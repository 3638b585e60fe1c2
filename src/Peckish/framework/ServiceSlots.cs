using Peckish.UI;

namespace Peckish.Framework;

/// <summary>
/// The class-wide instance slots behind <see cref="Services"/>. Each service class reads and writes its own slot
/// through its <c>Instance</c> property; nothing else writes here.
/// </summary>
/// <remarks>Slots are written at creation and never cleared during a run; only tests reset them between runs.</remarks>
internal static class ServiceSlots
{
    internal static IBootstrap? Boot;
    internal static IInputService? Input;
    internal static IGameService? Game;
    internal static ILevelService? Level;
    internal static ISceneService? Scene;
    internal static IUIController? UI;
    internal static INavigationService? Navigation;
    internal static IAudioService? Audio;
    internal static IFeedbackService? Feedback;
    internal static IStorageService? Storage;
    internal static ILocalisationService? Localisation;
    internal static IConfigsContainer? Config;
    internal static SettingsService? Settings;
    internal static MenuService? Menus;

    /// <summary>Empties every slot, so that one test's services do not leak into the next.</summary>
    internal static void ResetForTests()
    {
        Boot = null;
        Input = null;
        Game = null;
        Level = null;
        Scene = null;
        UI = null;
        Navigation = null;
        Audio = null;
        Feedback = null;
        Storage = null;
        Localisation = null;
        Config = null;
        Settings = null;
        Menus = null;
    }
}
