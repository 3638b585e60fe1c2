namespace Perch.Animation;

/// <summary>
/// A way from one state (or from any state) to another, taken when all its conditions hold.
/// </summary>
/// <param name="From">Name of the source state, or <see cref="ANY_STATE"/> for every state but the target.</param>
/// <param name="To">Name of the target state.</param>
/// <param name="Conditions">All must hold; may be empty when <paramref name="ExitTime"/> is set.</param>
/// <param name="FadeSeconds">Length of the cross-fade in seconds; 0 switches at once.</param>
/// <param name="ExitTime">When set, the transition waits until the source state has played this many passes of its clip (1 = one full pass).</param>
public sealed record AnimatorTransition(
    string From,
    string To,
    IReadOnlyList<AnimatorCondition> Conditions,
    float FadeSeconds = 0.1f,
    float? ExitTime = null)
{
    /// <summary>The <see cref="From"/> value that means "any state".</summary>
    public const string ANY_STATE = "*";
}
