using Perch.UI;
using Vornel.Localisation;

namespace Peckish.Tests.Localisation;

public sealed class LocalisedTextTests
{
    [Fact]
    public void TextMesh_Should_keep_the_designer_text_until_the_first_language_and_then_follow_every_change()
    {
        using var content = new LocalisationContent();
        (Text text, _) = content.TextObject<LocalisationTextMesh>("greeting");
        Assert.Equal("designer", text.Value);
        Assert.Null(text.Family);

        LocalisationSingleton.SetLanguage(LanguageType.French);
        Assert.Equal("Bonjour", text.Value);
        Assert.Same(content.Font("Latin"), text.Family);

        LocalisationSingleton.SetLanguage(LanguageType.Japanese);
        Assert.Equal("こんにちは", text.Value);
        Assert.Same(content.Font("Japanese"), text.Family);
    }

    [Fact]
    public void TextMesh_Should_keep_text_and_font_When_the_table_lacks_its_id()
    {
        using var content = new LocalisationContent();
        (Text text, _) = content.TextObject<LocalisationTextMesh>("raw");
        LocalisationSingleton.SetLanguage(LanguageType.English);
        Assert.Equal("Pair {0} and {1}", text.Value);

        // French has no "raw": the English text and font stay rather than going blank.
        LocalisationSingleton.SetLanguage(LanguageType.Japanese);
        LocalisationSingleton.SetLanguage(LanguageType.French);
        Assert.Equal("Pair {0} and {1}", text.Value);
        Assert.Same(content.Font("Latin"), text.Family);
    }

    [Fact]
    public void TextMesh_Should_update_text_and_font_but_stay_hidden_When_the_language_changes_while_disabled()
    {
        using var content = new LocalisationContent();
        (Text text, LocalisationTextMesh mesh) = content.TextObject<LocalisationTextMesh>("greeting");
        LocalisationSingleton.SetLanguage(LanguageType.French);

        mesh.Enabled = false;
        Assert.False(text.Enabled);
        LocalisationSingleton.SetLanguage(LanguageType.Japanese);

        Assert.Equal("こんにちは", text.Value);
        Assert.Same(content.Font("Japanese"), text.Family);
        Assert.False(text.Enabled);

        mesh.Enabled = true;
        Assert.True(text.Enabled);
    }

    [Fact]
    public void TextMesh_Should_reread_the_store_When_enabled_again()
    {
        using var content = new LocalisationContent();
        (Text text, LocalisationTextMesh mesh) = content.TextObject<LocalisationTextMesh>("greeting");
        LocalisationSingleton.SetLanguage(LanguageType.French);
        text.Value = "changed by hand";

        mesh.Enabled = false;
        mesh.Enabled = true;

        Assert.Equal("Bonjour", text.Value);
    }

    [Fact]
    public void TextMesh_Should_stop_following_the_store_When_destroyed()
    {
        using var content = new LocalisationContent();
        (Text text, LocalisationTextMesh mesh) = content.TextObject<LocalisationTextMesh>("greeting");
        LocalisationSingleton.SetLanguage(LanguageType.French);

        content.Engine.Destroy(mesh);
        content.Engine.RunFrames(1);
        LocalisationSingleton.SetLanguage(LanguageType.Japanese);

        Assert.Equal("Bonjour", text.Value);
    }

    [Theory]
    [InlineData("level", "5", "Level 5")]
    [InlineData("raw", "5", "Pair {0} and {1}")]
    public void TextMeshValue_Should_fill_the_placeholder_or_show_the_text_raw_When_it_does_not_fit_one_value(string id, string value, string shown)
    {
        using var content = new LocalisationContent();
        (Text text, LocalisationTextMeshValue mesh) = content.TextObject<LocalisationTextMeshValue>(id);
        LocalisationSingleton.SetLanguage(LanguageType.English);

        mesh.SetValue(value);

        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void TextMeshValue_Should_keep_a_value_set_before_the_text_arrives_and_use_it_in_every_language()
    {
        using var content = new LocalisationContent();
        (Text text, LocalisationTextMeshValue mesh) = content.TextObject<LocalisationTextMeshValue>("level", "LEVEL 1");

        mesh.SetValue("7");
        Assert.Equal("LEVEL 1", text.Value);
        Assert.False(mesh.HasText);

        LocalisationSingleton.SetLanguage(LanguageType.English);
        Assert.Equal("Level 7", text.Value);
        LocalisationSingleton.SetLanguage(LanguageType.Japanese);
        Assert.Equal("ステージ 7", text.Value);
    }

    [Fact]
    public void TextMeshValue_Should_show_a_new_value_at_once_While_disabled()
    {
        using var content = new LocalisationContent();
        (Text text, LocalisationTextMeshValue mesh) = content.TextObject<LocalisationTextMeshValue>("level");
        LocalisationSingleton.SetLanguage(LanguageType.French);
        mesh.Enabled = false;

        mesh.SetValue("3");

        Assert.Equal("Niveau 3", text.Value);
        Assert.False(text.Enabled);
    }

    [Fact]
    public void TextMeshFont_Should_keep_the_renderer_font_before_the_first_language_and_switch_only_the_font_after()
    {
        using var content = new LocalisationContent();
        (Text text, LocalisationTextMeshFont font) = content.TextObject<LocalisationTextMeshFont>("greeting", "12345");
        Assert.Null(text.Family);

        LocalisationSingleton.SetLanguage(LanguageType.Japanese);
        Assert.Same(content.Font("Japanese"), text.Family);
        Assert.Equal("12345", text.Value);

        font.Enabled = false;
        Assert.False(text.Enabled);
        LocalisationSingleton.SetLanguage(LanguageType.French);
        Assert.Same(content.Font("Latin"), text.Family);
        Assert.False(text.Enabled);
    }
}
