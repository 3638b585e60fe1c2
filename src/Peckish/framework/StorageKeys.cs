namespace Peckish.Framework;

/// <summary>The keys of the storage file.</summary>
public static class StorageKeys
{
    /// <summary>The level reached, a 32-bit integer counted from 1; absent means 1.</summary>
    public const string LEVEL = "Level";

    /// <summary>
    /// The language the player chose, a string: a <c>LanguageType</c> name ("German"); absent means the device's
    /// language. It wins over the device's language from the next start on.
    /// </summary>
    public const string LANGUAGE = "Language";

    /// <summary>Prefix of the per-level best star result: "Stars1", "Stars2", ...</summary>
    public const string STARS_PREFIX = "Stars";

    /// <summary>Declared for a shop; nothing stores it.</summary>
    public const string SHOP = "Shop";

    /// <summary>The player's music volume, a 32-bit float from 0 (silent) to 1 (full); absent means 1.</summary>
    public const string MUSIC_VOLUME = "MusicVolume";

    /// <summary>The player's effects volume, a 32-bit float from 0 (silent) to 1 (full); absent means 1.</summary>
    public const string SFX_VOLUME = "SFXVolume";

    /// <summary>Whether haptics play, a boolean; absent means on.</summary>
    public const string VIBRATION = "Vibration";

    /// <summary>Whether the window covers the screen, a boolean; absent leaves it to the command line.</summary>
    public const string FULLSCREEN = "Fullscreen";

    /// <summary>
    /// Whether the window smooths its edges, a boolean the player chose; absent (or null) means automatic. Read before
    /// the window opens, so a change applies from the next start on.
    /// </summary>
    public const string SMOOTH_EDGES = "SmoothEdges";

    /// <summary>
    /// The key of a level's best star result, a 32-bit integer 1..3; absent means the level was never cleared.
    /// </summary>
    public static string Stars(int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(level);
        return STARS_PREFIX + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
