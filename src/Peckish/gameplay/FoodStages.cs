namespace Peckish.Gameplay;

/// <summary>The stage table of a food: which visual stage shows at a given health.</summary>
public static class FoodStages
{
    /// <summary>Health per stage: maxHealth / stage count, truncated; maxHealth itself without stages.</summary>
    public static int PointsPerStage(int maxHealth, int stageCount) => stageCount == 0 ? maxHealth : maxHealth / stageCount;

    /// <summary>
    /// The stage to switch on at <paramref name="health"/>, or −1 when none qualifies (health below zero).
    /// Stages before it are switched off; stages after it are left as they are.
    /// </summary>
    /// <remarks>
    /// Walks i from n − 1 down to 0 over stage n − 1 − i: the first one with health ≥ i × pointsPerStage wins,
    /// so with 3 stages of 1 point health 2 shows stage 0, health 1 stage 1 and health 0 stage 2.
    /// </remarks>
    public static int StageFor(int health, int stageCount, int pointsPerStage)
    {
        for (int i = stageCount - 1; i >= 0; i--)
        {
            if (health >= i * pointsPerStage)
            {
                return stageCount - 1 - i;
            }
        }

        return -1;
    }
}
