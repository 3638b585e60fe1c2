namespace Perch.Core;

/// <summary>A routine wait of seconds of scaled game time; keep one in a field and reuse it to wait without garbage.</summary>
public sealed class WaitSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/> of game time.</summary>
    public WaitSeconds(float seconds) => Seconds = seconds;

    /// <summary>Length of the wait in seconds of game time.</summary>
    public float Seconds { get; set; }
}
