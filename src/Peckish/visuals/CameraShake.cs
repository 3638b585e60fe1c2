using System.Numerics;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Visuals;

/// <summary>Jitters an object's local position around where it was when enabled, while shake time is left.</summary>
public class CameraShake : Component
{
    /// <summary>The object whose local position is shaken; this object when not set.</summary>
    [Designer]
    public Transform? camTransform;

    /// <summary>Shake time left, seconds; counts down while enabled and is never refilled by code.</summary>
    [Designer]
    public float shakeDuration;

    /// <summary>Radius of the random offset, local units.</summary>
    [Designer]
    public float shakeAmount = 0.7f;

    /// <summary>Rate at which the shake time counts down, per second of game time.</summary>
    [Designer]
    public float decreaseFactor = 1f;

    /// <summary>Whether the shake runs from the start; scenes leave it off and let shake requests switch it on.</summary>
    [Designer]
    public bool startsEnabled = true;

    /// <summary>Local position of the shaken object recorded when this component was last enabled.</summary>
    public Vector3 originalPos;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (!camTransform.IsAlive())
        {
            camTransform = Transform;
        }

        if (!startsEnabled)
        {
            Enabled = false;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (camTransform.IsAlive())
        {
            originalPos = camTransform.LocalPosition;
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!camTransform.IsAlive())
        {
            return;
        }

        if (shakeDuration > 0f)
        {
            camTransform.LocalPosition = originalPos + (Engine.Random.InsideUnitSphere * shakeAmount);
            shakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            camTransform.LocalPosition = originalPos;
        }
    }
}
