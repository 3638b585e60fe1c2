using System.Numerics;
using Perch.Core;
using Perch.Scenes;

namespace Perch.Animation;

/// <summary>
/// Turns its object at a steady rate about its own axes and, optionally, bobs it up and down: pickups,
/// showcase turntables, idle props.
/// </summary>
/// <remarks>Runs in the per-frame stage on scaled game time, so pausing the game stops it.</remarks>
public sealed class Spinner : Component
{
    /// <summary>Turn rate about the local x, y and z axes, in degrees per second.</summary>
    [Designer]
    private Vector3 degreesPerSecond = new(0f, 90f, 0f);

    /// <summary>Height of the bob above and below the starting place, in world units (0 = no bob).</summary>
    [Designer]
    private float bobHeight;

    /// <summary>Length of one full bob, up and back down, in seconds.</summary>
    [Designer]
    private float bobSeconds = 2f;

    private Vector3 _restPosition;
    private float _bobClock;

    /// <summary>Turn rate about the local axes, in degrees per second.</summary>
    public Vector3 DegreesPerSecond
    {
        get => degreesPerSecond;
        set => degreesPerSecond = value;
    }

    /// <summary>Height of the bob above and below the starting place, in world units.</summary>
    public float BobHeight
    {
        get => bobHeight;
        set => bobHeight = value;
    }

    /// <summary>Length of one full bob in seconds (at least 0.01).</summary>
    public float BobSeconds
    {
        get => bobSeconds;
        set => bobSeconds = MathF.Max(0.01f, value);
    }

    /// <inheritdoc />
    protected internal override void OnCreate() => _restPosition = Transform.LocalPosition;

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        float dt = Engine.Time.DeltaTime;
        Vector3 turn = degreesPerSecond * (dt * MathF.PI / 180f);
        if (turn != Vector3.Zero)
        {
            // Numerics quaternions compose right to left, so the step turns about the object's own axes.
            Quaternion step = Quaternion.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z);
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * step);
        }

        if (bobHeight != 0f)
        {
            float period = MathF.Max(0.01f, bobSeconds);
            _bobClock = (_bobClock + dt) % period;
            float lift = MathF.Sin(_bobClock / period * 2f * MathF.PI) * bobHeight;
            Transform.LocalPosition = _restPosition + new Vector3(0f, lift, 0f);
        }
    }
}
