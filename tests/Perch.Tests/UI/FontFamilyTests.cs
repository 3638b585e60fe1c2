/*
 * Checks how a font family builds its glyph atlases on demand and how a text component picks and
 * draws with them. A family is loaded from a JSON resource; Get names the characters needed and
 * the face, returns the atlas already built when that covers them, and builds a larger one
 * otherwise. The atlases are compared by reference, so a needless rebuild fails a test. The
 * drawing tests run one frame, then build a draw list and read the font size, position and number
 * of its commands.
 */
using System.Numerics;
using Perch.Tests.Scenes;
using Perch.UI;

namespace Perch.Tests.UI;

public class FontFamilyTests
{
    private static FontFamily Family(SceneTestContent content) =>
        content.Write("content/resources/Family.json", """{ "files": ["content/fonts/a.ttf"], "boldFiles": ["content/fonts/a-bold.ttf"] }""")
            .Engine.Resources.Load<FontFamily>("Family")!;

    [Fact]
    public void Family_Rebuilds_Its_Atlas_Only_For_Characters_It_Has_Not_Been_Asked_For()
    {
        using var content = new SceneTestContent();
        FontFamily family = Family(content);

        FontAsset first = family.Get(content.Engine, false, "LEVEL 7");
        // The second 7 adds no new character, so the very same atlas must come back.
        Assert.Same(first, family.Get(content.Engine, false, "LEVEL 77"));

        // Cyrillic letters are new and force a rebuild. The new atlas also keeps the characters of
        // earlier calls, which the check for L proves.
        FontAsset grown = family.Get(content.Engine, false, "Привет");
        Assert.NotSame(first, grown);
        Assert.True(grown.Metrics!.HasGlyph('П') && grown.Metrics.HasGlyph('L'));
        // The bold face has an atlas of its own, even for the same characters.
        Assert.NotSame(grown, family.Get(content.Engine, true, "Привет"));
        Assert.Equal(["content/fonts/a-bold.ttf"], family.BoldFiles);
    }

    [Fact]
    public void Family_Reserved_Characters_Come_In_One_Rebuild()
    {
        using var content = new SceneTestContent();
        FontFamily family = Family(content);
        // Builds a first atlas, so the characters reserved below have to be added to a family
        // already in use.
        family.Get(content.Engine, false, "A");

        family.AddCharacters("ステージ");
        family.AddCharacters("クリア");
        // Only two characters are asked for, yet the rebuild takes in both reserved strings: ジ
        // comes from the first and ア from the second.
        FontAsset atlas = family.Get(content.Engine, false, "ステ");

        Assert.True(atlas.Metrics!.HasGlyph('ジ') && atlas.Metrics.HasGlyph('ア'));
        Assert.Same(atlas, family.Get(content.Engine, false, "クリア"));
    }

    [Fact]
    public void Text_With_A_Family_Draws_With_It_Rather_Than_Its_Font()
    {
        using var content = new SceneTestContent();
        FontFamily family = Family(content);
        Text text = content.Engine.CreateObject("Label").AddComponent<Text>();
        text.Font = new FontAsset("Fixed", null);
        text.Value = "Привет";

        text.Family = family;

        // Both sides ask one family for the same characters, so its cached atlas makes them the
        // same object.
        Assert.Same(family.Get(content.Engine, false, "Привет"), text.EffectiveFont);
        text.Family = null;
        Assert.Equal("Fixed", text.EffectiveFont.Name);
    }

    [Theory]
    [InlineData("ÜBERSPRINGEN  ▶", true, false, true)]
    [InlineData("OK", true, false, false)]
    [InlineData("ÜBERSPRINGEN  ▶", false, false, false)]
    [InlineData("ÜBERSPRINGEN  ▶", true, true, false)]
    public void Fit_Width_Shrinks_Only_An_Unwrapped_Text_Wider_Than_Its_Rectangle(string value, bool fit, bool wrap, bool shrinks)
    {
        var scene = new UIScene();
        Text text = scene.Element("Label", Vector2.Zero, new Vector2(120, 40)).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 32;
        text.Wrap = wrap;
        text.FitWidth = fit;
        scene.Engine.RunFrames(1);

        float needed = text.PreferredSize.X;
        // PreferredSize is measured at the full FontSize, so the size shrinks by the ratio of the
        // widths: a text needing 240 units in the 120-unit box would be drawn at 32 * 120 / 240 =
        // 16.
        float expected = shrinks ? 32f * 120f / needed : 32f;
        Assert.Equal(expected, text.DrawnSize, 3);

        var list = new Perch.Rendering.UIDrawList();
        scene.UI.BuildDrawList(list);
        // DrawnSize is in canvas units, while the draw command carries pixels.
        Assert.Equal(expected * scene.Canvas.ScaleFactor, list.Commands[^1].FontSize, 3);
        if (shrinks)
        {
            Assert.Equal(120f, text.EffectiveFont.Measure(value, text.DrawnSize).X, 2);
        }
    }

    /// <summary>
    /// The second run needs both the family's synthetic bold and a bold text; either one alone
    /// leaves a single run.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    public void Synthetic_Bold_Draws_A_Bold_Text_Twice_A_Hair_Apart(bool synthetic, bool bold, int runs)
    {
        var scene = new UIScene();
        FontFamily family = synthetic ? SyntheticFamily() : new FontFamily();
        Text text = scene.Element("Label", Vector2.Zero, new Vector2(300, 60)).SceneObject.AddComponent<Text>();
        text.Value = "ステージ";
        text.Bold = bold;
        text.Family = family;
        scene.Engine.RunFrames(1);

        var list = new Perch.Rendering.UIDrawList();
        scene.UI.BuildDrawList(list);

        Assert.Equal(runs, list.Commands.Count);
        if (runs == 2)
        {
            Assert.True(list.Commands[1].Rect.X > list.Commands[0].Rect.X);
            Assert.Equal(list.Commands[0].Rect.Y, list.Commands[1].Rect.Y, 3);
        }
    }

    private static FontFamily SyntheticFamily()
    {
        using var content = new SceneTestContent();
        return content.Write("content/resources/Cjk.json", """{ "files": ["content/fonts/cjk.ttf"], "syntheticBold": true }""")
            .Engine.Resources.Load<FontFamily>("Cjk")!;
    }
}
