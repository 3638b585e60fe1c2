using System.Numerics;

namespace Perch.Navigation;

/// <summary>
/// Path queries on one <see cref="NavGrid"/>: A* over the eight moves, then string pulling to the fewest corners that
/// keep every straight leg on walkable cells.
/// </summary>
/// <remarks>
/// Main thread only. Every buffer is sized to the grid once, and a generation stamp replaces clearing them, so a query
/// allocates nothing (given a corners list with room).
/// </remarks>
public sealed class NavPathfinder
{
    private const float DIAGONAL_COST = 1.41421356f;
    private const int NEAREST_SEARCH_RADIUS_CELLS = 8;

    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly int[] _heap;
    private readonly int[] _heapSlot;
    private readonly float[] _heapKey;
    private readonly int[] _cellPath;
    private int _heapCount;
    private int _generation;

    /// <summary>Prepares queries on <paramref name="grid"/>.</summary>
    public NavPathfinder(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        int n = grid.Width * grid.Depth;
        _cost = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _heapSlot = new int[n];
        _heapKey = new float[n];
        _cellPath = new int[n];
    }

    /// <summary>The grid the queries run on.</summary>
    public NavGrid Grid => _grid;

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="from"/> to <paramref name="to"/>: the start, each
    /// corner, the end. Ends off the surface are moved to the nearest walkable cell within two metres or so.
    /// </summary>
    /// <returns>False (and an empty list) when either end is far from any walkable cell or no path joins them.</returns>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!TryNearestWalkable(from, out int start) || !TryNearestWalkable(to, out int goal)
            || _grid.Regions[start] != _grid.Regions[goal])
        {
            return false;
        }

        if (!Search(start, goal))
        {
            return false;
        }

        int count = 0;
        for (int cell = goal; cell != -1; cell = _parent[cell])
        {
            _cellPath[count++] = cell;
        }

        Array.Reverse(_cellPath, 0, count);
        Vector3 startPoint = OnCell(from, start);
        Vector3 endPoint = OnCell(to, goal);
        corners.Add(startPoint);
        int anchor = 0;
        for (int i = 2; i < count; i++)
        {
            if (!HasLineOfSight(_cellPath[anchor], _cellPath[i]))
            {
                anchor = i - 1;
                corners.Add(_grid.CellCentre(_cellPath[anchor]));
            }
        }

        corners.Add(endPoint);
        return true;
    }

    /// <summary>The walkable cell nearest to <paramref name="point"/>'s plan position, searching a few metres around it.</summary>
    public bool TrySamplePosition(Vector3 point, out Vector3 onSurface)
    {
        bool found = TryNearestWalkable(point, out int cell);
        onSurface = found ? _grid.CellCentre(cell) : default;
        return found;
    }

    private bool TryNearestWalkable(Vector3 point, out int best)
    {
        best = -1;
        if (_grid.Width == 0)
        {
            return false;
        }

        int cx = (int)MathF.Floor((point.X - _grid.Origin.X) / _grid.CellSize);
        int cz = (int)MathF.Floor((point.Z - _grid.Origin.Y) / _grid.CellSize);
        // Nearest in three dimensions, so a point on the floor beside a pillar picks the floor, not the pillar's top.
        float bestDistance = float.MaxValue;
        for (int dz = -NEAREST_SEARCH_RADIUS_CELLS; dz <= NEAREST_SEARCH_RADIUS_CELLS; dz++)
        {
            for (int dx = -NEAREST_SEARCH_RADIUS_CELLS; dx <= NEAREST_SEARCH_RADIUS_CELLS; dx++)
            {
                int x = cx + dx, z = cz + dz;
                if (x < 0 || z < 0 || x >= _grid.Width || z >= _grid.Depth)
                {
                    continue;
                }

                int cell = (z * _grid.Width) + x;
                float dy = (_grid.Heights[cell] - point.Y) / _grid.CellSize;
                float distance = (dx * dx) + (dz * dz) + (dy * dy);
                if (_grid.Walkable[cell] && distance < bestDistance)
                {
                    best = cell;
                    bestDistance = distance;
                }
            }
        }

        return best >= 0;
    }

    private Vector3 OnCell(Vector3 point, int cell)
    {
        Vector3 centre = _grid.CellCentre(cell);
        return _grid.TryCell(point, out int own) && own == cell ? new Vector3(point.X, centre.Y, point.Z) : centre;
    }

    private bool Search(int start, int goal)
    {
        _generation++;
        _heapCount = 0;
        Touch(start, 0f, -1);
        Push(start, Heuristic(start, goal));
        while (_heapCount > 0)
        {
            int cell = Pop();
            if (cell == goal)
            {
                return true;
            }

            _closed[cell] = true;
            int x = cell % _grid.Width, z = cell / _grid.Width;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int next = NavNeighbours.Step(_grid, cell, x, z, dx, dz);
                    if (next < 0)
                    {
                        continue;
                    }

                    bool seen = _stamp[next] == _generation;
                    if (seen && _closed[next])
                    {
                        continue;
                    }

                    float cost = _cost[cell] + (dx != 0 && dz != 0 ? DIAGONAL_COST : 1f);
                    if (seen && cost >= _cost[next])
                    {
                        continue;
                    }

                    Touch(next, cost, cell);
                    float key = cost + Heuristic(next, goal);
                    if (seen && _heapSlot[next] >= 0)
                    {
                        Decrease(next, key);
                    }
                    else
                    {
                        Push(next, key);
                    }
                }
            }
        }

        return false;
    }

    private void Touch(int cell, float cost, int parent)
    {
        if (_stamp[cell] != _generation)
        {
            _stamp[cell] = _generation;
            _closed[cell] = false;
            _heapSlot[cell] = -1;
        }

        _cost[cell] = cost;
        _parent[cell] = parent;
    }

    // Octile distance: exact on an open grid with diagonal moves, so A* stays optimal.
    private float Heuristic(int cell, int goal)
    {
        int dx = Math.Abs((cell % _grid.Width) - (goal % _grid.Width));
        int dz = Math.Abs((cell / _grid.Width) - (goal / _grid.Width));
        return Math.Max(dx, dz) + ((DIAGONAL_COST - 1f) * Math.Min(dx, dz));
    }

    // Walks the cells the segment between two cell centres crosses; every one must be a step from the one before.
    private bool HasLineOfSight(int from, int to)
    {
        int x = from % _grid.Width, z = from / _grid.Width;
        int x1 = to % _grid.Width, z1 = to / _grid.Width;
        int dx = Math.Abs(x1 - x), dz = Math.Abs(z1 - z);
        int sx = x1 > x ? 1 : -1, sz = z1 > z ? 1 : -1;
        int error = dx - dz;
        int cell = from;
        while (x != x1 || z != z1)
        {
            int twice = 2 * error;
            int next;
            if (twice > -dz && twice < dx)
            {
                // The segment passes a corner: both cells beside it must be passable (a diagonal move).
                next = NavNeighbours.Step(_grid, cell, x, z, sx, sz);
                error += dx - dz;
                x += sx;
                z += sz;
            }
            else if (twice > -dz)
            {
                next = NavNeighbours.Step(_grid, cell, x, z, sx, 0);
                error -= dz;
                x += sx;
            }
            else
            {
                next = NavNeighbours.Step(_grid, cell, x, z, 0, sz);
                error += dx;
                z += sz;
            }

            if (next < 0)
            {
                return false;
            }

            cell = next;
        }

        return true;
    }

    private void Push(int cell, float key)
    {
        int slot = _heapCount++;
        _heap[slot] = cell;
        _heapKey[cell] = key;
        _heapSlot[cell] = slot;
        SiftUp(slot);
    }

    private void Decrease(int cell, float key)
    {
        _heapKey[cell] = key;
        SiftUp(_heapSlot[cell]);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapSlot[top] = -1;
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapSlot[_heap[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int slot)
    {
        while (slot > 0)
        {
            int parent = (slot - 1) / 2;
            if (_heapKey[_heap[parent]] <= _heapKey[_heap[slot]])
            {
                break;
            }

            Swap(slot, parent);
            slot = parent;
        }
    }

    private void SiftDown(int slot)
    {
        while (true)
        {
            int left = (2 * slot) + 1, right = left + 1, smallest = slot;
            if (left < _heapCount && _heapKey[_heap[left]] < _heapKey[_heap[smallest]])
            {
                smallest = left;
            }

            if (right < _heapCount && _heapKey[_heap[right]] < _heapKey[_heap[smallest]])
            {
                smallest = right;
            }

            if (smallest == slot)
            {
                return;
            }

            Swap(slot, smallest);
            slot = smallest;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heapSlot[_heap[a]] = a;
        _heapSlot[_heap[b]] = b;
    }
}
