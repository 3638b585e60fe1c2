namespace Perch.Core;

/// <summary>A routine wait of seconds of real time, unaffected by the time scale; reusable.</summary>
public sealed class WaitRealSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/> of real time.</summary>
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    /// <summary>Length of the wait in real seconds.</summary>
    public float Seconds { get; set; }
}
