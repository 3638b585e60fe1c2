using Perch.Platform;
using Perch.UI;

namespace Vornel.Localisation;

/// <summary>
/// The localisation store: the current language, its text table and its font, and the event that tells the
/// text components when the language changes.
/// </summary>
/// <remarks>
/// <para>Class-wide state that outlives scene loads. The store reads its tables through the engine that the
/// localisation service binds at its creation; until the first successful <see cref="SetLanguage"/> there is
/// no table, <see cref="Font"/> is null and every lookup gives null.</para>
/// <para>Main thread only, except that subscribing and unsubscribing swap the handler list atomically.</para>
/// </remarks>
public static class LocalisationSingleton
{
    private static Perch.Core.Engine? s_engine;
    private static FontsAsset? s_fontsAsset;
    private static DataAsset? s_dataAsset;

    /// <summary>Raised after every successful language change, with the new language.</summary>
    /// <remarks>A plain event: the compiler's own add and remove swap the handler list atomically.</remarks>
    public static event Action<LanguageType>? OnLanguageChanged;

    /// <summary>The current language (English until the first change).</summary>
    public static LanguageType Language { get; private set; }

    /// <summary>The font of the current language; null until the first change.</summary>
    public static FontFamily? Font { get; private set; }

    /// <summary>The device's language mapped onto the game's languages.</summary>
    public static LanguageType GetSystemLanguage() =>
        LocaleLanguage.FromLocaleName(s_engine?.GetSystem<DeviceLanguage>().LocaleName);

    /// <summary>
    /// Loads the table of <paramref name="languageType"/> and makes it current; false (language, font and
    /// subscribers untouched) when the language has no table.
    /// </summary>
    /// <exception cref="InvalidOperationException">No localisation service has bound an engine yet.</exception>
    public static bool SetLanguage(LanguageType languageType)
    {
        Perch.Core.Engine engine = s_engine ?? throw new InvalidOperationException("The localisation store has no engine; the localisation service binds it when created.");
        if (s_fontsAsset is null)
        {
            s_fontsAsset = engine.Resources.Load<FontsAsset>(LocalisationConstants.RESOURCES_ROOT_PATH + LocalisationConstants.FONTS_ASSET);
            if (s_fontsAsset is null)
            {
                engine.Log.Error("LOCALISATION: there is no fonts table \"" + LocalisationConstants.RESOURCES_ROOT_PATH + LocalisationConstants.FONTS_ASSET + "\"; texts keep their fonts.");
            }
        }

        if (s_dataAsset is not null)
        {
            engine.Resources.Unload(s_dataAsset);
            s_dataAsset = null;
        }

        // An undefined value's name is its decimal number, so it finds no table rather than someone else's.
        DataAsset? table = engine.Resources.Load<DataAsset>(LocalisationConstants.RESOURCES_DATA_PATH + languageType.ToString());
        if (table is null)
        {
            return false;
        }

        s_dataAsset = table;
        Language = languageType;
        Font = s_fontsAsset?.GetFont(languageType);
        ReserveCharacters(table, Font);
        OnLanguageChanged?.Invoke(languageType);
        return true;
    }

    /// <summary>The text with id <paramref name="id"/> in the current language; null without a table or when the id is not in it.</summary>
    public static string? GetText(string id)
    {
        DataAsset? table = s_dataAsset;
        if (table is null || id is null)
        {
            return null;
        }

        List<LocalisationData> entries = table.LocalisationData;
        for (int i = 0; i < entries.Count; i++)
        {
            if (string.Equals(entries[i].Id, id, StringComparison.Ordinal))
            {
                return entries[i].Content;
            }
        }

        return null;
    }

    /// <summary>Points the store at the engine whose resources and device it reads.</summary>
    internal static void Bind(Perch.Core.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!ReferenceEquals(s_engine, engine))
        {
            // Tables and fonts of another engine are not this one's assets.
            s_fontsAsset = null;
            s_dataAsset = null;
        }

        s_engine = engine;
    }

    /// <summary>Forgets everything, as in a fresh process, so that one test's store does not leak into the next.</summary>
    internal static void ResetForTests()
    {
        OnLanguageChanged = null;
        s_engine = null;
        s_fontsAsset = null;
        s_dataAsset = null;
        Language = LanguageType.English;
        Font = null;
    }

    // One atlas for the whole language, built when the first of its texts is drawn.
    private static void ReserveCharacters(DataAsset table, FontFamily? font)
    {
        if (font is null)
        {
            return;
        }

        List<LocalisationData> entries = table.LocalisationData;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Content is { } content)
            {
                font.AddCharacters(content);
            }
        }
    }
}
