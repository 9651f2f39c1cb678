namespace Blokari.Core;

/// <summary>
/// Every group of two or more blocks on a board, each in its search order, listed in the cell order of the
/// block from which it was first found. Reused between searches; allocates nothing after construction.
/// </summary>
public sealed class BlockGroups
{
    private const int MaxGroups = BoardRules.CellCount / 2;

    private readonly int[] _cells = new int[BoardRules.CellCount];
    private readonly int[] _starts = new int[MaxGroups];
    private readonly int[] _sizes = new int[MaxGroups];
    private readonly BlockGroup _members = new();
    private int _used;

    public int Count { get; private set; }

    public ReadOnlySpan<int> this[int group] => _cells.AsSpan(_starts[group], _sizes[group]);

    public int SizeOf(int group) => _sizes[group];

    /// <summary>True when the cell belongs to one of the groups.</summary>
    public bool Contains(int cell) => _members.Contains(cell);

    /// <summary>The first of the largest groups, or −1 when there is none.</summary>
    public int IndexOfLargest()
    {
        int best = -1;
        for (int i = 0; i < Count; i++)
            if (best < 0 || _sizes[i] > _sizes[best]) best = i;
        return best;
    }

    public void Clear()
    {
        Count = 0;
        _used = 0;
        _members.Clear();
    }

    public void Add(ReadOnlySpan<int> group)
    {
        _starts[Count] = _used;
        _sizes[Count] = group.Length;
        group.CopyTo(_cells.AsSpan(_used));
        for (int i = 0; i < group.Length; i++) _members.Add(group[i]);
        _used += group.Length;
        Count++;
    }
}
