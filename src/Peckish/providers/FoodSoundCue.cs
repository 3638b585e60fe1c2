using Peckish.Framework;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Providers;

/// <summary>
/// Gives a food its sounds by watching it: a peck sound each frame its health has dropped, and a pop when it is
/// eaten up (removed with no health left).
/// </summary>
/// <remarks>
/// Placed on a child of the food (or on the food itself) and finds the food above it. It reads the food late in
/// each frame, after the strike routines have pecked, so every accepted peck is heard in the frame it lands,
/// also the last one, while the removed food still exists. Once a scene change has begun it stays quiet, so the
/// food swept away with the level does not pop. Nothing is allocated per frame.
/// </remarks>
public sealed class FoodSoundCue : Component
{
    /// <summary>Played on the effects channel for every accepted peck.</summary>
    [Designer]
    public AudioServiceData peck = new();

    /// <summary>Played on the effects channel when the food is eaten up.</summary>
    [Designer]
    public AudioServiceData eaten = new();

    /// <summary>The food to watch; the nearest food at or above this object when not set.</summary>
    [Designer]
    public Food? food;

    private int _lastHealth;
    private bool _hasPopped;

    // Scene changes begun before this cue was made; one begun since silences it (read, not subscribed: a food is
    // eaten every few seconds, and taking a handler out of the game events would allocate each time).
    private int _deInitsAtCreation;

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (!food.IsAlive())
        {
            food = GetComponentInParent<Food>();
        }

        if (food is null)
        {
            Log.Error("AUDIO: [" + Name + "] has no food above it to listen to.");
            Enabled = false;
            return;
        }

        _lastHealth = food.health;
        ServiceSlots.Audio?.Prepare(peck);
        ServiceSlots.Audio?.Prepare(eaten);
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (_hasPopped || ServicesEvents.DeInitCount != _deInitsAtCreation || !food.IsAlive())
        {
            return;
        }

        // A peck on used-up food removes it; the removal of the whole level is no eating.
        if (food.SceneObject.IsMarkedForDestroy)
        {
            if (food.health <= 0)
            {
                _hasPopped = true;
                Services.Audio.PlayFX(eaten);
            }

            return;
        }

        int health = food.health;
        if (health < _lastHealth)
        {
            Services.Audio.PlayFX(peck);
        }

        _lastHealth = health;
    }

    /// <inheritdoc />
    protected override void OnCreate() => _deInitsAtCreation = ServicesEvents.DeInitCount;
}
