/*
 * Starts LocalisationService in a small engine and checks which language it settles on. The tests
 * show the order of choice: a stored language spelled exactly, then the device language, then
 * English where the chosen language has no table or the device one is unknown. Each test builds a
 * LocalisationContent, prepares storage or a listener, and then calls StartService, which adds the
 * component and runs a frame.
 */
using Peckish.Framework;
using Peckish.Providers;
using Registry = Peckish.Framework.Services;
using Vornel.Localisation;

namespace Peckish.Tests.Localisation;

public sealed class LocalisationServiceTests
{
    /// <summary>
    /// "zh", "nl_NL.UTF-8" and "C" map to no supported language, so the log says Unknown while the
    /// language that is set is English.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "Japanese", LanguageType.Japanese)]
    [InlineData("fr_FR.UTF-8", "French", LanguageType.French)]
    [InlineData("zh", "Unknown", LanguageType.English)]
    [InlineData("nl_NL.UTF-8", "Unknown", LanguageType.English)]
    [InlineData("C", "Unknown", LanguageType.English)]
    public void Start_Should_Log_The_Device_Language_And_Set_It_Or_The_Default(string locale, string logged, LanguageType expected)
    {
        using var content = new LocalisationContent(locale);
        var heard = Listen();

        StartService(content);

        Assert.Contains(logged, content.Log.Lines);
        Assert.Equal(expected, LocalisationSingleton.Language);
        // One entry exactly: the start must raise the change once, not once for a guess and again
        // for the final language.
        Assert.Equal([expected], heard);
        Assert.Same(LocalisationService.Instance, Registry.Localisation);
    }

    /// <summary>
    /// German is recognised and logged, but the content has no German table. The failed attempt
    /// must stay silent, so the list holds English alone.
    /// </summary>
    [Fact]
    public void Start_Should_Fall_Back_To_The_Default_And_Tell_Subscribers_Of_It_Only_When_The_Device_Language_Has_No_Table()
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
    public void Set_Language_Should_Fall_Back_To_The_Default_When_The_Language_Has_No_Table()
    {
        using var content = new LocalisationContent("ja_JP.UTF-8");
        StartService(content);
        // Listening begins after the start, which keeps the Japanese set there out of the list.
        var heard = Listen();

        Registry.Localisation.SetLanguage(LanguageType.German);

        Assert.Equal(LanguageType.English, Registry.Localisation.Language);
        Assert.Equal([LanguageType.English], heard);
    }

    /// <summary>
    /// The device is Japanese in each row, so Japanese means the stored value was ignored. "German"
    /// is a valid choice without a table and leads to English, not back to the device language. The
    /// last four rows are not exact language names and are dropped.
    /// </summary>
    [Theory]
    [InlineData("French", LanguageType.French)]
    [InlineData("English", LanguageType.English)]
    [InlineData("German", LanguageType.English)]
    [InlineData("Klingon", LanguageType.Japanese)]
    [InlineData("2", LanguageType.Japanese)]
    [InlineData("french", LanguageType.Japanese)]
    [InlineData("Unknown", LanguageType.Japanese)]
    public void Start_Should_Prefer_The_Language_The_Player_Chose_Over_The_Device_One(string stored, LanguageType expected)
    {
        using var content = new LocalisationContent("ja_JP.UTF-8");
        content.Storage.Set(StorageKeys.LANGUAGE, stored);

        StartService(content);

        Assert.Equal(expected, LocalisationSingleton.Language);
    }

    /// <summary>
    /// MemoryStorage.Get returns the caller's default when the type does not match, so an int under
    /// this key must act like no choice at all and leave the device's French.
    /// </summary>
    [Fact]
    public void Start_Should_Ignore_A_Stored_Language_Of_Another_Type()
    {
        using var content = new LocalisationContent("fr_FR.UTF-8");
        content.Storage.Set(StorageKeys.LANGUAGE, 2);

        StartService(content);

        Assert.Equal(LanguageType.French, LocalisationSingleton.Language);
    }

    private static void StartService(LocalisationContent content)
    {
        content.Engine.CreateObject("Localisation").AddComponent<LocalisationService>();
        // The asserts that follow rely on the service having set the language by the end of this
        // single frame.
        content.Engine.RunFrames(1);
    }

    /// <summary>
    /// The returned list is live and grows with each change. Call it after the content is built,
    /// because that constructor resets the singleton.
    /// </summary>
    private static List<LanguageType> Listen()
    {
        var heard = new List<LanguageType>();
        LocalisationSingleton.OnLanguageChanged += heard.Add;
        return heard;
    }
}
