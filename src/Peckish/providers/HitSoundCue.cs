using Peckish.Framework;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Providers;

/// <summary>Gives a character a thump by watching its health: one sound each frame the health has dropped.</summary>
/// <remarks>
/// Placed on a child of the character (or on it) and finds the <see cref="Stats"/> above it. Read late in the
/// frame, after the strike routines, so the killing blow is heard too before the character is removed.
/// Nothing is allocated per frame.
/// </remarks>
public sealed class HitSoundCue : Component
{
    /// <summary>Played on the effects channel for every hit taken.</summary>
    [Designer]
    public AudioServiceData hit = new();

    /// <summary>The health to watch; the nearest stats at or above this object when not set.</summary>
    [Designer]
    public Stats? stats;

    private int _lastHealth;

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (!stats.IsAlive())
        {
            stats = GetComponentInParent<Stats>();
        }

        if (stats is null)
        {
            Log.Error("AUDIO: [" + Name + "] has no stats above it to listen to.");
            Enabled = false;
            return;
        }

        _lastHealth = stats.health;
        ServiceSlots.Audio?.Prepare(hit);
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (!stats.IsAlive())
        {
            return;
        }

        int health = stats.health;
        if (health < _lastHealth)
        {
            Services.Audio.PlayFX(hit);
        }

        _lastHealth = health;
    }
}
