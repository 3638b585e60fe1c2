using Peckish.UI;

namespace Peckish.Framework;

/// <summary>
/// The registry through which all game code reaches the running services. Each accessor returns the class-wide
/// instance slot of its service unchanged.
/// </summary>
/// <remarks>
/// A slot is written when its service component is created and is empty (null) until then; callers do not test
/// it, so a missing service is a broken build. <see cref="Boot"/> is the exception: it is empty whenever a run
/// did not begin in the boot scene, and the scene and game services test it to decide how to start.
/// Main thread only.
/// </remarks>
public static class Services
{
    /// <summary>The boot component, or null in a run that did not start in the boot scene.</summary>
    public static IBootstrap? Boot => ServiceSlots.Boot;

    /// <summary>The input service.</summary>
    public static IInputService Input => ServiceSlots.Input!;

    /// <summary>The game service.</summary>
    public static IGameService Game => ServiceSlots.Game!;

    /// <summary>The level service of the current level scene.</summary>
    public static ILevelService Level => ServiceSlots.Level!;

    /// <summary>The scene service.</summary>
    public static ISceneService Scene => ServiceSlots.Scene!;

    /// <summary>The UI controller.</summary>
    public static IUIController UI => ServiceSlots.UI!;

    /// <summary>The navigation service.</summary>
    public static INavigationService Navigation => ServiceSlots.Navigation!;

    /// <summary>The audio service.</summary>
    public static IAudioService Audio => ServiceSlots.Audio!;

    /// <summary>The haptic feedback service.</summary>
    public static IFeedbackService Feedback => ServiceSlots.Feedback!;

    /// <summary>The key-value storage service.</summary>
    public static IStorageService Storage => ServiceSlots.Storage!;

    /// <summary>The localisation service.</summary>
    public static ILocalisationService Localisation => ServiceSlots.Localisation!;

    /// <summary>The holder of the designers' game configuration.</summary>
    public static IConfigsContainer Config => ServiceSlots.Config!;
}
