/*
 * Keeps the current language and a history of SetLanguage calls, repeats included, and returns
 * text ids unchanged, so tests can compare against the ids themselves.
 */
using Peckish.Framework;
using Vornel.Localisation;

namespace Peckish.Tests;

/// <summary>Records the languages set; texts are their ids.</summary>
internal sealed class FakeLocalisationService : ILocalisationService
{
    public List<LanguageType> Set { get; } = new();

    public LanguageType Language { get; private set; } = LanguageType.English;

    public void SetLanguage(LanguageType languageType)
    {
        Set.Add(languageType);
        Language = languageType;
    }

    public string GetText(string id) => id;
}
