using Perch.Core;

namespace Perch.Tests.Core;

public class SeededRandomTests
{
    // The state trace reports the draw count: it must count what moved the sequence on, and only that.
    [Fact]
    public void The_Draw_Count_Follows_The_Numbers_That_Moved_The_Sequence_On()
    {
        var random = new SeededRandom(42);
        var twin = new SeededRandom(42);

        random.Range(5, 5);
        float first = random.Value;
        int second = random.Range(0, 100);
        _ = random.InsideUnitCircle;

        Assert.Equal(first, twin.Value);
        Assert.Equal(second, twin.Range(0, 100));
        Assert.True(random.DrawCount >= 4, "a point in the circle takes at least two numbers");
        Assert.Equal(2, twin.DrawCount);

        random.Reseed(42);
        Assert.Equal(0, random.DrawCount);
        Assert.Equal(first, random.Value);
    }
}
