using Perch.Core;

namespace Peckish.Framework;

/// <summary>
/// Base of the components that react to the game events Init, DeInit, Victory and Defeat. It subscribes at
/// creation and unsubscribes when destroyed, so it hears every event raised in between, also while its object
/// is inactive, and never one afterwards.
/// </summary>
/// <remarks>A derived component that overrides <see cref="OnCreate"/> or <see cref="OnDestroy"/> must call the
/// base version, which does the subscribing.</remarks>
public abstract class GameEventsListener : Component
{
    private Action? _init;
    private Action? _deInit;
    private Action? _victory;
    private Action? _defeat;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        // Bound once, to the most derived override, so that the very same delegates are removed again.
        _init = GameInitEvent;
        _deInit = GameDeInitEvent;
        _victory = GameVictoryEvent;
        _defeat = GameDefeatEvent;
        ServicesEvents.OnInit += _init;
        ServicesEvents.OnDeInit += _deInit;
        ServicesEvents.OnVictory += _victory;
        ServicesEvents.OnDefeat += _defeat;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_init is null || _deInit is null || _victory is null || _defeat is null)
        {
            return;
        }

        ServicesEvents.OnInit -= _init;
        ServicesEvents.OnDeInit -= _deInit;
        ServicesEvents.OnVictory -= _victory;
        ServicesEvents.OnDefeat -= _defeat;
    }

    /// <summary>A level begins.</summary>
    protected virtual void GameInitEvent()
    {
    }

    /// <summary>A scene change begins.</summary>
    protected virtual void GameDeInitEvent()
    {
    }

    /// <summary>The level was won.</summary>
    protected virtual void GameVictoryEvent()
    {
    }

    /// <summary>The level was lost.</summary>
    protected virtual void GameDefeatEvent()
    {
    }
}
