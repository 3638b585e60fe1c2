/*
 * Checks when DefaultFonts hands back the font it already has and when it builds another: a text
 * whose characters are covered reuses the font, a new character brings a new one, and bold is kept
 * apart.
 */
using Perch.Core;
using Perch.UI;

namespace Perch.Tests.UI;

public class DefaultFontTests
{
    [Fact]
    public void Default_Font_Is_Built_Once_And_Rebuilt_Only_For_A_New_Character()
    {
        using var engine = new Engine();
        DefaultFonts fonts = engine.GetSystem<UISystem>().DefaultFonts;

        FontAsset latin = fonts.Get(bold: false, "LEVEL 7");
        Assert.Same(latin, fonts.Get(bold: false, "Привет, Tap to start"));
        Assert.False(latin.Metrics!.HasGlyph('啄'));

        FontAsset withCjk = fonts.Get(bold: false, "Peckish 啄");
        Assert.NotSame(latin, withCjk);
        Assert.True(withCjk.Metrics!.HasGlyph('啄'));
        // The new font must keep the earlier letters as well as gain the new character.
        Assert.True(withCjk.Metrics.HasGlyph('L'));
        Assert.NotSame(withCjk, fonts.Get(bold: true, "Peckish 啄"));
    }
}
