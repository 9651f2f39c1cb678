namespace Blokari.Core;

/// <summary>
/// An ordered list of moves (from cell, to cell) that the board plays at once. The order matters: a target
/// that is itself moving away is always listed, and so completes, before the move into it.
/// </summary>
public sealed class MoveMap
{
    private readonly int[] _from = new int[BoardRules.CellCount];
    private readonly int[] _to = new int[BoardRules.CellCount];

    public int Count { get; private set; }

    public int From(int i) => _from[i];

    public int To(int i) => _to[i];

    public void Add(int from, int to)
    {
        _from[Count] = from;
        _to[Count] = to;
        Count++;
    }

    public void Clear() => Count = 0;

    /// <summary>Plays the moves on plain colours, in map order, as the slides complete on screen.</summary>
    public void ApplyTo(Span<int> colors)
    {
        for (int i = 0; i < Count; i++)
        {
            colors[_to[i]] = colors[_from[i]];
            colors[_from[i]] = BoardRules.Empty;
        }
    }
}
