using System.Numerics;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.UI;

/// <summary>
/// Slowly circles the title scene's camera around a point of the park and keeps it looking there, with a gentle
/// rise and fall, so the backdrop behind the title screen feels alive.
/// </summary>
/// <remarks>Runs on real time, so it drifts at the same pace whatever the time scale.</remarks>
public sealed class TitleCameraOrbit : Component
{
    /// <summary>The point circled and looked at, in world units.</summary>
    [Designer]
    private Vector3 center = Vector3.Zero;

    /// <summary>Distance from the centre, measured along the ground, in world units.</summary>
    [Designer]
    private float radius = 12f;

    /// <summary>Height of the camera above the centre, in world units.</summary>
    [Designer]
    private float height = 8f;

    /// <summary>How far the height rises and falls, in world units.</summary>
    [Designer]
    private float heightSway = 0.6f;

    /// <summary>Turning speed in degrees per real second (negative: the other way round).</summary>
    [Designer]
    private float degreesPerSecond = 4f;

    /// <summary>Where on the circle the camera starts, in degrees (0: south of the centre, looking north).</summary>
    [Designer]
    private float startDegrees = 0f;

    private const float SWAY_PERIOD_SECONDS = 40f;

    private float _angleDegrees;
    private float _swaySeconds;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _angleDegrees = startDegrees;
        Place();
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        // Each phase wraps on its own loop, so precision holds however long the title stays up.
        float dt = Time.UnscaledDeltaTime;
        _angleDegrees = (_angleDegrees + degreesPerSecond * dt) % 360f;
        _swaySeconds = (_swaySeconds + dt) % SWAY_PERIOD_SECONDS;
        Place();
    }

    private void Place()
    {
        float angle = _angleDegrees * (MathF.PI / 180f);
        float rise = heightSway * MathF.Sin(_swaySeconds * (MathF.Tau / SWAY_PERIOD_SECONDS));
        Transform.Position = center + new Vector3(-MathF.Sin(angle) * radius, height + rise, -MathF.Cos(angle) * radius);
        Transform.LookAt(center);
    }
}
