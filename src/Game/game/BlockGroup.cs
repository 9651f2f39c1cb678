namespace Blokari.Core;

/// <summary>
/// A reusable ordered set of cell indices (one group of blocks). Membership is kept by a generation stamp,
/// so clearing costs nothing and nothing is allocated after construction.
/// </summary>
public sealed class BlockGroup
{
    private readonly int[] _cells = new int[BoardRules.CellCount];
    private readonly int[] _stamp = new int[BoardRules.CellCount];
    private int _generation = 1;

    public int Count { get; private set; }

    public int this[int i] => _cells[i];

    public ReadOnlySpan<int> Cells => _cells.AsSpan(0, Count);

    public bool Contains(int cell) => _stamp[cell] == _generation;

    public void Add(int cell)
    {
        _cells[Count++] = cell;
        _stamp[cell] = _generation;
    }

    public void Clear()
    {
        Count = 0;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
    }

    /// <summary>Orders the group by column, then by row (the order in which its blocks are removed).</summary>
    public void SortByColumnThenRow()
    {
        // Insertion sort: groups are small and keys are distinct, and it allocates nothing.
        for (int i = 1; i < Count; i++)
        {
            int cell = _cells[i];
            int key = ColumnMajorKey(cell);
            int j = i - 1;
            while (j >= 0 && ColumnMajorKey(_cells[j]) > key)
            {
                _cells[j + 1] = _cells[j];
                j--;
            }
            _cells[j + 1] = cell;
        }
    }

    private static int ColumnMajorKey(int cell) => BoardRules.Column(cell) * BoardRules.Size + BoardRules.Row(cell);
}
