using Peckish.Framework;
using Peckish.Providers;
using Registry = Peckish.Framework.Services;
using Vornel.Localisation;

namespace Peckish.Tests.Localisation;

public sealed class LocalisationServiceTests
{
    [Theory]
    [InlineData("ja_JP.UTF-8", "Japanese", LanguageType.Japanese)]
    [InlineData("fr_FR.UTF-8", "French", LanguageType.French)]
    [InlineData("zh", "Unknown", LanguageType.English)]
    [InlineData("nl_NL.UTF-8", "Unknown", LanguageType.English)]
    [InlineData("C", "Unknown", LanguageType.English)]
    public void Start_Should_log_the_device_language_and_set_it_or_the_default(string locale, string logged, LanguageType expected)
    {
        using var content = new LocalisationContent(locale);
        var heard = Listen();

        StartService(content);

        Assert.Contains(logged, content.Log.Lines);
        Assert.Equal(expected, LocalisationSingleton.Language);
        Assert.Equal([expected], heard);
        Assert.Same(LocalisationService.Instance, Registry.Localisation);
    }

    [Fact]
    public void Start_Should_fall_back_to_the_default_and_tell_subscribers_of_it_only_When_the_device_language_has_no_table()
    {
        using var content = new LocalisationContent("de_DE.UTF-8");
        var heard = Listen();

        StartService(content);

        Assert.Contains("German", content.Log.Lines);
        Assert.Equal(LanguageType.English, Registry.Localisation.Language);
        Assert.Equal([LanguageType.English], heard);
        Assert.Equal("Hello", Registry.Localisation.GetText("greeting"));
    }

    [Fact]
    public void SetLanguage_Should_fall_back_to_the_default_When_the_language_has_no_table()
    {
        using var content = new LocalisationContent("ja_JP.UTF-8");
        StartService(content);
        var heard = Listen();

        Registry.Localisation.SetLanguage(LanguageType.German);

        Assert.Equal(LanguageType.English, Registry.Localisation.Language);
        Assert.Equal([LanguageType.English], heard);
    }

    [Theory]
    [InlineData("French", LanguageType.French)]
    [InlineData("English", LanguageType.English)]
    [InlineData("German", LanguageType.English)]
    [InlineData("Klingon", LanguageType.Japanese)]
    [InlineData("2", LanguageType.Japanese)]
    [InlineData("french", LanguageType.Japanese)]
    [InlineData("Unknown", LanguageType.Japanese)]
    public void Start_Should_prefer_the_language_the_player_chose_over_the_device_one(string stored, LanguageType expected)
    {
        using var content = new LocalisationContent("ja_JP.UTF-8");
        content.Storage.Set(StorageKeys.Language, stored);

        StartService(content);

        Assert.Equal(expected, LocalisationSingleton.Language);
    }

    [Fact]
    public void Start_Should_ignore_a_stored_language_of_another_type()
    {
        using var content = new LocalisationContent("fr_FR.UTF-8");
        content.Storage.Set(StorageKeys.Language, 2);

        StartService(content);

        Assert.Equal(LanguageType.French, LocalisationSingleton.Language);
    }

    private static void StartService(LocalisationContent content)
    {
        content.Engine.CreateObject("Localisation").AddComponent<LocalisationService>();
        content.Engine.RunFrames(1);
    }

    private static List<LanguageType> Listen()
    {
        var heard = new List<LanguageType>();
        LocalisationSingleton.OnLanguageChanged += heard.Add;
        return heard;
    }
}
