using Vornel.Localisation;

namespace Peckish.Framework;

/// <summary>The current language and its texts.</summary>
public interface ILocalisationService
{
    /// <summary>Changes the language.</summary>
    void SetLanguage(LanguageType languageType);

    /// <summary>The text with this id in the current language.</summary>
    string GetText(string id);

    /// <summary>The current language.</summary>
    LanguageType Language { get; }
}
