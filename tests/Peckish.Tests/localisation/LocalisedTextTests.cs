/*
 * Tests the components that connect a Text to the localisation store: LocalisationTextMesh for
 * plain texts, LocalisationTextMeshValue for texts with a placeholder and LocalisationTextMeshFont
 * for the font alone. TextObject creates an active object with the id and a designer text; the
 * test then changes the language through LocalisationSingleton and reads Text.Value and
 * Text.Family. No language is set at first, so the designer text shows until the first
 * SetLanguage. Disabling a component hides its Text but does not stop it following the language.
 */
using Perch.UI;
using Vornel.Localisation;

namespace Peckish.Tests.Localisation;

public sealed class LocalisedTextTests
{
    /// <summary>
    /// Before the first language both the text and the font are left alone; Family is null because
    /// nothing has assigned one yet.
    /// </summary>
    [Fact]
    public void Text_Mesh_Should_Keep_The_Designer_Text_Until_The_First_Language_And_Then_Follow_Every_Change()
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
    public void Text_Mesh_Should_Keep_Text_And_Font_When_The_Table_Lacks_Its_Id()
    {
        using var content = new LocalisationContent();
        (Text text, _) = content.TextObject<LocalisationTextMesh>("raw");
        LocalisationSingleton.SetLanguage(LanguageType.English);
        Assert.Equal("Pair {0} and {1}", text.Value);

        // French has no "raw": the English text and font stay rather than going blank.
        LocalisationSingleton.SetLanguage(LanguageType.Japanese);
        // The detour through Japanese gives the font check its force. English and French share the
        // Latin font, so only a component that took the Japanese font without having a Japanese
        // text could have ended up with a different one.
        LocalisationSingleton.SetLanguage(LanguageType.French);
        Assert.Equal("Pair {0} and {1}", text.Value);
        Assert.Same(content.Font("Latin"), text.Family);
    }

    /// <summary>
    /// A hidden label must not come back with an old text, nor appear just because the language
    /// changed. Enabling the mesh is what shows the Text again.
    /// </summary>
    [Fact]
    public void Text_Mesh_Should_Update_Text_And_Font_But_Stay_Hidden_When_The_Language_Changes_While_Disabled()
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
    public void Text_Mesh_Should_Reread_The_Store_When_Enabled_Again()
    {
        using var content = new LocalisationContent();
        (Text text, LocalisationTextMesh mesh) = content.TextObject<LocalisationTextMesh>("greeting");
        LocalisationSingleton.SetLanguage(LanguageType.French);
        // Stands for any change made behind the component's back; enabling has to look the text up
        // again and overwrite it.
        text.Value = "changed by hand";

        mesh.Enabled = false;
        mesh.Enabled = true;

        Assert.Equal("Bonjour", text.Value);
    }

    [Fact]
    public void Text_Mesh_Should_Stop_Following_The_Store_When_Destroyed()
    {
        using var content = new LocalisationContent();
        (Text text, LocalisationTextMesh mesh) = content.TextObject<LocalisationTextMesh>("greeting");
        LocalisationSingleton.SetLanguage(LanguageType.French);

        // Only the component is destroyed, so the Text survives to be inspected. The frame is run
        // before the language changes so that the removal has gone through by then.
        content.Engine.Destroy(mesh);
        content.Engine.RunFrames(1);
        LocalisationSingleton.SetLanguage(LanguageType.Japanese);

        Assert.Equal("Bonjour", text.Value);
    }

    /// <summary>
    /// "Level {0}" takes the single value and gives "Level 5". "Pair {0} and {1}" asks for two,
    /// which string.Format would answer with a FormatException, so the expected result is the
    /// unformatted text.
    /// </summary>
    [Theory]
    [InlineData("level", "5", "Level 5")]
    [InlineData("raw", "5", "Pair {0} and {1}")]
    public void Text_Mesh_Value_Should_Fill_The_Placeholder_Or_Show_The_Text_Raw_When_It_Does_Not_Fit_One_Value(string id, string value, string shown)
    {
        using var content = new LocalisationContent();
        (Text text, LocalisationTextMeshValue mesh) = content.TextObject<LocalisationTextMeshValue>(id);
        LocalisationSingleton.SetLanguage(LanguageType.English);

        mesh.SetValue(value);

        Assert.Equal(shown, text.Value);
    }

    /// <summary>
    /// SetValue may come before any language is set. The value is remembered but the designer text
    /// stays, and HasText is false until a table text arrives; from then on each language's text is
    /// filled with the same 7.
    /// </summary>
    [Fact]
    public void Text_Mesh_Value_Should_Keep_A_Value_Set_Before_The_Text_Arrives_And_Use_It_In_Every_Language()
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

    /// <summary>
    /// A new value is formatted into the current text right away, without waiting for the component
    /// to be enabled, and the label stays hidden while that happens.
    /// </summary>
    [Fact]
    public void Text_Mesh_Value_Should_Show_A_New_Value_At_Once_While_Disabled()
    {
        using var content = new LocalisationContent();
        (Text text, LocalisationTextMeshValue mesh) = content.TextObject<LocalisationTextMeshValue>("level");
        LocalisationSingleton.SetLanguage(LanguageType.French);
        mesh.Enabled = false;

        mesh.SetValue("3");

        Assert.Equal("Niveau 3", text.Value);
        Assert.False(text.Enabled);
    }

    /// <summary>
    /// The id "greeting" has a text in both tables used here, yet "12345" must remain: this
    /// component takes the font from the store and leaves the text to others.
    /// </summary>
    [Fact]
    public void Text_Mesh_Font_Should_Keep_The_Renderer_Font_Before_The_First_Language_And_Switch_Only_The_Font_After()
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
