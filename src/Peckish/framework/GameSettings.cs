using Perch.Core;
using Vornel.Localisation;

namespace Peckish.Framework;

/// <summary>
/// The player's settings: music and effects volumes, vibration, fullscreen, smooth edges and language, read from and
/// written to the storage service under their own keys.
/// </summary>
/// <remarks>
/// A damaged value (another type, a volume outside 0..1, a language the game does not know) falls back to its
/// default with one log line; the other settings and every other stored key are kept. Main thread only.
/// </remarks>
public sealed class GameSettings
{
    /// <summary>Volume of a fresh install: full.</summary>
    public const float DEFAULT_VOLUME = 1f;

    /// <summary>Level of a volume of 0, and the floor of the curve: silent.</summary>
    public const float SILENT_DB = -80f;

    // 40·log10 is an amplitude of volume², which sounds even across the slider; half way is −12 dB.
    private const float CURVE_DB_PER_DECADE = 40f;

    /// <summary>Music volume, 0 (silent) to 1 (full).</summary>
    public float MusicVolume { get; set; } = DEFAULT_VOLUME;

    /// <summary>Effects volume, 0 (silent) to 1 (full).</summary>
    public float EffectsVolume { get; set; } = DEFAULT_VOLUME;

    /// <summary>Whether haptics play.</summary>
    public bool Vibration { get; set; } = true;

    /// <summary>Whether the window should cover the screen; null when the player never chose.</summary>
    public bool? Fullscreen { get; set; }

    /// <summary>Whether the window smooths its edges; null for automatic (the player never chose, or chose automatic).</summary>
    public bool? SmoothEdges { get; set; }

    /// <summary>The language the player picked; null when never picked (the device's language is used).</summary>
    public LanguageType? Language { get; set; }

    /// <summary>The mixer level in decibels for a volume of 0..1 (0 and below are silent).</summary>
    public static float VolumeToDecibels(float volume)
    {
        if (!(volume > 0f))
        {
            return SILENT_DB;
        }

        return MathF.Max(SILENT_DB, CURVE_DB_PER_DECADE * MathF.Log10(MathF.Min(volume, 1f)));
    }

    /// <summary>Reads the settings from <paramref name="storage"/>; damaged values are logged and replaced by their defaults.</summary>
    public static GameSettings Load(IStorageService storage, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(log);
        var settings = new GameSettings
        {
            MusicVolume = ReadVolume(storage, log, StorageKeys.MUSIC_VOLUME),
            EffectsVolume = ReadVolume(storage, log, StorageKeys.SFX_VOLUME),
            Vibration = storage.Get(StorageKeys.VIBRATION, true),
        };

        // A missing key and a key of another type both read as the sentinel; the storage service logs the latter.
        object? fullscreen = storage.Get<object?>(StorageKeys.FULLSCREEN, null);
        settings.Fullscreen = fullscreen is bool isFullscreen ? isFullscreen : null;
        if (fullscreen is not null and not bool)
        {
            Damaged(log, StorageKeys.FULLSCREEN, fullscreen, "the command line's choice");
        }

        settings.SmoothEdges = ReadOptionalBool(storage, log, StorageKeys.SMOOTH_EDGES, "automatic");
        string? language = storage.Get<string?>(StorageKeys.LANGUAGE, null);
        if (language is not null)
        {
            // Only a language's exact name counts: no numbers, no lists, not the "no table" marker.
            if (LocaleLanguage.FromExactName(language) is LanguageType parsed)
            {
                settings.Language = parsed;
            }
            else
            {
                Damaged(log, StorageKeys.LANGUAGE, language, "the device's language");
            }
        }

        return settings;
    }

    /// <summary>Writes every chosen setting to <paramref name="storage"/> and saves the file.</summary>
    public void Save(IStorageService storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        storage.Set(StorageKeys.MUSIC_VOLUME, MusicVolume);
        storage.Set(StorageKeys.SFX_VOLUME, EffectsVolume);
        storage.Set(StorageKeys.VIBRATION, Vibration);
        if (Fullscreen is bool fullscreen)
        {
            storage.Set(StorageKeys.FULLSCREEN, fullscreen);
        }

        // Going back to automatic writes null over an earlier choice; a store that never had one stays without the key.
        if (SmoothEdges is not null || storage.Get<object?>(StorageKeys.SMOOTH_EDGES, null) is not null)
        {
            storage.Set(StorageKeys.SMOOTH_EDGES, SmoothEdges);
        }

        if (Language is LanguageType language)
        {
            storage.Set(StorageKeys.LANGUAGE, language.ToString());
        }

        storage.Save();
    }

    // A missing key reads as null, and so does a value of another type, with its log line.
    private static bool? ReadOptionalBool(IStorageService storage, EngineLog log, string key, string fallback)
    {
        object? stored = storage.Get<object?>(key, null);
        if (stored is not null and not bool)
        {
            Damaged(log, key, stored, fallback);
        }

        return stored as bool?;
    }

    private static float ReadVolume(IStorageService storage, EngineLog log, string key)
    {
        float volume = storage.Get(key, DEFAULT_VOLUME);
        if (volume is >= 0f and <= 1f)
        {
            return volume;
        }

        Damaged(log, key, volume, DEFAULT_VOLUME.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return DEFAULT_VOLUME;
    }

    private static void Damaged(EngineLog log, string key, object value, string fallback) =>
        log.Warning("SETTINGS: \"" + key + "\" holds " + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)
            + ", which is no setting; using " + fallback + ".");
}
