/*
 * Plays out the timed end of a level as two coroutines, whose bodies run only once started. Both
 * take the joystick away, play a haptic and then report to the game service, which ignores a
 * second outcome.
 */
using System.Collections;
using Peckish.Gameplay;
using Perch.Core;
using Perch.UI;

namespace Peckish.Framework;

// The closing routines of a level: what victory and defeat do before the game service hears of them.
public partial class LevelService
{
    // Victory: confetti and IK off, 0.15 s, animations and joystick off, 0.15 s, then the outcome.
    private const float VICTORY_STEP_SECONDS = 0.15f;
    private const float DEFEAT_SECONDS = 0.1f;

    /// <summary>
    /// Yielded twice by one victory, so the report comes about 0.3 s after the start.
    /// </summary>
    private readonly WaitSeconds _victoryWait = new(VICTORY_STEP_SECONDS);
    private readonly WaitSeconds _defeatWait = new(DEFEAT_SECONDS);

    private IEnumerator VictoryRoutine()
    {
        // Stays null without live confetti or a controller on its parent; the player's steps are
        // then skipped and the victory is still reported.
        Controller? player = null;
        if (Confetti.IsAlive())
        {
            Confetti.SetActive(true);
            player = Confetti.Transform.Parent?.SceneObject.GetComponent<Controller>();
        }

        if (player.IsAlive())
        {
            player.ActivateIK(false);
        }

        yield return _victoryWait;
        // Checked again after each wait, because the player can be destroyed while the routine is
        // suspended.
        if (player.IsAlive())
        {
            player.AnimateMove(false);
            player.AnimateAttack(false);
        }

        RemoveJoystick();
        PlayHaptic(isSuccess: true);
        yield return _victoryWait;
        if (player.IsAlive())
        {
            player.Enabled = false;
        }

        ReportOutcome(isVictory: true);
    }

    private IEnumerator DefeatRoutine()
    {
        yield return _defeatWait;
        RemoveJoystick();
        PlayHaptic(isSuccess: false);
        ReportOutcome(isVictory: false);
    }

    private void RemoveJoystick()
    {
        // Finds nothing when the joystick is already gone, and the ending carries on.
        Joystick? joystick = Engine.FindFirst<Joystick>();
        if (joystick is not null)
        {
            joystick.SceneObject.Destroy();
        }
    }

    private static void PlayHaptic(bool isSuccess) =>
        Services.Feedback.Haptic(isSuccess ? FeedbackHapticTypes.Success : FeedbackHapticTypes.Failure);

    private static void ReportOutcome(bool isVictory)
    {
        if (isVictory)
        {
            Services.Game.Victory();
        }
        else
        {
            Services.Game.Defeat();
        }
    }
}
