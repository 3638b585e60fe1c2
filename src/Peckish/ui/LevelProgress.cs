using Peckish.Framework;

namespace Peckish.UI;

/// <summary>What the stored progress says about one level of the build: cleared, open or locked, and its best stars.</summary>
public static class LevelProgress
{
    private const int MAX_STARS = StarRating.MAX_STARS;

    /// <summary>
    /// The state of level <paramref name="level"/> (counted from 1) when the stored level reached is
    /// <paramref name="stored"/>: below it cleared, equal open, above locked. A stored level past the build's last
    /// level clears them all.
    /// </summary>
    public static LevelButtonState StateOf(int level, int stored)
    {
        int reached = Math.Max(1, stored);
        return level < reached ? LevelButtonState.Cleared : level == reached ? LevelButtonState.Open : LevelButtonState.Locked;
    }

    /// <summary>The best stars stored for level <paramref name="level"/>, 0 when none; a value outside 1..3 counts as none.</summary>
    public static int StarsOf(IStorageService storage, int level)
    {
        ArgumentNullException.ThrowIfNull(storage);
        int stars = storage.Get(StorageKeys.Stars(level), 0);
        return stars is >= 1 and <= MAX_STARS ? stars : 0;
    }

    /// <summary>Stars as text: filled ones, then hollow ones up to three.</summary>
    public static string StarsText(int stars)
    {
        int filled = Math.Clamp(stars, 0, MAX_STARS);
        return string.Join(' ', Enumerable.Repeat("\u2605", filled).Concat(Enumerable.Repeat("\u2606", MAX_STARS - filled)));
    }
}
