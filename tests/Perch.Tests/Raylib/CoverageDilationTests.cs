using Perch.Raylib;

namespace Perch.Tests.Raylib;

public class CoverageDilationTests
{
    // Whole pixels of a shape: '#' full, '+' half covered, '.' empty.
    private static readonly string[] s_shapes =
    [
        // A block, a lone dot and a thin diagonal: corners, a point and a slanted edge.
        """
        ........................
        ........................
        ...####.................
        ...####.........#.......
        ...####.................
        ...####.................
        ........................
        ..................#.....
        ...................#....
        ....................#...
        .....................#..
        ........................
        ........................
        """,

        // An L with a notch inside its corner, where eight shifted copies leave a gap.
        """
        ..................
        ..................
        ...##.............
        ...##.............
        ...##.............
        ...#######........
        ...#######........
        ..................
        ..................
        ..................
        """,
    ];

    [Theory]
    [InlineData(0, 1.5f)]
    [InlineData(0, 3f)]
    [InlineData(1, 2.25f)]
    [InlineData(1, 4f)]
    public void Grown_Alpha_Follows_The_Euclidean_Distance_To_The_Shape(int shape, float radius)
    {
        (byte[] coverage, int width, int height) = Parse(s_shapes[shape]);
        var grown = new byte[coverage.Length];

        new CoverageDilation().Grow(coverage, width, height, radius, grown);

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // The edge of full pixels lies on pixel borders: measure from this centre to the nearest covered square.
                float distance = DistanceToCovered(coverage, width, height, x + 0.5f, y + 0.5f);
                float expected = Math.Clamp(radius + 0.5f - distance, 0f, 1f);
                float actual = grown[y * width + x] / 255f;
                Assert.True(
                    MathF.Abs(actual - expected) <= 0.25f,
                    "pixel (" + x + ", " + y + ") at " + distance.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " from the shape: " + actual.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + ", expected " + expected.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    [Fact]
    public void A_Straight_Edge_Grows_Exactly_And_A_Half_Covered_Edge_Starts_Half_A_Pixel_Nearer()
    {
        (byte[] full, int width, int height) = Parse("""
            .........
            ###......
            ###......
            ###......
            .........
            """);
        (byte[] half, _, _) = Parse("""
            .........
            ##+......
            ##+......
            ##+......
            .........
            """);
        var fromFull = new byte[full.Length];
        var fromHalf = new byte[half.Length];
        var dilation = new CoverageDilation();

        dilation.Grow(full, width, height, 2.25f, fromFull);
        dilation.Grow(half, width, height, 2.25f, fromHalf);

        // Along the middle row the full edge is at x = 3, so the grown one is at 5.25: the centre at 5.5 is a quarter
        // covered. The half-covered column (128 of 255) puts the edge near 2.5 and the grown one near 4.75.
        int row = 2 * width;
        Assert.Equal(new byte[] { 255, 255, 64, 0 }, fromFull[(row + 3)..(row + 7)]);
        Assert.Equal(new byte[] { 255, 192, 0, 0 }, fromHalf[(row + 3)..(row + 7)]);
        Assert.Equal(255, fromFull[0]);
    }

    [Fact]
    public void Empty_Cell_Stays_Empty_And_Bad_Sizes_Are_Refused()
    {
        var empty = new byte[12];
        var grown = new byte[12];
        grown.AsSpan().Fill(7);
        var dilation = new CoverageDilation();

        dilation.Grow(empty, 4, 3, 3f, grown);

        Assert.All(grown, a => Assert.Equal(0, a));
        Assert.Throws<ArgumentException>(() => dilation.Grow(empty, 5, 3, 1f, grown));
    }

    private static (byte[] Coverage, int Width, int Height) Parse(string art)
    {
        string[] rows = art.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int width = rows[0].Length;
        var coverage = new byte[width * rows.Length];
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < width; x++)
            {
                coverage[y * width + x] = rows[y][x] switch { '#' => 255, '+' => 128, _ => 0 };
            }
        }

        return (coverage, width, rows.Length);
    }

    // Distance from a point to the nearest fully covered pixel square (brute force over every pixel).
    private static float DistanceToCovered(byte[] coverage, int width, int height, float px, float py)
    {
        float best = float.MaxValue;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (coverage[y * width + x] == 0)
                {
                    continue;
                }

                float dx = MathF.Max(0f, MathF.Max(x - px, px - (x + 1)));
                float dy = MathF.Max(0f, MathF.Max(y - py, py - (y + 1)));
                best = MathF.Min(best, MathF.Sqrt(dx * dx + dy * dy));
            }
        }

        return best;
    }
}
