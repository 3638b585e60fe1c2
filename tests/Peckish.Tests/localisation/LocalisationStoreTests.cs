using Vornel.Localisation;

namespace Peckish.Tests.Localisation;

public sealed class LocalisationStoreTests
{
    [Fact]
    public void GetText_Should_be_null_When_no_language_was_set_yet()
    {
        using var content = new LocalisationContent();

        Assert.Null(LocalisationSingleton.GetText("greeting"));
        Assert.Equal(LanguageType.English, LocalisationSingleton.Language);
        Assert.Null(LocalisationSingleton.Font);
    }

    [Fact]
    public void GetText_Should_return_the_first_entry_When_an_id_occurs_twice_and_null_for_an_unknown_id()
    {
        using var content = new LocalisationContent();
        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.English));

        Assert.Equal("Hello", LocalisationSingleton.GetText("greeting"));
        Assert.Null(LocalisationSingleton.GetText("Greeting"));
        Assert.Null(LocalisationSingleton.GetText("nowhere"));
    }

    [Fact]
    public void SetLanguage_Should_pick_the_override_font_for_Japanese_and_the_default_for_French()
    {
        using var content = new LocalisationContent();

        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.French));
        Assert.Same(content.Font("Latin"), LocalisationSingleton.Font);
        Assert.Equal("Bonjour", LocalisationSingleton.GetText("greeting"));

        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.Japanese));
        Assert.Same(content.Font("Japanese"), LocalisationSingleton.Font);
        Assert.Equal("こんにちは", LocalisationSingleton.GetText("greeting"));
    }

    [Fact]
    public void SetLanguage_Should_fail_and_leave_language_font_and_subscribers_alone_When_the_language_has_no_table()
    {
        using var content = new LocalisationContent();
        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.French));
        var heard = new List<LanguageType>();
        Action<LanguageType> listener = heard.Add;
        LocalisationSingleton.OnLanguageChanged += listener;

        Assert.False(LocalisationSingleton.SetLanguage(LanguageType.German));
        Assert.False(LocalisationSingleton.SetLanguage((LanguageType)99));

        Assert.Equal(LanguageType.French, LocalisationSingleton.Language);
        Assert.Same(content.Font("Latin"), LocalisationSingleton.Font);
        Assert.Empty(heard);

        // The failed change released the French table; nothing is looked up until a change succeeds.
        Assert.Null(LocalisationSingleton.GetText("greeting"));
        LocalisationSingleton.OnLanguageChanged -= listener;
    }

    [Fact]
    public void SetLanguage_Should_reload_the_table_and_raise_again_When_the_language_is_already_current()
    {
        using var content = new LocalisationContent();
        var heard = new List<LanguageType>();
        Action<LanguageType> listener = heard.Add;
        LocalisationSingleton.OnLanguageChanged += listener;
        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.English));

        content.WriteTable("English", ("greeting", "Hi there"));
        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.English));

        Assert.Equal("Hi there", LocalisationSingleton.GetText("greeting"));
        Assert.Equal([LanguageType.English, LanguageType.English], heard);

        LocalisationSingleton.OnLanguageChanged -= listener;
        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.French));
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void SetLanguage_Should_reserve_every_character_of_the_table_in_the_language_font()
    {
        using var content = new LocalisationContent();
        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.Japanese));

        // One atlas for the language: asking for a short text already brings the glyphs of all the others.
        Perch.UI.FontAsset atlas = LocalisationSingleton.Font!.Get(content.Engine, false, "A");
        Perch.Rendering.FontMetrics metrics = atlas.Metrics!;
        foreach (char c in "こんにちはステージ")
        {
            Assert.True(metrics.HasGlyph(c), "missing " + c);
        }
    }
}
