namespace Perch.Navigation;

/// <summary>The eight moves between grid cells; a diagonal needs both cells beside it to be passable too.</summary>
internal static class NavNeighbours
{
    /// <summary>The cell one move (dx, dz) from <paramref name="cell"/> at (x, z), or −1 when the agent cannot make it.</summary>
    public static int Step(NavGrid grid, int cell, int x, int z, int dx, int dz)
    {
        if ((dx == 0 && dz == 0) || x + dx < 0 || z + dz < 0 || x + dx >= grid.Width || z + dz >= grid.Depth)
        {
            return -1;
        }

        int next = cell + (dz * grid.Width) + dx;
        if (!grid.CanStep(cell, next))
        {
            return -1;
        }

        // No cutting corners: a diagonal passes only where both orthogonal cells are passable.
        if (dx != 0 && dz != 0 && (!grid.CanStep(cell, cell + dx) || !grid.CanStep(cell, cell + (dz * grid.Width))))
        {
            return -1;
        }

        return next;
    }
}
