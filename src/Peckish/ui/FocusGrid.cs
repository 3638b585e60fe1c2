namespace Peckish.UI;

/// <summary>
/// Which item of a menu has the keyboard and gamepad focus: items in rows of <see cref="Columns"/>, the arrows
/// moving one step (no wrapping), down into a shorter last row landing on its last item.
/// </summary>
public sealed class FocusGrid
{
    private int _columns = 1;

    /// <summary>Number of items.</summary>
    public int Count { get; private set; }

    /// <summary>Items per row (1: a plain vertical list).</summary>
    public int Columns
    {
        get => _columns;
        set => _columns = Math.Max(1, value);
    }

    /// <summary>The focused item, or −1 when there are none.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>Sets the number of items, keeping the focus where it was when that item still exists.</summary>
    public void Reset(int count, int index = 0)
    {
        Count = Math.Max(0, count);
        Index = Count == 0 ? -1 : Math.Clamp(index, 0, Count - 1);
    }

    /// <summary>Focuses <paramref name="index"/> when it is an item; false otherwise.</summary>
    public bool Focus(int index)
    {
        if (index < 0 || index >= Count)
        {
            return false;
        }

        Index = index;
        return true;
    }

    /// <summary>Moves the focus by one column (<paramref name="dx"/>) or one row (<paramref name="dy"/>, +1 is down); true when it moved.</summary>
    public bool Move(int dx, int dy)
    {
        if (Index < 0)
        {
            return false;
        }

        int row = Index / _columns;
        int column = Index % _columns;
        int lastRow = (Count - 1) / _columns;
        int target = Index;
        if (dx != 0)
        {
            int c = column + Math.Sign(dx);
            if (c >= 0 && c < _columns && row * _columns + c < Count)
            {
                target = row * _columns + c;
            }
        }
        else if (dy != 0)
        {
            int r = row + Math.Sign(dy);
            if (r >= 0 && r <= lastRow)
            {
                target = Math.Min(r * _columns + column, Count - 1);
            }
        }

        bool moved = target != Index;
        Index = target;
        return moved;
    }
}
