/*
 * Checks text measuring with a small hand-made advance table, then with the headless backend's own
 * fonts, and finally the set of codepoints a font is loaded with.
 */
using System.Numerics;
using Perch.Rendering;

namespace Perch.Tests.Rendering;

public class FontMetricsTests
{
    /// <summary>
    /// Advances hold for size 20 and scale linearly: "AB" at size 40 is (10 + 12) * 2 = 44 wide.
    /// </summary>
    private static FontMetrics Metrics() => new(
        id: 1,
        baseSize: 20,
        advances: new Dictionary<int, float> { ['A'] = 10f, ['B'] = 12f, [' '] = 5f, ['?'] = 8f, ['啄'] = 20f },
        fallbackAdvance: 8f);

    /// <summary>
    /// Width is that of the widest line, and each further line adds 1.2 times the size. "A\nABB\n"
    /// at size 10 is (10 + 12 + 12) / 2 = 17 wide and 10 + 12 + 12 = 34 high, as the trailing break
    /// opens a third line. Z has no advance and takes the fallback of 8.
    /// </summary>
    [Theory]
    [InlineData("", 20f, 0f, 0f)]
    [InlineData("AB", 20f, 22f, 20f)]
    [InlineData("AB", 40f, 44f, 40f)]
    [InlineData("A B啄", 20f, 47f, 20f)]
    [InlineData("AB\nA", 20f, 22f, 44f)]
    [InlineData("A\nABB\n", 10f, 17f, 34f)]
    [InlineData("AZ", 20f, 18f, 20f)]
    public void Measure_Adds_Scaled_Advances_And_Stacks_Lines(string text, float size, float width, float height)
    {
        Vector2 measured = Metrics().Measure(text, size);

        Assert.Equal(width, measured.X, 3);
        Assert.Equal(height, measured.Y, 3);
    }

    [Fact]
    public void Measure_Reads_Characters_Outside_The_Basic_Plane_As_One_Codepoint()
    {
        // One emoji is a surrogate pair in UTF-16 and must count once, at the fallback advance.
        Assert.Equal(8f, Metrics().Measure("\U0001F426", 20f).X, 3);
    }

    [Fact]
    public void Headless_Backend_Measures_Wide_Characters_Twice_As_Wide_As_Latin()
    {
        var backend = new HeadlessRenderBackend();
        int[] codepoints = new CodepointSet().AddBasicLatin().AddText("啄").ToArray();
        FontMetrics font = backend.LoadFont(["unused.ttf"], 32, codepoints)!;

        Vector2 latin = backend.MeasureText(font.Id, "ab", 32);
        Vector2 wide = backend.MeasureText(font.Id, "啄", 32);

        Assert.Equal(latin.X, wide.X, 3);
        // An id that was not loaded measures as zero rather than throwing.
        Assert.Equal(Vector2.Zero, backend.MeasureText(font.Id + 100, "ab", 32));
    }

    [Fact]
    public void Codepoint_Set_Always_Holds_Space_And_Question_Mark_And_Skips_Line_Breaks()
    {
        int[] cps = new CodepointSet().AddText("Пи\n啄").ToArray();

        Assert.Equal(new[] { (int)' ', '?', 'П', 'и', '啄' }, cps);
    }
}
