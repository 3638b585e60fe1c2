using Perch.Core;

namespace Perch.Platform;

/// <summary>
/// Plays haptic pulses. The desktop and headless hosts have no haptic motor, so the player records each request
/// (tests read <see cref="Requests"/>) and writes it to the log at debug level.
/// </summary>
/// <remarks>One per engine, through <see cref="Engine.GetSystem{T}"/>. Main thread only.</remarks>
public sealed class HapticPlayer : EngineSystem
{
    // Enough for a long session; past this the oldest requests are dropped so the record cannot grow without end.
    private const int MAX_RECORDED = 256;

    private static readonly string[] s_lines =
    [
        "HAPTICS: Selection", "HAPTICS: Success", "HAPTICS: Warning", "HAPTICS: Failure",
        "HAPTICS: LightImpact", "HAPTICS: MediumImpact", "HAPTICS: HeavyImpact",
    ];

    private readonly List<HapticRequest> _requests = new(16);

    /// <summary>The requests so far, oldest first.</summary>
    public IReadOnlyList<HapticRequest> Requests => _requests;

    /// <summary>Plays a haptic of <paramref name="kind"/> with the given settings and returns at once.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="kind"/> is not one of the seven kinds.</exception>
    public void Play(HapticKind kind, bool allowVibrationFallback, bool allowGamepadRumble, bool usePatternComponent, int controllerId)
    {
        if ((uint)kind >= (uint)s_lines.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a haptic kind.");
        }

        if (_requests.Count == MAX_RECORDED)
        {
            _requests.RemoveAt(0);
        }

        _requests.Add(new HapticRequest(kind, allowVibrationFallback, allowGamepadRumble, usePatternComponent, controllerId, Engine.Time.FrameCount));
        Engine.Log.Debug(s_lines[(int)kind]);
    }
}
