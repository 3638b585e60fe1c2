namespace Vornel.Localisation;

/// <summary>Maps the operating system's locale names onto the game's languages.</summary>
public static class LocaleLanguage
{
    /// <summary>
    /// The language whose name is exactly <paramref name="name"/> ("German"), as the storage keeps a player's choice;
    /// null for anything else: a number, a list, a misspelling, other casing or spacing, or <see cref="LanguageType.Unknown"/>.
    /// </summary>
    public static LanguageType? FromExactName(string? name) =>
        name is not null && Array.IndexOf(Enum.GetNames<LanguageType>(), name) >= 0
            && Enum.Parse<LanguageType>(name) is LanguageType parsed && parsed != LanguageType.Unknown
            ? parsed
            : null;

    /// <summary>
    /// The language of a POSIX locale ("pt_BR.UTF-8", "de_DE@euro") or a language tag ("zh-Hant-TW");
    /// <see cref="LanguageType.Unknown"/> for "C", "POSIX", an empty name, a language without a table, and
    /// Chinese that names neither its script nor a region that implies one.
    /// </summary>
    public static LanguageType FromLocaleName(string? localeName)
    {
        if (string.IsNullOrWhiteSpace(localeName))
        {
            return LanguageType.Unknown;
        }

        // Drop the codeset and modifier ("de_DE.UTF-8@euro" -> "de_DE"), then split into subtags.
        string name = localeName.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }

        string[] parts = name.Split(['_', '-'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return LanguageType.Unknown;
        }

        return parts[0].ToLowerInvariant() switch
        {
            "en" => LanguageType.English,
            "fr" => LanguageType.French,
            "de" => LanguageType.German,
            "it" => LanguageType.Italian,
            "ja" => LanguageType.Japanese,
            "ko" => LanguageType.Korean,
            "pt" => LanguageType.Portuguese,
            "ru" => LanguageType.Russian,
            "es" => LanguageType.Spanish,
            "tr" => LanguageType.Turkish,
            "uk" => LanguageType.Ukrainian,
            "zh" => ChineseScript(parts),
            _ => LanguageType.Unknown,
        };
    }

    // An explicit script wins; otherwise the region says which script its readers use.
    private static LanguageType ChineseScript(string[] parts)
    {
        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                case "hans":
                    return LanguageType.ChineseSimplified;
                case "hant":
                    return LanguageType.ChineseTraditional;
            }
        }

        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i].ToLowerInvariant())
            {
                case "cn":
                case "sg":
                    return LanguageType.ChineseSimplified;
                case "tw":
                case "hk":
                case "mo":
                    return LanguageType.ChineseTraditional;
            }
        }

        return LanguageType.Unknown;
    }
}
