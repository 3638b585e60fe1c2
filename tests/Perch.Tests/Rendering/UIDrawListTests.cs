/*
 * Exercises UIDrawList by recording a few shapes and texts and reading the result back from
 * Commands. Added items are found there by index in the order they were added, so the call order
 * in a test decides what an index means. A command keeps the clip that was in force when it was
 * added; later pushes and pops do not alter it.
 */
using Perch.Rendering;

namespace Perch.Tests.Rendering;

public class UIDrawListTests
{
    [Fact]
    public void Nested_Clips_Intersect_And_Pop_Back_To_The_Outer_Clip()
    {
        var ui = new UIDrawList();
        ui.AddRectangle(new PixelRect(0, 0, 5, 5), Color.White);
        ui.PushClip(new PixelRect(0, 0, 100, 100));
        ui.PushClip(new PixelRect(50, 80, 100, 100));
        ui.AddRectangle(new PixelRect(0, 0, 5, 5), Color.White);
        ui.PopClip();
        ui.AddRoundedRectangle(new PixelRect(0, 0, 5, 5), 2, Color.White);
        ui.PopClip();

        Assert.False(ui.Commands[0].HasClip);
        // Overlap of both clips: x runs from 50 to min(100, 150) = 100 and y from 80 to min(100,
        // 180) = 100, leaving 50 by 20.
        Assert.Equal(new PixelRect(50, 80, 50, 20), ui.Commands[1].ClipRect);
        Assert.Equal(new PixelRect(0, 0, 100, 100), ui.Commands[2].ClipRect);
        Assert.Throws<InvalidOperationException>(ui.PopClip);
    }

    [Fact]
    public void Text_Rect_Has_Its_Top_At_The_Given_Point()
    {
        var ui = new UIDrawList();
        ui.AddText("Hi", new System.Numerics.Vector2(10, 300), fontId: 1, fontSize: 24, Color.Black);

        UIDrawCommand c = ui.Commands[0];
        // YMax is the top edge, so the text hangs below y = 300.
        Assert.Equal(300f, c.Rect.YMax);
        Assert.Equal(10f, c.Rect.X);
        Assert.Equal("Hi", c.Text);
    }

    [Theory]
    [InlineData(3.5f, 3.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Grown_Text_Keeps_A_Usable_Radius_And_Plain_Text_Is_Not_Grown(float asked, float kept)
    {
        var ui = new UIDrawList();
        ui.AddText("Hi", new System.Numerics.Vector2(10, 300), fontId: 1, fontSize: 24, Color.Black, asked);
        Assert.Equal(kept, ui.Commands[0].GrowRadius);

        // The next frame reuses the slot: plain text there must not inherit the growth.
        ui.Clear();
        ui.AddText("Hi", new System.Numerics.Vector2(10, 300), fontId: 1, fontSize: 24, Color.Black);
        Assert.Equal(0f, ui.Commands[0].GrowRadius);
    }
}
