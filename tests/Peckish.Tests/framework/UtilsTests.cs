/*
 * Pins Utils.GetCyclicIndex, whose expected values equal index % length, with a remainder of 0
 * replaced by length, minus one: 12 and 5 give 2 - 1 = 1.
 */
using Peckish.Framework;

namespace Peckish.Tests.Framework;

public sealed class UtilsTests
{
    /// <summary>
    /// With length 0 the result is index - 1, without a division; int.MinValue with -1 must not
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0)]
    [InlineData(5, 5, 4)]
    [InlineData(6, 5, 0)]
    [InlineData(12, 5, 1)]
    [InlineData(0, 5, 4)]
    [InlineData(-1, 5, -2)]
    [InlineData(-5, 5, 4)]
    [InlineData(3, -5, 2)]
    [InlineData(5, -5, -6)]
    [InlineData(7, 0, 6)]
    [InlineData(0, 0, -1)]
    [InlineData(23, 10, 2)]
    [InlineData(int.MinValue, -1, -2)]
    public void Get_Cyclic_Index_Maps_A_Number_Counted_From_One_Onto_A_Repeating_Position(int index, int length, int expected) =>
        Assert.Equal(expected, Utils.GetCyclicIndex(index, length));
}
