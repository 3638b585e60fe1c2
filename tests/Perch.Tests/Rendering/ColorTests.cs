/*
 * Pins down colour equality by running each pair through ==, !=, Equals and, for equal pairs,
 * GetHashCode.
 */
using Perch.Rendering;

namespace Perch.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// Each unequal row changes a single component, so a comparison that skipped one would fail.
    /// NaN must equal itself, unlike with the float == operator, and 0 must equal -0 although their
    /// bits differ.
    /// </summary>
    public static TheoryData<Color, Color, bool> Pairs => new()
    {
        { new Color(0.2f, 0.4f, 0.6f, 0.8f), new Color(0.2f, 0.4f, 0.6f, 0.8f), true },
        { new Color(0.2f, 0.4f, 0.6f, 0.8f), new Color(0.3f, 0.4f, 0.6f, 0.8f), false },
        { new Color(0.2f, 0.4f, 0.6f, 0.8f), new Color(0.2f, 0.5f, 0.6f, 0.8f), false },
        { new Color(0.2f, 0.4f, 0.6f, 0.8f), new Color(0.2f, 0.4f, 0.7f, 0.8f), false },
        { new Color(0.2f, 0.4f, 0.6f, 0.8f), new Color(0.2f, 0.4f, 0.6f, 0.9f), false },
        { new Color(float.NaN, 0f, 0f), new Color(float.NaN, 0f, 0f), true },
        { new Color(0f, 0f, 0f), new Color(-0f, 0f, 0f), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Colours_Are_Equal_Exactly_When_Every_Component_Is(Color a, Color b, bool isEqual)
    {
        Assert.Equal(isEqual, a == b);
        Assert.Equal(!isEqual, a != b);
        Assert.Equal(isEqual, a.Equals((object)b));
        // Unequal colours may share a hash code, so only equal ones are compared.
        if (isEqual)
        {
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
        }
    }
}
