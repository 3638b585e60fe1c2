/*
 * Checks how a locale string or a stored language name becomes a LanguageType. Two theories call
 * LocaleLanguage directly with rows of input. The last one takes the whole path: it plants fake
 * environment variables in the engine's DeviceLanguage and reads the result back through
 * LocalisationSingleton.
 */
using Perch.Platform;
using Vornel.Localisation;

namespace Peckish.Tests.Localisation;

public sealed class LocaleLanguageTests
{
    /// <summary>
    /// Encoding and modifier suffixes do not change the result, and both "_" and "-" separate the
    /// parts. Chinese needs more than the language code: "zh" alone gives Unknown, a region decides
    /// for zh_SG and zh_HK, and a script outranks the region, so zh-Hans-HK is simplified although
    /// zh_HK is traditional.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", LanguageType.English)]
    [InlineData("en_GB", LanguageType.English)]
    [InlineData("fr_CA.UTF-8", LanguageType.French)]
    [InlineData("de_DE.UTF-8", LanguageType.German)]
    [InlineData("de_DE@euro", LanguageType.German)]
    [InlineData("it_IT.UTF-8", LanguageType.Italian)]
    [InlineData("ja_JP.UTF-8", LanguageType.Japanese)]
    [InlineData("ko_KR.eucKR", LanguageType.Korean)]
    [InlineData("pt_BR", LanguageType.Portuguese)]
    [InlineData("pt-PT", LanguageType.Portuguese)]
    [InlineData("ru_RU.UTF-8", LanguageType.Russian)]
    [InlineData("es_MX.UTF-8", LanguageType.Spanish)]
    [InlineData("tr_TR.UTF-8", LanguageType.Turkish)]
    [InlineData("uk_UA.UTF-8", LanguageType.Ukrainian)]
    [InlineData("zh_CN.UTF-8", LanguageType.ChineseSimplified)]
    [InlineData("zh_SG", LanguageType.ChineseSimplified)]
    [InlineData("zh-Hans", LanguageType.ChineseSimplified)]
    [InlineData("zh-Hans-HK", LanguageType.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", LanguageType.ChineseTraditional)]
    [InlineData("zh_HK.UTF-8", LanguageType.ChineseTraditional)]
    [InlineData("zh-MO", LanguageType.ChineseTraditional)]
    [InlineData("zh-Hant", LanguageType.ChineseTraditional)]
    [InlineData("zh", LanguageType.Unknown)]
    [InlineData("zh.UTF-8", LanguageType.Unknown)]
    [InlineData("C", LanguageType.Unknown)]
    [InlineData("C.UTF-8", LanguageType.Unknown)]
    [InlineData("POSIX", LanguageType.Unknown)]
    [InlineData("nl_NL", LanguageType.Unknown)]
    [InlineData("", LanguageType.Unknown)]
    [InlineData(null, LanguageType.Unknown)]
    public void From_Locale_Name_Should_Map_The_System_Locale(string? locale, LanguageType expected) =>
        Assert.Equal(expected, LocaleLanguage.FromLocaleName(locale));

    /// <summary>
    /// The refused rows include forms that Enum.TryParse would accept: digits, a leading space and
    /// a comma list. "Unknown" is refused too although the enum has that member, so a caller gets
    /// either a real language or null.
    /// </summary>
    [Theory]
    [InlineData("German", LanguageType.German)]
    [InlineData("ChineseTraditional", LanguageType.ChineseTraditional)]
    [InlineData("english", null)]
    [InlineData(" English", null)]
    [InlineData("6", null)]
    [InlineData("English, German", null)]
    [InlineData("Unknown", null)]
    [InlineData("Dutch", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void From_Exact_Name_Should_Take_Only_A_Language_Spelled_As_Named(string? name, LanguageType? expected) =>
        Assert.Equal(expected, LocaleLanguage.FromExactName(name));

    /// <summary>
    /// Null and empty both count as unset and pass the choice on to the next variable. "C" counts
    /// as set, so the search ends there with Unknown and the French LANG is not consulted.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "ja_JP.UTF-8", "fr_FR.UTF-8", LanguageType.German)]
    [InlineData(null, "ja_JP.UTF-8", "fr_FR.UTF-8", LanguageType.Japanese)]
    [InlineData("", "", "fr_FR.UTF-8", LanguageType.French)]
    [InlineData("C", null, "fr_FR.UTF-8", LanguageType.Unknown)]
    [InlineData(null, null, null, LanguageType.Unknown)]
    public void Get_System_Language_Should_Take_LC_ALL_Over_LC_MESSAGES_Over_LANG(string? all, string? messages, string? lang, LanguageType expected)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        using var content = new LocalisationContent();
        // Replaces the fixed source that the LocalisationContent constructor installed, so it has
        // to come after it. Passing isWindows as false makes the variables decide on whichever
        // system runs the test.
        content.Engine.GetSystem<DeviceLanguage>().Source = new OperatingSystemLanguage(name => variables.GetValueOrDefault(name), isWindows: false);

        Assert.Equal(expected, LocalisationSingleton.GetSystemLanguage());
    }
}
