using Peckish.Gameplay;
using Perch.Core;

namespace Peckish.Framework;

/// <summary>The steps both winning routines share (the level service's and a food-ring tracker's): the player celebrates.</summary>
internal static class VictoryCelebration
{
    /// <summary>Confetti on and the player's neck IK blended out; returns the player, the controller the confetti hangs under.</summary>
    public static Controller? Begin(SceneObject? confetti)
    {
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

        return player;
    }

    /// <summary>The player's run and attack animations stop.</summary>
    public static void StopAnimations(Controller? player)
    {
        if (player.IsAlive())
        {
            player.AnimateMove(false);
            player.AnimateAttack(false);
        }
    }

    /// <summary>The player stops taking steps for good.</summary>
    public static void Freeze(Controller? player)
    {
        if (player.IsAlive())
        {
            player.Enabled = false;
        }
    }
}
