/*
 * Checks the extra text runs that a shadow and an outline add to the draw list. Draw builds a
 * one-text scene with the chosen effects, runs a frame and returns the list. The runs come in
 * drawing order, back to front: shadow, outline, main text, with unused effects left out. The
 * tests find each run by its place in that order.
 */
using System.Numerics;
using Perch.Rendering;
using Perch.UI;

namespace Perch.Tests.UI;

public class TextEffectTests
{
    private static readonly Color s_shadow = new(0f, 0f, 0f, 0.5f);
    private static readonly Color s_outline = new(0.2f, 0.1f, 0f);

    /// <summary>
    /// An effect is switched off by giving it a clear colour. The text's own alpha of 0.8 is below
    /// 1, so that the tests can see it multiplied into the effect colours.
    /// </summary>
    private static (UIDrawList List, Text Text) Draw(bool shadow, bool outline, float outlineWidth = 2f)
    {
        // Canvas scale 2, so canvas-unit offsets double in pixels.
        var scene = new UIScene(1080, 1920);
        Text text = scene.Element("Caption", Vector2.Zero, new Vector2(300, 100)).SceneObject.AddComponent<Text>();
        text.Value = "LEVEL 7";
        text.FontSize = 20;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = new Color(1f, 1f, 1f, 0.8f);
        text.ShadowColor = shadow ? s_shadow : Color.Clear;
        text.ShadowOffset = new Vector2(3f, -4f);
        text.OutlineColor = outline ? s_outline : Color.Clear;
        text.OutlineWidth = outlineWidth;
        scene.Engine.RunFrames(1);
        var list = new UIDrawList();
        scene.UI.BuildDrawList(list);
        return (list, text);
    }

    /// <summary>
    /// An outline needs both a colour and a width: with width 0 it adds no run although its colour
    /// is set.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2f, 1)]
    [InlineData(true, false, 2f, 2)]
    [InlineData(false, true, 2f, 2)]
    [InlineData(false, true, 0f, 1)]
    [InlineData(true, true, 2f, 3)]
    public void Effects_Add_One_Run_Each_Under_The_Main_Text_Only_When_Set(bool shadow, bool outline, float outlineWidth, int runs)
    {
        UIDrawList list = Draw(shadow, outline, outlineWidth).List;

        Assert.Equal(runs, list.Commands.Count);
        // The main text comes last, so that it covers its effects.
        UIDrawCommand main = list.Commands[runs - 1];
        Assert.Equal((new Color(1f, 1f, 1f, 0.8f), 0f), (main.Color, main.GrowRadius));
        for (int i = 0; i < runs; i++)
        {
            UIDrawCommand c = list.Commands[i];
            // Each run has the same string and font size; an outline is made larger by GrowRadius
            // alone.
            Assert.Equal((UIDrawKind.Text, "LEVEL 7", main.FontSize), (c.Kind, c.Text, c.FontSize));
        }
    }

    [Fact]
    public void Shadow_Lies_At_Its_Offset_In_Canvas_Units_And_Fades_With_The_Text()
    {
        UIDrawList list = Draw(shadow: true, outline: false).List;

        UIDrawCommand shadow = list.Commands[0];
        UIDrawCommand main = list.Commands[1];
        // The offset (3, -4) doubles to 6 pixels right and 8 down, since Y points up.
        Assert.Equal(6f, shadow.Rect.X - main.Rect.X, 3);
        Assert.Equal(-8f, shadow.Rect.YMax - main.Rect.YMax, 3);
        // The shadow's alpha is multiplied by the text's: 0.5 * 0.8 = 0.4.
        Assert.Equal(s_shadow.WithAlpha(0.4f), shadow.Color);
        Assert.Equal(0f, shadow.GrowRadius);
    }

    [Theory]
    [InlineData(2f, 4f)]
    [InlineData(3.5f, 7f)]
    public void Outline_Is_The_Text_Grown_By_Its_Width_In_Pixels_At_The_Same_Place(float outlineWidth, float growPixels)
    {
        UIDrawList list = Draw(shadow: false, outline: true, outlineWidth).List;

        UIDrawCommand outline = list.Commands[0];
        UIDrawCommand main = list.Commands[1];
        Assert.Equal(s_outline.WithAlpha(0.8f), outline.Color);
        Assert.Equal(growPixels, outline.GrowRadius, 3);
        // The outline is not shifted to make room for its growth: its rectangle shares the left
        // and top edges of the main text.
        Assert.Equal((main.Rect.X, main.Rect.YMax), (outline.Rect.X, outline.Rect.YMax));
    }

    [Fact]
    public void Outlined_Text_Casts_A_Shadow_Of_Its_Outlined_Shape()
    {
        UIDrawList list = Draw(shadow: true, outline: true).List;

        UIDrawCommand shadow = list.Commands[0];
        UIDrawCommand outline = list.Commands[1];
        UIDrawCommand main = list.Commands[2];
        Assert.Equal(s_shadow.WithAlpha(0.4f), shadow.Color);
        // The shadow grows by the same 2 * 2 = 4 pixels as the outline, so it matches the outlined
        // shape and not the bare letters. Its offset and alpha stay as they are without an
        // outline.
        Assert.Equal(outline.GrowRadius, shadow.GrowRadius);
        Assert.Equal(4f, shadow.GrowRadius, 3);
        Assert.Equal(6f, shadow.Rect.X - main.Rect.X, 3);
        Assert.Equal(-8f, shadow.Rect.YMax - main.Rect.YMax, 3);
        Assert.Equal(s_outline.WithAlpha(0.8f), outline.Color);
    }
}
