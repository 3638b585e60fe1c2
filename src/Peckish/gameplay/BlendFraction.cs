namespace Peckish.Gameplay;

/// <summary>
/// The fraction of a step-by-step blend (IK blends, neck swings): it starts at 0, grows by 1/steps per step
/// and the blend goes on while it is at most 1.
/// </summary>
/// <remarks>
/// The sum is kept in single precision on purpose: with steps = 10 the tenth increment lands on 1.0000001, so
/// such a blend has N steps and not N + 1. Designers tuned the swings against that rhythm.
/// </remarks>
public static class BlendFraction
{
    /// <summary>The next fraction after <paramref name="current"/> for a blend of <paramref name="steps"/> increments.</summary>
    public static float Next(float current, float steps) => current + (1f / steps);

    /// <summary>True while a blend at <paramref name="fraction"/> still has a step to show.</summary>
    public static bool IsRunning(float fraction) => fraction <= 1f;

    /// <summary>How many steps a blend of <paramref name="steps"/> increments shows (N + 1, or N when the sum overshoots).</summary>
    public static int CountSteps(float steps)
    {
        int count = 0;
        for (float i = 0f; IsRunning(i); i = Next(i, steps))
        {
            count++;
        }

        return count;
    }
}
