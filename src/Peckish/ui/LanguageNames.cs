using Vornel.Localisation;

namespace Peckish.UI;

/// <summary>Each language's name written in that language, for the language picker.</summary>
public static class LanguageNames
{
    /// <summary>The languages the picker offers, in their order.</summary>
    public static readonly IReadOnlyList<LanguageType> Offered =
    [
        LanguageType.English, LanguageType.French, LanguageType.Japanese, LanguageType.Korean,
        LanguageType.ChineseSimplified, LanguageType.ChineseTraditional, LanguageType.German, LanguageType.Portuguese,
        LanguageType.Spanish, LanguageType.Turkish, LanguageType.Russian, LanguageType.Italian, LanguageType.Ukrainian,
    ];

    /// <summary>The language's own name for itself; the type name for a value without one.</summary>
    public static string NativeName(LanguageType language) => language switch
    {
        LanguageType.English => "English",
        LanguageType.French => "Français",
        LanguageType.Japanese => "日本語",
        LanguageType.Korean => "한국어",
        LanguageType.ChineseSimplified => "简体中文",
        LanguageType.ChineseTraditional => "繁體中文",
        LanguageType.German => "Deutsch",
        LanguageType.Portuguese => "Português",
        LanguageType.Spanish => "Español",
        LanguageType.Turkish => "Türkçe",
        LanguageType.Russian => "Русский",
        LanguageType.Italian => "Italiano",
        LanguageType.Ukrainian => "Українська",
        _ => language.ToString(),
    };
}
