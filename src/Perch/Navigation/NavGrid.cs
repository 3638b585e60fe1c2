using System.Numerics;

namespace Perch.Navigation;

/// <summary>
/// A baked walkable surface: a height grid over the level's plan, with the cells an agent may stand on and the
/// connected region each belongs to.
/// </summary>
/// <remarks>
/// Immutable once baked; read by path queries on the main thread. Cell (x, z) covers
/// [Origin.X + x·CellSize, +CellSize) × [Origin.Y + z·CellSize, +CellSize) in world x and z.
/// </remarks>
public sealed class NavGrid
{
    internal NavGrid(Vector2 origin, float cellSize, int width, int depth, float[] heights, bool[] walkable, int[] regions,
        float climb)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Heights = heights;
        Walkable = walkable;
        Regions = regions;
        Climb = climb;
    }

    /// <summary>World (x, z) of the grid's corner.</summary>
    public Vector2 Origin { get; }

    /// <summary>Side of a cell in metres.</summary>
    public float CellSize { get; }

    /// <summary>Cells along world x.</summary>
    public int Width { get; }

    /// <summary>Cells along world z.</summary>
    public int Depth { get; }

    /// <summary>How many cells an agent may stand on.</summary>
    public int WalkableCount
    {
        get
        {
            int count = 0;
            foreach (bool w in Walkable)
            {
                count += w ? 1 : 0;
            }

            return count;
        }
    }

    internal float[] Heights { get; }

    internal bool[] Walkable { get; }

    /// <summary>Connected region of each walkable cell (from 1), 0 for the others.</summary>
    internal int[] Regions { get; }

    /// <summary>The largest height difference between neighbouring cells that an agent walks across.</summary>
    internal float Climb { get; }

    /// <summary>Whether an agent may stand at the world point's cell.</summary>
    public bool IsWalkable(Vector3 point) => TryCell(point, out int cell) && Walkable[cell];

    /// <summary>The ground height at the world point's cell, if it has ground.</summary>
    public bool TryGetHeight(Vector3 point, out float height)
    {
        height = 0f;
        if (!TryCell(point, out int cell) || float.IsNegativeInfinity(Heights[cell]))
        {
            return false;
        }

        height = Heights[cell];
        return true;
    }

    internal bool TryCell(Vector3 point, out int cell)
    {
        int x = (int)MathF.Floor((point.X - Origin.X) / CellSize);
        int z = (int)MathF.Floor((point.Z - Origin.Y) / CellSize);
        cell = (z * Width) + x;
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    internal Vector3 CellCentre(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(Origin.X + ((x + 0.5f) * CellSize), Heights[cell], Origin.Y + ((z + 0.5f) * CellSize));
    }

    /// <summary>Whether an agent steps from one cell straight onto a neighbouring one.</summary>
    internal bool CanStep(int from, int to) => Walkable[to] && MathF.Abs(Heights[to] - Heights[from]) <= Climb;
}
