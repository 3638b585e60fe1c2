namespace Peckish.Framework;

/// <summary>
/// How many stars a cleared level earns from the player's health left at the end, and the best result per level.
/// </summary>
public static class StarRating
{
    /// <summary>The most stars a level can earn.</summary>
    public const int MAX_STARS = 3;

    /// <summary>
    /// 3 with no damage taken, 2 with half the full health or more left, otherwise 1 (a clear always earns one).
    /// </summary>
    public static int FromHealth(int healthLeft, int maxHealth)
    {
        if (maxHealth <= 0)
        {
            return 1;
        }

        if (healthLeft >= maxHealth)
        {
            return MAX_STARS;
        }

        // Compared in whole numbers so that 2 of 4 is exactly half and a 3-health pigeon needs 2 left.
        return healthLeft * 2 >= maxHealth ? 2 : 1;
    }

    /// <summary>
    /// The best result stored for <paramref name="level"/>, or 0 when it was never cleared (or the stored value is
    /// not a whole number, as in a hand-edited file: the next clear then writes a proper one).
    /// </summary>
    public static int GetBest(IStorageService storage, int level)
    {
        ArgumentNullException.ThrowIfNull(storage);
        try
        {
            return Math.Clamp(storage.Get(StorageKeys.Stars(level), 0), 0, MAX_STARS);
        }
        catch (InvalidCastException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Keeps <paramref name="stars"/> as the level's result when it beats the stored one; returns the best after.
    /// Does not save the file.
    /// </summary>
    public static int RecordBest(IStorageService storage, int level, int stars)
    {
        ArgumentNullException.ThrowIfNull(storage);
        stars = Math.Clamp(stars, 1, MAX_STARS);
        int best = GetBest(storage, level);
        if (stars > best)
        {
            storage.Set(StorageKeys.Stars(level), stars);
            best = stars;
        }

        return best;
    }
}
