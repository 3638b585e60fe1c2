using Perch.Core;

namespace Peckish.Framework;

public partial class LevelService
{
    private void EnsureEffects()
    {
    }

    private void RemoveJoystick()
    {
    }

    private void PlayHaptic(bool isSuccess)
    {
        Log.Debug(isSuccess ? "LEVEL: success haptic" : "LEVEL: failure haptic");
    }

    private void ReportOutcome(bool isVictory)
    {
        Log.Info(isVictory ? "LEVEL: victory" : "LEVEL: defeat");
    }
}
