using System.Collections;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Visuals;

/// <summary>The entry point for shaking the camera for a time and strength (every death asks for one).</summary>
public class CameraShakeProcessor : Component
{
    /// <summary>Strength left on the shake after a request with a strength ends.</summary>
    public const float RESTING_AMOUNT = 0.1f;

    /// <summary>The shake this processor drives.</summary>
    [Designer]
    public CameraShake? camShake;

    /// <summary>Shakes with the strength the shake already holds for <paramref name="secs"/> of game time.</summary>
    public void Shake(float secs) => StartRoutine(ShakeIE(secs));

    /// <summary>Shakes with strength <paramref name="power"/> for <paramref name="secs"/> of game time.</summary>
    public void Shake(float secs, float power) => StartRoutine(ShakeIE(secs, power));

    /// <summary>The shake routine without a strength, not started.</summary>
    public IEnumerator ShakeIE(float secs)
    {
        if (!camShake.IsAlive())
        {
            yield break;
        }

        camShake.Enabled = true;
        yield return new WaitSeconds(secs);
        if (camShake.IsAlive())
        {
            camShake.Enabled = false;
        }
    }

    /// <summary>The shake routine with a strength, not started.</summary>
    public IEnumerator ShakeIE(float secs, float power)
    {
        if (!camShake.IsAlive())
        {
            yield break;
        }

        camShake.Enabled = true;
        camShake.shakeAmount = power;
        yield return new WaitSeconds(secs);
        if (camShake.IsAlive())
        {
            camShake.shakeAmount = RESTING_AMOUNT;
            camShake.Enabled = false;
        }
    }
}
