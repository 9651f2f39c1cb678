namespace Blokari.Core;

/// <summary>
/// The rules of the 10 × 10 board on plain colours (cell index = x + 10 y, −1 = empty): the depth-first
/// group search, all groups, falling and column closing. Nothing here allocates.
/// </summary>
public static class BoardRules
{
    public const int Size = 10;
    public const int CellCount = Size * Size;
    public const int Empty = -1;

    public static int CellIndex(int x, int y) => x + y * Size;

    public static int Column(int cell) => cell % Size;

    public static int Row(int cell) => cell / Size;

    public static bool IsOnBoard(int x, int y) => (uint)x < Size && (uint)y < Size;

    /// <summary>The group of the block at <paramref name="start"/>: the block first, then its depth-first search order.</summary>
    public static void FindGroup(ReadOnlySpan<int> colors, int start, BlockGroup group)
    {
        group.Clear();
        if (colors[start] < 0) return;
        group.Add(start);
        GetNeighbourBlocks(colors, start, group);
    }

    /// <summary>
    /// Appends the same-coloured blocks reachable from <paramref name="center"/> that are not yet in the result:
    /// the neighbours above, below, left and right are taken in that order, each searched from before the next.
    /// </summary>
    public static void GetNeighbourBlocks(ReadOnlySpan<int> colors, int center, BlockGroup result)
    {
        int color = colors[center];
        if (color < 0) return;
        int x = Column(center), y = Row(center);
        Span<int> candidates = stackalloc int[4];
        int n = 0;
        if (y > 0 && colors[center - Size] == color) candidates[n++] = center - Size;
        if (y < Size - 1 && colors[center + Size] == color) candidates[n++] = center + Size;
        if (x > 0 && colors[center - 1] == color) candidates[n++] = center - 1;
        if (x < Size - 1 && colors[center + 1] == color) candidates[n++] = center + 1;
        for (int i = 0; i < n; i++)
        {
            int c = candidates[i];
            if (result.Contains(c)) continue;
            result.Add(c);
            GetNeighbourBlocks(colors, c, result);
        }
    }

    /// <summary>Every group of two or more blocks, in the cell order of the block each was first found from.</summary>
    public static void GetBlockGroup(ReadOnlySpan<int> colors, BlockGroup scratch, BlockGroups result)
    {
        result.Clear();
        for (int cell = 0; cell < CellCount; cell++)
        {
            // Groups never overlap, so a block already in a found group would only find that group again.
            if (colors[cell] < 0 || result.Contains(cell)) continue;
            FindGroup(colors, cell, scratch);
            if (scratch.Count > 1) result.Add(scratch.Cells);
        }
    }

    /// <summary>True while some group of two or more blocks is left.</summary>
    public static bool HasGroup(ReadOnlySpan<int> colors)
    {
        for (int cell = 0; cell < CellCount; cell++)
        {
            int c = colors[cell];
            if (c < 0) continue;
            if (Column(cell) < Size - 1 && colors[cell + 1] == c) return true;
            if (Row(cell) < Size - 1 && colors[cell + Size] == c) return true;
        }
        return false;
    }

    /// <summary>
    /// The falls that close the gaps: column by column, each block from the bottom up drops to the lowest free
    /// cell below it that is not yet a target (free: empty, or moving away in this pass).
    /// </summary>
    public static void PlanFall(ReadOnlySpan<int> colors, MoveMap map)
    {
        map.Clear();
        Span<bool> movingAway = stackalloc bool[CellCount];
        Span<bool> isTarget = stackalloc bool[CellCount];
        for (int x = 0; x < Size; x++)
        {
            for (int r = Size - 1; r >= 0; r--)
            {
                int from = CellIndex(x, r);
                if (colors[from] < 0) continue;
                for (int t = Size - 1; t > r; t--)
                {
                    int to = CellIndex(x, t);
                    if ((colors[to] >= 0 && !movingAway[to]) || isTarget[to]) continue;
                    map.Add(from, to);
                    isTarget[to] = true;
                    movingAway[from] = true;
                    break;
                }
            }
        }
    }

    public static bool IsColumnEmpty(ReadOnlySpan<int> colors, int x)
    {
        for (int y = 0; y < Size; y++)
            if (colors[CellIndex(x, y)] >= 0) return false;
        return true;
    }

    /// <summary>
    /// The moves that close empty columns: the blocks right of each run of empty columns move left by the
    /// widths of that run and of every run left of it, run by run, column by column, top to bottom.
    /// </summary>
    public static void PlanColumnClose(ReadOnlySpan<int> colors, MoveMap map)
    {
        map.Clear();
        Span<int> runStarts = stackalloc int[Size / 2 + 1];
        int runs = 0;
        bool previousEmpty = false;
        for (int x = 0; x < Size; x++)
        {
            bool empty = IsColumnEmpty(colors, x);
            if (empty && !previousEmpty) runStarts[runs++] = x;
            previousEmpty = empty;
        }
        int shift = 0;
        for (int k = 0; k < runs; k++)
        {
            int b = runStarts[k];
            int end = k + 1 < runs ? runStarts[k + 1] : Size;
            int firstFilled = b + 1;
            while (firstFilled < end && IsColumnEmpty(colors, firstFilled)) firstFilled++;
            if (firstFilled >= end) break; // empty columns at the right edge: nothing to move
            shift += firstFilled - b;
            for (int x = firstFilled; x < end; x++)
                for (int y = 0; y < Size; y++)
                {
                    int from = CellIndex(x, y);
                    if (colors[from] >= 0) map.Add(from, CellIndex(x - shift, y));
                }
        }
    }
}
