namespace Peckish.Framework;

/// <summary>
/// The five class-wide game events. Init, DeInit, Victory and Defeat are raised only by the game service;
/// SceneLoaded by the scene service.
/// </summary>
/// <remarks>
/// Adding and removing a handler each swap the event's handler list atomically (a compare-and-swap loop), so
/// subscription stays consistent from any thread. Raising reads the list once and calls every handler in the
/// order it was added, before returning; handlers added or removed during a raise count from the next raise.
/// A handler added twice is called twice; removing takes out the last added occurrence. A handler that throws
/// ends the raise and the exception reaches the raiser.
/// </remarks>
public static class ServicesEvents
{
    private static Action? s_victory;
    private static Action? s_defeat;
    private static Action? s_init;
    private static Action? s_deInit;
    private static Action? s_sceneLoaded;

    /// <summary>The first outcome of a level is a victory.</summary>
    public static event Action OnVictory
    {
        add => Add(ref s_victory, value);
        remove => Remove(ref s_victory, value);
    }

    /// <summary>The first outcome of a level is a defeat.</summary>
    public static event Action OnDefeat
    {
        add => Add(ref s_defeat, value);
        remove => Remove(ref s_defeat, value);
    }

    /// <summary>A level begins: its scene is loaded and active.</summary>
    public static event Action OnInit
    {
        add => Add(ref s_init, value);
        remove => Remove(ref s_init, value);
    }

    /// <summary>A scene change begins, before the current scene is unloaded (also on the first load of a run).</summary>
    public static event Action OnDeInit
    {
        add => Add(ref s_deInit, value);
        remove => Remove(ref s_deInit, value);
    }

    /// <summary>The scene service loaded a scene and made it active (or adopted the starting scene).</summary>
    public static event Action OnSceneLoaded
    {
        add => Add(ref s_sceneLoaded, value);
        remove => Remove(ref s_sceneLoaded, value);
    }

    /// <summary>Raises <see cref="OnVictory"/>.</summary>
    public static void Victory() => Raise(ref s_victory);

    /// <summary>Raises <see cref="OnDefeat"/>.</summary>
    public static void Defeat() => Raise(ref s_defeat);

    /// <summary>Raises <see cref="OnInit"/>.</summary>
    public static void Init() => Raise(ref s_init);

    /// <summary>Raises <see cref="OnDeInit"/>.</summary>
    public static void DeInit() => Raise(ref s_deInit);

    /// <summary>Raises <see cref="OnSceneLoaded"/>.</summary>
    public static void SceneLoaded() => Raise(ref s_sceneLoaded);

    /// <summary>Drops every handler; for tests that start a fresh run in the same process.</summary>
    internal static void ResetForTests()
    {
        Volatile.Write(ref s_victory, null);
        Volatile.Write(ref s_defeat, null);
        Volatile.Write(ref s_init, null);
        Volatile.Write(ref s_deInit, null);
        Volatile.Write(ref s_sceneLoaded, null);
    }

    private static readonly Func<Delegate?, Delegate?, Delegate?> s_combine = Delegate.Combine;
    private static readonly Func<Delegate?, Delegate?, Delegate?> s_remove = Delegate.Remove;

    private static void Raise(ref Action? handlers) => Volatile.Read(ref handlers)?.Invoke();

    private static void Add(ref Action? handlers, Action? handler) => Swap(ref handlers, handler, s_combine);

    // Delegate.Remove takes out the last occurrence and leaves the list as it is when the handler is absent.
    private static void Remove(ref Action? handlers, Action? handler) => Swap(ref handlers, handler, s_remove);

    // Retries until no other thread changed the list in between, so no subscription is ever lost.
    private static void Swap(ref Action? handlers, Action? handler, Func<Delegate?, Delegate?, Delegate?> change)
    {
        if (handler is null)
        {
            return;
        }

        Action? seen = Volatile.Read(ref handlers);
        while (true)
        {
            var wanted = (Action?)change(seen, handler);
            Action? found = Interlocked.CompareExchange(ref handlers, wanted, seen);
            if (ReferenceEquals(found, seen))
            {
                return;
            }

            seen = found;
        }
    }
}
