/*
 * Lays out text with no font, so widths are fixed multiples of the character count, and checks
 * where lines break. It also checks that Update reports false when its inputs repeat.
 */
using Perch.UI;

namespace Perch.Tests.UI;

public class TextLayoutTests
{
    // Without a font every glyph is half the size wide: 10 units at size 20.
    [Theory]
    [InlineData("short", 100f, true, "short")]
    [InlineData("two words", 60f, true, "two|words")]
    [InlineData("aaa bbb cc", 70f, true, "aaa bbb|cc")]
    [InlineData("abcdefghij", 40f, true, "abcd|efgh|ij")]
    [InlineData("line\nbreak kept", 1000f, true, "line|break kept")]
    [InlineData("no wrap at all here", 30f, false, "no wrap at all here")]
    [InlineData("", 100f, true, "")]
    public void Lines_Break_At_Spaces_Then_Inside_Long_Words(string text, float width, bool wrap, string expected)
    {
        var layout = new TextLayout();
        layout.Update(text, null, 20f, width, wrap);

        var lines = new List<string>();
        for (int i = 0; i < layout.LineCount; i++)
        {
            lines.Add(layout.GetLine(i));
            // A line may exceed the width only when wrapping is off or it holds a single
            // character, which cannot be split further.
            Assert.True(layout.GetLineWidth(i) <= width || !wrap || layout.GetLine(i).Length == 1);
        }

        Assert.Equal(expected, string.Join("|", lines));
    }

    [Fact]
    public void Same_Inputs_Do_Not_Lay_Out_Again()
    {
        var layout = new TextLayout();
        string text = "hello there";
        Assert.True(layout.Update(text, null, 20f, 60f, true));
        Assert.False(layout.Update(text, null, 20f, 60f, true));
        // Only the width changes, yet that forces a new layout. The 11 characters take 11 × 10 =
        // 110 units, which fit in 200, so one line remains.
        Assert.True(layout.Update(text, null, 20f, 200f, true));
        Assert.Equal(1, layout.LineCount);
        Assert.Equal(110f, layout.Width);
    }
}
