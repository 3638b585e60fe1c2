using Perch.Core;

namespace Peckish.Gameplay;

/// <summary>Which attack point of a struck character a swing aims at.</summary>
public static class AttackPointChoice
{
    /// <summary>
    /// The index of the attack point to aim at among <paramref name="count"/>, or −1 for none (aim at the
    /// character itself).
    /// </summary>
    /// <remarks>
    /// The draw is uniform over 0 ≤ k &lt; count − 1, so of two or more points the last is never aimed at.
    /// The pigeon's rigs put a spare point last (the tail), which the designers keep out of reach that way.
    /// </remarks>
    public static int Choose(int count, SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (count <= 0)
        {
            return -1;
        }

        return count == 1 ? 0 : random.Range(0, count - 1);
    }
}
