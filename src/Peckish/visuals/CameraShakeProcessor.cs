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

    // Shakes run as step routines from the engine's pool (a death in play must not allocate); as ShakeIE does.
    private static readonly RoutineStep<ShakeRequest> s_shakeStep = ShakeStep;

    // Shared by overlapping shakes: the scheduler reads the length at the moment of the yield.
    private readonly WaitSeconds _wait = new(0f);

    /// <summary>Shakes with the strength the shake already holds for <paramref name="secs"/> of game time.</summary>
    public void Shake(float secs) => RunRoutine(new ShakeRequest { Owner = this, Seconds = secs }, s_shakeStep);

    /// <summary>Shakes with strength <paramref name="power"/> for <paramref name="secs"/> of game time.</summary>
    public void Shake(float secs, float power) =>
        RunRoutine(new ShakeRequest { Owner = this, Seconds = secs, Power = power, HasPower = true }, s_shakeStep);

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

    private static bool ShakeStep(ref ShakeRequest request, int step, ref object? wait)
    {
        CameraShake? shake = request.Owner.camShake;
        if (step == 0)
        {
            if (!shake.IsAlive())
            {
                return false;
            }

            shake.Enabled = true;
            if (request.HasPower)
            {
                shake.shakeAmount = request.Power;
            }

            request.Owner._wait.Seconds = request.Seconds;
            wait = request.Owner._wait;
            return true;
        }

        if (shake.IsAlive())
        {
            if (request.HasPower)
            {
                shake.shakeAmount = RESTING_AMOUNT;
            }

            shake.Enabled = false;
        }

        return false;
    }

    private struct ShakeRequest
    {
        public CameraShakeProcessor Owner;
        public float Seconds;
        public float Power;
        public bool HasPower;
    }
}
