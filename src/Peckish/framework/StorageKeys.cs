namespace Peckish.Framework;

/// <summary>The keys of the storage file.</summary>
public static class StorageKeys
{
    /// <summary>The level reached, a 32-bit integer counted from 1; absent means 1.</summary>
    public const string Level = "Level";

    /// <summary>Prefix of the per-level best star result: "Stars1", "Stars2", ...</summary>
    public const string StarsPrefix = "Stars";

    /// <summary>Declared for a shop; nothing stores it.</summary>
    public const string Shop = "Shop";

    /// <summary>
    /// The key of a level's best star result, a 32-bit integer 1..3; absent means the level was never cleared.
    /// </summary>
    public static string Stars(int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(level);
        return StarsPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
