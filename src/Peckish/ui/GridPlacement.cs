using System.Numerics;
using Perch.UI;

namespace Peckish.UI;

/// <summary>Places the cells of a list in rows under the top edge of their parent, centred across it.</summary>
public static class GridPlacement
{
    /// <summary>Places cell <paramref name="index"/> of a grid of <paramref name="columns"/> columns.</summary>
    /// <param name="cell">The cell's rectangle; its anchors and pivot are set here.</param>
    /// <param name="index">The cell's place, counted from 0, row by row.</param>
    /// <param name="columns">Cells per row (at least 1).</param>
    /// <param name="size">A cell's size, in canvas units.</param>
    /// <param name="spacing">Gap between cells, in canvas units; half of it stays above the first row.</param>
    public static void Place(RectTransform cell, int index, int columns, Vector2 size, Vector2 spacing)
    {
        ArgumentNullException.ThrowIfNull(cell);
        columns = Math.Max(1, columns);
        int row = index / columns;
        int column = index % columns;
        cell.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        cell.Pivot = new Vector2(0.5f, 0.5f);
        cell.SizeDelta = size;
        cell.AnchoredPosition = new Vector2(
            (column - (columns - 1) * 0.5f) * (size.X + spacing.X),
            -(row * (size.Y + spacing.Y)) - spacing.Y * 0.5f - size.Y * 0.5f);
    }
}
