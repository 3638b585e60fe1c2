using System.Numerics;
using Perch.Core;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.Framework;

public partial class LevelService
{
    // Makes sure one instance of each character effect exists; the characters find them by tag.
    private void EnsureEffects()
    {
        // A run started in a level scene may create this service before the configuration holder exists.
        Config? config = ServiceSlots.Config?.Game;
        if (config is null)
        {
            return;
        }

        EnsureEffect(config.enemyDamageEffect);
        EnsureEffect(config.friendDamageEffect);
        EnsureEffect(config.enemyDeathEffect);
        EnsureEffect(config.friendDeathEffect);
    }

    private void EnsureEffect(Template? template)
    {
        if (template is null)
        {
            Log.Error("LEVEL: an effect template of the game configuration is not set.");
            return;
        }

        if (Engine.FindObject(template.Name) is null)
        {
            Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        }
    }

    private void RemoveJoystick()
    {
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
