namespace Peckish.Framework;

/// <summary>
/// The five class-wide game events. Init, DeInit, Victory and Defeat are raised only by the game service;
/// SceneLoaded by the scene service.
/// </summary>
/// <remarks>
/// Plain events: the compiler's own add and remove swap the handler list atomically, so subscription stays
/// consistent from any thread. Raising reads the list once and calls every handler in the
/// order it was added, before returning; handlers added or removed during a raise count from the next raise.
/// A handler added twice is called twice; removing takes out the last added occurrence. A handler that throws
/// ends the raise and the exception reaches the raiser.
/// </remarks>
public static class ServicesEvents
{
    /// <summary>The first outcome of a level is a victory.</summary>
    public static event Action? OnVictory;

    /// <summary>The first outcome of a level is a defeat.</summary>
    public static event Action? OnDefeat;

    /// <summary>A level begins: its scene is loaded and active.</summary>
    public static event Action? OnInit;

    /// <summary>A scene change begins, before the current scene is unloaded (also on the first load of a run).</summary>
    public static event Action? OnDeInit;

    /// <summary>The scene service loaded a scene and made it active (or adopted the starting scene).</summary>
    public static event Action? OnSceneLoaded;

    /// <summary>Raises <see cref="OnVictory"/>.</summary>
    public static void Victory() => OnVictory?.Invoke();

    /// <summary>Raises <see cref="OnDefeat"/>.</summary>
    public static void Defeat() => OnDefeat?.Invoke();

    /// <summary>Raises <see cref="OnInit"/>.</summary>
    public static void Init() => OnInit?.Invoke();

    /// <summary>How many times <see cref="OnDeInit"/> has been raised in this process.</summary>
    /// <remarks>For objects made and removed by the hundred in play (food), which compare it with the count when they
    /// were made instead of subscribing: taking a handler out of an event allocates a new handler list.</remarks>
    public static int DeInitCount { get; private set; }

    /// <summary>Raises <see cref="OnDeInit"/>.</summary>
    public static void DeInit()
    {
        DeInitCount++;
        OnDeInit?.Invoke();
    }

    /// <summary>Raises <see cref="OnSceneLoaded"/>.</summary>
    public static void SceneLoaded() => OnSceneLoaded?.Invoke();

    /// <summary>Drops every handler; for tests that start a fresh run in the same process.</summary>
    internal static void ResetForTests()
    {
        OnVictory = null;
        OnDefeat = null;
        OnInit = null;
        OnDeInit = null;
        OnSceneLoaded = null;
    }
}
