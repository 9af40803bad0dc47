namespace TileBlast.Board;

// The spatial queries over the board: neighbours, a neighbour in a direction, rows and columns, 2 x 2 blocks, squares,
// rounded squares, diamonds and straight rays. Each returns a new list of the board's own cells.
public partial class LevelManager
{
    private static Slot? At(int column, int row) =>
        column >= 0 && column < gridWidth && row >= 0 && row < gridHeight && row + gridHeight * column < slots.Count
            ? slots[row + gridHeight * column]
            : null;

    private static void AddNeighbours(Slot cell, List<Slot> into)
    {
        var x = (int)cell.pos.X;
        var y = (int)cell.pos.Y;
        if (At(x - 1, y) is { } l) into.Add(l);
        if (At(x, y + 1) is { } u) into.Add(u);
        if (At(x + 1, y) is { } r) into.Add(r);
        if (At(x, y - 1) is { } d) into.Add(d);
    }

    /// <summary>The left, up, right and down cells inside the board (holes included).</summary>
    public static List<Slot> GetNeighborSlots(Slot cell)
    {
        var list = new List<Slot>(4);
        AddNeighbours(cell, list);
        return list;
    }

    public static Slot? GetSlotWithDirection(Slot? cell, int direction)
    {
        if (cell is null) return null;
        var (dx, dy) = direction switch
        {
            4 => (-1, 0),
            3 => (-1, 1),
            1 => (0, 1),
            6 => (1, 1),
            7 => (1, 0),
            8 => (1, -1),
            2 => (0, -1),
            5 => (-1, -1),
            _ => (0, 0),
        };
        if (dx == 0 && dy == 0) return null;
        return At(cell.X + dx, cell.Y + dy);
    }

    /// <summary>The cell's row, left to right: whole (None), left of the cell (Left) or right of it (Right).</summary>
    public static List<Slot> GetRowSlots(Slot cell, int direction)
    {
        var list = new List<Slot>();
        var x = (int)cell.pos.X;
        var y = (int)cell.pos.Y;
        for (var i = 0; i < gridWidth; i++)
        {
            var take = direction == Direction.None || (direction == Direction.Left && i < x) || (direction == Direction.Right && i > x);
            if (take && At(i, y) is { } c) list.Add(c);
        }
        return list;
    }

    /// <summary>The cell's column, bottom to top: from the cell up (Top), up to the cell (Down), or whole; the cell included.</summary>
    public static List<Slot> GetColSlots(Slot cell, int direction)
    {
        var list = new List<Slot>();
        var x = (int)cell.pos.X;
        var y = (int)cell.pos.Y;
        for (var i = 0; i < gridHeight; i++)
        {
            var take = direction == Direction.Top ? i >= y : direction == Direction.Down ? i <= y : true;
            if (take && At(x, i) is { } c) list.Add(c);
        }
        return list;
    }

    /// <summary>The other cells of the 2 x 2 block above and right of the index (no wrap test).</summary>
    public static List<Slot> GetCornerSlots(int index)
    {
        var list = new List<Slot>(3);
        if (index + 1 < slots.Count) list.Add(slots[index + 1]);
        if (index + gridHeight < slots.Count) list.Add(slots[index + gridHeight]);
        if (index + 1 + gridHeight < slots.Count) list.Add(slots[index + 1 + gridHeight]);
        return list;
    }

    private static void TakeArea(Slot centre, int i, int j, bool isLock, List<Slot> into)
    {
        if (At(i, j) is not { } c || c.IsWall()) return;
        if (isLock && !c.IsUsing) c.SetUsing(centre);
        into.Add(c);
    }

    /// <summary>A square of side 2 radius + 1 (grown up and right by the expansion), column by column.</summary>
    public static List<Slot> GetAroundSlots(Slot centre, int radius, bool isLock, int topRightExpand)
    {
        var list = new List<Slot>();
        var x = (int)centre.pos.X;
        var y = (int)centre.pos.Y;
        for (var i = x - radius; i <= x + radius + topRightExpand; i++)
            for (var j = y - radius; j <= y + radius + topRightExpand; j++)
                TakeArea(centre, i, j, isLock, list);
        return list;
    }

    /// <summary>The square of <see cref="GetAroundSlots"/> with its corners cut (one cell at radius 2, three from radius 3).</summary>
    public static List<Slot> GetCircleAroundSlots(Slot centre, int radius, bool isLock, int topRightExpand)
    {
        var list = new List<Slot>();
        var x = (int)centre.pos.X;
        var y = (int)centre.pos.Y;
        for (var i = x - radius; i <= x + radius + topRightExpand; i++)
            for (var j = y - radius; j <= y + radius + topRightExpand; j++)
            {
                var dx = Math.Abs(x - i);
                var dy = Math.Abs(y - j);
                var cut = radius == 2
                    ? dx == 2 && dy == 2
                    : radius >= 3 && ((dx == radius && dy >= radius - 1) || (dy == radius && dx >= radius - 1));
                if (!cut) TakeArea(centre, i, j, isLock, list);
            }
        return list;
    }

    /// <summary>Every cell within a city-block distance of the radius.</summary>
    public static List<Slot> GetDiamondAroundSlots(Slot centre, int radius, bool isLock)
    {
        var list = new List<Slot>();
        var x = (int)centre.pos.X;
        var y = (int)centre.pos.Y;
        for (var i = x - radius; i <= x + radius; i++)
        {
            var b = Math.Abs(i - x);
            for (var j = y + b - radius; j <= y + radius - b; j++) TakeArea(centre, i, j, isLock, list);
        }
        return list;
    }

    /// <summary>Rays left, up, right and down from the start (flag 0 skips a ray); a ray ends at the board's edge.</summary>
    public static List<List<Slot>> GetSlotInTree(Slot start, int[] flags, int radius = -1)
    {
        if (radius < 0) radius = Math.Max(gridHeight, gridWidth);
        var rays = new List<List<Slot>> { new(), new(), new(), new() };
        for (var k = 0; k < 4; k++)
        {
            if (k >= flags.Length || flags[k] == 0 || radius <= 0) continue;
            var index = start.index;
            while (rays[k].Count < radius)
            {
                var next = Beside(index, k);
                if (next < 0) break;
                rays[k].Add(slots[next]);
                index = next;
            }
        }
        return rays;
    }

    public static List<List<Slot>> GetSlotsInTree(Slot start, int[] flags, int radius = -1, object? usedBy = null)
    {
        _ = usedBy;
        return GetSlotInTree(start, flags, radius);
    }
}
