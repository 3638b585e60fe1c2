using Raylib_cs;

namespace Perch.Raylib;

/// <summary>
/// Lays cells out on shelves: each right of the last, a new row when it would overflow. The width is a power of
/// two; the height is what the rows need, so no empty rows are uploaded.
/// </summary>
internal static class ShelfPacker
{
    /// <summary>The cells of the given sizes in the order given, and the texture's size.</summary>
    public static (Rectangle[] Cells, int Width, int Height) Pack(int[] widths, int[] heights)
    {
        int n = widths.Length;
        long area = 0;
        int widest = 0;
        for (int i = 0; i < n; i++)
        {
            area += (long)widths[i] * heights[i];
            widest = Math.Max(widest, widths[i]);
        }

        int width = 64;
        while ((long)width * width < area * 1.3 || width < widest)
        {
            width *= 2;
        }

        var cells = new Rectangle[n];
        int x = 0;
        int y = 0;
        int rowHeight = 0;
        for (int i = 0; i < n; i++)
        {
            if (x + widths[i] > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }

            cells[i] = new Rectangle(x, y, widths[i], heights[i]);
            x += widths[i];
            rowHeight = Math.Max(rowHeight, heights[i]);
        }

        return (cells, width, Math.Max(1, y + rowHeight));
    }
}
