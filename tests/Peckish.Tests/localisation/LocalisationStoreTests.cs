/*
 * Exercises LocalisationSingleton directly, without the service or any text component. Each test
 * binds the store to a fresh LocalisationContent, calls SetLanguage and then looks at the
 * language, the font, the looked-up texts and the events raised. The return value of SetLanguage
 * matters throughout: true means the table was loaded and subscribers were told, false means that
 * neither happened.
 */
using Vornel.Localisation;

namespace Peckish.Tests.Localisation;

public sealed class LocalisationStoreTests
{
    /// <summary>
    /// Language already reads English before any table is loaded, so it cannot tell a caller
    /// whether texts are available; a null Font or text can.
    /// </summary>
    [Fact]
    public void Get_Text_Should_Be_Null_When_No_Language_Was_Set_Yet()
    {
        using var content = new LocalisationContent();

        Assert.Null(LocalisationSingleton.GetText("greeting"));
        Assert.Equal(LanguageType.English, LocalisationSingleton.Language);
        Assert.Null(LocalisationSingleton.Font);
    }

    [Fact]
    public void Get_Text_Should_Return_The_First_Entry_When_An_Id_Occurs_Twice_And_Null_For_An_Unknown_Id()
    {
        using var content = new LocalisationContent();
        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.English));

        Assert.Equal("Hello", LocalisationSingleton.GetText("greeting"));
        // Ids are matched by case: "Greeting" is a different id from "greeting" and has no entry.
        Assert.Null(LocalisationSingleton.GetText("Greeting"));
        Assert.Null(LocalisationSingleton.GetText("nowhere"));
    }

    /// <summary>
    /// French has no entry under Overrides in the fonts table and so gets DefaultAsset, while
    /// Japanese has one. Assert.Same compares references, so it also relies on loading the same
    /// font path twice giving the same object.
    /// </summary>
    [Fact]
    public void Set_Language_Should_Pick_The_Override_Font_For_Japanese_And_The_Default_For_French()
    {
        using var content = new LocalisationContent();

        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.French));
        Assert.Same(content.Font("Latin"), LocalisationSingleton.Font);
        Assert.Equal("Bonjour", LocalisationSingleton.GetText("greeting"));

        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.Japanese));
        Assert.Same(content.Font("Japanese"), LocalisationSingleton.Font);
        Assert.Equal("こんにちは", LocalisationSingleton.GetText("greeting"));
    }

    /// <summary>
    /// French is set first so that there is a state to preserve. The listener is added after that,
    /// which means an empty list proves the two failed calls raised nothing.
    /// </summary>
    [Fact]
    public void Set_Language_Should_Fail_And_Leave_Language_Font_And_Subscribers_Alone_When_The_Language_Has_No_Table()
    {
        using var content = new LocalisationContent();
        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.French));
        var heard = new List<LanguageType>();
        Action<LanguageType> listener = heard.Add;
        LocalisationSingleton.OnLanguageChanged += listener;

        Assert.False(LocalisationSingleton.SetLanguage(LanguageType.German));
        // A cast to an enum compiles for any number, so the store can be handed a value with no
        // table behind it. It has to return false here, not throw.
        Assert.False(LocalisationSingleton.SetLanguage((LanguageType)99));

        Assert.Equal(LanguageType.French, LocalisationSingleton.Language);
        Assert.Same(content.Font("Latin"), LocalisationSingleton.Font);
        Assert.Empty(heard);

        // The failed change released the French table; nothing is looked up until a change succeeds.
        Assert.Null(LocalisationSingleton.GetText("greeting"));
        LocalisationSingleton.OnLanguageChanged -= listener;
    }

    /// <summary>
    /// Setting the current language again is not a no-op: it reads the table once more and raises
    /// the event a second time.
    /// </summary>
    [Fact]
    public void Set_Language_Should_Reload_The_Table_And_Raise_Again_When_The_Language_Is_Already_Current()
    {
        using var content = new LocalisationContent();
        var heard = new List<LanguageType>();
        Action<LanguageType> listener = heard.Add;
        LocalisationSingleton.OnLanguageChanged += listener;
        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.English));

        // Changes the file behind the loaded table. A store that kept its old copy would still
        // answer "Hello" below.
        content.WriteTable("English", ("greeting", "Hi there"));
        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.English));

        Assert.Equal("Hi there", LocalisationSingleton.GetText("greeting"));
        Assert.Equal([LanguageType.English, LanguageType.English], heard);

        // After unsubscribing, the successful change to French must leave the count at the two
        // events heard before.
        LocalisationSingleton.OnLanguageChanged -= listener;
        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.French));
        Assert.Equal(2, heard.Count);
    }

    /// <summary>
    /// Texts drawn in one language share an atlas, so the characters have to be reserved when the
    /// language is set and not when a text is first shown.
    /// </summary>
    [Fact]
    public void Set_Language_Should_Reserve_Every_Character_Of_The_Table_In_The_Language_Font()
    {
        using var content = new LocalisationContent();
        Assert.True(LocalisationSingleton.SetLanguage(LanguageType.Japanese));

        // One atlas for the language: asking for a short text already brings the glyphs of all the others.
        Perch.UI.FontAsset atlas = LocalisationSingleton.Font!.Get(content.Engine, false, "A");
        Perch.Rendering.FontMetrics metrics = atlas.Metrics!;
        // These are the letters of the "greeting" and "level" texts in the Japanese table. None of
        // them is in the requested "A", so a glyph found here was reserved by SetLanguage.
        foreach (char c in "こんにちはステージ")
        {
            Assert.True(metrics.HasGlyph(c), "missing " + c);
        }
    }
}
