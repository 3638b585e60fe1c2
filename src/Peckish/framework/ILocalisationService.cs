using Vornel.Localisation;

namespace Peckish.Framework;

/// <summary>The current language and its texts.</summary>
public interface ILocalisationService
{
    /// <summary>Changes the language.</summary>
    void SetLanguage(LanguageType languageType);

    /// <summary>The text with this id in the current language; null before the first language is set or when the table lacks the id.</summary>
    string? GetText(string id);

    /// <summary>The current language.</summary>
    LanguageType Language { get; }
}
