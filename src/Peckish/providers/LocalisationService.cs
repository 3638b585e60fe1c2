using Peckish.Framework;
using Perch.Core;
using Perch.Scenes;
using Vornel.Localisation;

namespace Peckish.Providers;

/// <summary>
/// The localisation service: before its first frame it sets the language the player chose, or else the
/// device's, falling back to the default language when that has no table; then it serves the store to the game.
/// </summary>
/// <remarks>
/// The device's language goes to the log by name ("German", "Unknown"). A stored choice (storage key
/// "Language", a language name) wins over the device's language. Main thread only.
/// </remarks>
public sealed class LocalisationService : Component, ILocalisationService
{
    /// <summary>The language used when the device's language is not supported or has no table.</summary>
    [Designer]
    private LanguageType _defaultLanguage = LanguageType.English;

    /// <summary>The running service; empty until one is created.</summary>
    public static ILocalisationService? Instance
    {
        get => ServiceSlots.Localisation;
        private set => ServiceSlots.Localisation = value;
    }

    /// <inheritdoc />
    public LanguageType Language => LocalisationSingleton.Language;

    /// <inheritdoc />
    public void SetLanguage(LanguageType languageType)
    {
        if (!LocalisationSingleton.SetLanguage(languageType))
        {
            LocalisationSingleton.SetLanguage(_defaultLanguage);
        }
    }

    /// <inheritdoc />
    public string? GetText(string id) => LocalisationSingleton.GetText(id);

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Instance = this;
        LocalisationSingleton.Bind(Engine);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        LanguageType language = LocalisationSingleton.GetSystemLanguage();
        Log.Info(language.ToString());
        if (StoredChoice() is { } chosen)
        {
            language = chosen;
        }

        if (language == LanguageType.Unknown)
        {
            language = _defaultLanguage;
        }

        SetLanguage(language);
    }

    // Only a language's exact name counts: a number or a misspelling in the file must not pick some language.
    private LanguageType? StoredChoice()
    {
        string? stored = Services.Storage.Get<string?>(StorageKeys.LANGUAGE, null);
        if (stored is null)
        {
            return null;
        }

        if (LocaleLanguage.FromExactName(stored) is LanguageType chosen)
        {
            Log.Info("LOCALISATION: the player chose " + stored + ".");
            return chosen;
        }

        Log.Warning("LOCALISATION: the stored language \"" + stored + "\" is not one of the game's; the device's language is used.");
        return null;
    }
}
