using System.Collections;
using Peckish.Gameplay;
using Perch.Core;
using Perch.UI;

namespace Peckish.Framework;

/// <summary>The closing routines of a level: what a victory or a defeat does before the game service hears of it.</summary>
/// <remarks>
/// The level service and a ring goal (<see cref="GameCircle"/>) both end a level through these, each with its own
/// wait. A routine is made once per outcome, not per frame. Main thread only.
/// </remarks>
public static class LevelOutcome
{
    /// <summary>
    /// Confetti on and the player's IK off, a wait, its animations and the joystick off with the success haptic,
    /// a wait, the player switched off, then <see cref="IGameService.Victory"/>.
    /// </summary>
    /// <remarks>The player is the confetti's parent; a level without confetti closes the same way without one.</remarks>
    public static IEnumerator Victory(Engine engine, SceneObject? confetti, WaitSeconds wait)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(wait);
        Controller? player = null;
        if (confetti.IsAlive())
        {
            confetti.SetActive(true);
            player = confetti.Transform.Parent?.SceneObject.GetComponent<Controller>();
        }

        if (player.IsAlive())
        {
            player.ActivateIK(false);
        }

        yield return wait;
        if (player.IsAlive())
        {
            player.AnimateMove(false);
            player.AnimateAttack(false);
        }

        RemoveJoystick(engine);
        Services.Feedback.Haptic(FeedbackHapticTypes.Success);
        yield return wait;
        if (player.IsAlive())
        {
            player.Enabled = false;
        }

        Services.Game.Victory();
    }

    /// <summary>A wait, the joystick off with the failure haptic, then <see cref="IGameService.Defeat"/>.</summary>
    public static IEnumerator Defeat(Engine engine, WaitSeconds wait)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(wait);
        yield return wait;
        RemoveJoystick(engine);
        Services.Feedback.Haptic(FeedbackHapticTypes.Failure);
        Services.Game.Defeat();
    }

    private static void RemoveJoystick(Engine engine)
    {
        Joystick? joystick = engine.FindFirst<Joystick>();
        if (joystick is not null)
        {
            joystick.SceneObject.Destroy();
        }
    }
}
