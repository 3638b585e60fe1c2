/*
 * Turns a list of solid volumes into the finished grid that path queries read. Build runs the
 * stages in a fixed order: plan bounds give the cell size, volumes give heights, heights give
 * walkable cells, and those give region numbers. Each stage works on flat arrays indexed by z *
 * width + x, and the grid takes over the arrays without copying. Nothing is kept between calls, so
 * a bake can run on a worker thread as long as nobody changes the obstacle list meanwhile.
 */
using System.Numerics;

namespace Perch.Navigation;

/// <summary>Bakes a <see cref="NavGrid"/> from solid volumes: heights by rasterising tops, then edges, clearance and regions.</summary>
/// <remarks>
/// The top of the highest volume over a cell is its ground; a cell with none has no ground (a hole, or off the level).
/// Neighbours whose heights differ by more than the climb (the step height, or what the slope limit allows across
/// one cell) are cut apart, so a wall or a hedge is an island nobody walks onto. Cells closer than the agent radius to
/// such a cut or to a hole are left out, so paths keep the agent's radius from walls.
/// </remarks>
internal static class NavGridBuilder
{
    /// <summary>
    /// Negative infinity loses to any finite top, so the first volume over a cell sets its height
    /// without a special case, and its difference from real ground exceeds any finite climb.
    /// </summary>
    private const float NO_GROUND = float.NegativeInfinity;

    public static NavGrid Build(IReadOnlyList<NavObstacle> obstacles, NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        ArgumentNullException.ThrowIfNull(settings);
        if (obstacles.Count == 0)
        {
            // With zero width and depth, TryCell rejects every point, so queries on an empty level
            // find no cell instead of failing.
            return new NavGrid(Vector2.Zero, settings.CellSize, 0, 0, [], [], [], settings.StepHeight);
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (NavObstacle o in obstacles)
        {
            minX = MathF.Min(minX, o.Bounds.MinX);
            minZ = MathF.Min(minZ, o.Bounds.MinZ);
            maxX = MathF.Max(maxX, o.Bounds.MaxX);
            maxZ = MathF.Max(maxZ, o.Bounds.MaxZ);
        }

        // The cell grows only when the longer side would need more than MaxCellsPerSide. With the
        // defaults, 100 m needs 400 cells and keeps 0.25, while 200 m gives 200 / 512, about 0.39.
        float cell = MathF.Max(settings.CellSize, MathF.Max(maxX - minX, maxZ - minZ) / settings.MaxCellsPerSide);
        // At least one cell, even when the volumes have no extent along this axis.
        int width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        int depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        var origin = new Vector2(minX, minZ);

        float[] heights = RasteriseTops(obstacles, origin, cell, width, depth);
        // Uses the cell size after any growth, so coarser cells allow a larger climb. With the
        // defaults it is max(0.2, 0.25 * tan 45°) = 0.25. The clamp at 89 degrees keeps the
        // tangent finite and positive.
        float climb = MathF.Max(settings.StepHeight, cell * MathF.Tan(float.DegreesToRadians(Math.Clamp(settings.MaxSlopeDegrees, 0f, 89f))));
        bool[] walkable = KeepClearOfEdges(heights, width, depth, climb, settings.AgentRadius / cell);
        // The region array starts at 0, meaning unlabelled, and LabelRegions fills it in place.
        // The grid must exist first because the labelling steps through its heights, walkable
        // cells and climb.
        var grid = new NavGrid(origin, cell, width, depth, heights, walkable, new int[width * depth], climb);
        LabelRegions(grid);
        return grid;
    }

    private static float[] RasteriseTops(IReadOnlyList<NavObstacle> obstacles, Vector2 origin, float cell, int width, int depth)
    {
        var heights = new float[width * depth];
        Array.Fill(heights, NO_GROUND);
        foreach (NavObstacle o in obstacles)
        {
            int x0 = Math.Max(0, (int)MathF.Floor((o.Bounds.MinX - origin.X) / cell));
            int z0 = Math.Max(0, (int)MathF.Floor((o.Bounds.MinZ - origin.Y) / cell));
            // A volume ending on the level's far border floors to one past the last cell: 10 m of
            // 0.25 cells gives 40, clamped to 39.
            int x1 = Math.Min(width - 1, (int)MathF.Floor((o.Bounds.MaxX - origin.X) / cell));
            int z1 = Math.Min(depth - 1, (int)MathF.Floor((o.Bounds.MaxZ - origin.Y) / cell));
            for (int z = z0; z <= z1; z++)
            {
                float wz = origin.Y + ((z + 0.5f) * cell);
                for (int x = x0; x <= x1; x++)
                {
                    int i = (z * width) + x;
                    // The bounds' top is compared first, so a volume that cannot raise this cell
                    // skips the sampling at the cell's centre. Keeping the maximum makes the
                    // result independent of obstacle order.
                    if (o.Bounds.Top > heights[i] && o.TryTopAt(origin.X + ((x + 0.5f) * cell), wz, out float top) && top > heights[i])
                    {
                        heights[i] = top;
                    }
                }
            }
        }

        return heights;
    }

    // Cells next to a hole or a cut are edges; a two-pass chamfer distance (in cells) from the nearest edge decides clearance.
    private static bool[] KeepClearOfEdges(float[] heights, int width, int depth, float climb, float radiusInCells)
    {
        const float ORTHOGONAL = 1f, DIAGONAL = 1.41421356f;
        var distance = new float[heights.Length];
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (z * width) + x;
                // Adding a step to float.MaxValue rounds back to it, so cells not reached yet
                // never win a minimum. The grid's outer cells are edges, so every cell ends with a
                // finite distance.
                distance[i] = IsEdge(heights, width, depth, x, z, climb) ? 0f : float.MaxValue;
            }
        }

        // The first pass carries distances from neighbours already visited in this order, towards
        // higher x and z. The second runs in reverse for the other four neighbours; both are
        // needed to see edges on all sides.
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (z * width) + x;
                if (x > 0)
                {
                    distance[i] = MathF.Min(distance[i], distance[i - 1] + ORTHOGONAL);
                }

                if (z > 0)
                {
                    distance[i] = MathF.Min(distance[i], distance[i - width] + ORTHOGONAL);
                }

                if (x > 0 && z > 0)
                {
                    distance[i] = MathF.Min(distance[i], distance[i - width - 1] + DIAGONAL);
                }

                if (x < width - 1 && z > 0)
                {
                    distance[i] = MathF.Min(distance[i], distance[i - width + 1] + DIAGONAL);
                }
            }
        }

        for (int z = depth - 1; z >= 0; z--)
        {
            for (int x = width - 1; x >= 0; x--)
            {
                int i = (z * width) + x;
                if (x < width - 1)
                {
                    distance[i] = MathF.Min(distance[i], distance[i + 1] + ORTHOGONAL);
                }

                if (z < depth - 1)
                {
                    distance[i] = MathF.Min(distance[i], distance[i + width] + ORTHOGONAL);
                }

                if (x < width - 1 && z < depth - 1)
                {
                    distance[i] = MathF.Min(distance[i], distance[i + width + 1] + DIAGONAL);
                }

                if (x > 0 && z < depth - 1)
                {
                    distance[i] = MathF.Min(distance[i], distance[i + width - 1] + DIAGONAL);
                }
            }
        }

        // An edge cell's centre lies half a cell from the cut itself.
        var walkable = new bool[heights.Length];
        for (int i = 0; i < heights.Length; i++)
        {
            // With a radius of 0.3 and cells of 0.25 the limit is 1.2 cells: an edge cell has 0.5
            // and is dropped, the next one in has 1.5 and stays.
            walkable[i] = !float.IsNegativeInfinity(heights[i]) && distance[i] + 0.5f >= radiusInCells;
        }

        return walkable;
    }

    /// <summary>
    /// Only the four orthogonal neighbours are checked, and the grid's border counts as a cut.
    /// </summary>
    private static bool IsEdge(float[] heights, int width, int depth, int x, int z, float climb)
    {
        float h = heights[(z * width) + x];
        if (float.IsNegativeInfinity(h))
        {
            return true;
        }

        return Cut(x - 1, z) || Cut(x + 1, z) || Cut(x, z - 1) || Cut(x, z + 1);

        bool Cut(int nx, int nz) =>
            nx < 0 || nz < 0 || nx >= width || nz >= depth || !(MathF.Abs(heights[(nz * width) + nx] - h) <= climb);
    }

    /// <summary>
    /// Flood fill from each unlabelled walkable cell in index order, numbering regions from 1. It
    /// uses an explicit stack, so a large region cannot exhaust the call stack.
    /// </summary>
    private static void LabelRegions(NavGrid grid)
    {
        var stack = new Stack<int>();
        int region = 0;
        for (int start = 0; start < grid.Walkable.Length; start++)
        {
            if (!grid.Walkable[start] || grid.Regions[start] != 0)
            {
                continue;
            }

            region++;
            grid.Regions[start] = region;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int cell = stack.Pop();
                int x = cell % grid.Width, z = cell / grid.Width;
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int next = NavNeighbours.Step(grid, cell, x, z, dx, dz);
                        // A negative result means no step that way. Cells are labelled when
                        // pushed, so each enters the stack once, and the zero offset is passed
                        // over because the cell already has its label.
                        if (next >= 0 && grid.Regions[next] == 0)
                        {
                            grid.Regions[next] = region;
                            stack.Push(next);
                        }
                    }
                }
            }
        }
    }
}
