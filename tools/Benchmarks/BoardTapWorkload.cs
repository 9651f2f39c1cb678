using Blokari.Core;

namespace Blokari.Benchmarks;

/// <summary>
/// One tap on the board's rules: the group search from the tapped block, its removal, the fall and the
/// column closing. Taps cycle through a fixed set of random boards, each tapped on a block of a group.
/// </summary>
public sealed class BoardTapWorkload
{
    public const int Boards = 64;

    private readonly int[][] _boards = new int[Boards][];
    private readonly int[] _taps = new int[Boards];
    private readonly int[] _colors = new int[BoardRules.CellCount];
    private readonly BlockGroup _group = new();
    private readonly MoveMap _map = new();
    private int _next;

    public BoardTapWorkload(int seed = 20261223)
    {
        var random = new Random(seed);
        var infos = new List<BlockInfo>();
        var groups = new BlockGroups();
        for (int b = 0; b < Boards; b++)
        {
            BoardGenerator.ResetInfo(infos, hasFinishGuide: true, random);
            var colors = new int[BoardRules.CellCount];
            for (int i = 0; i < colors.Length; i++) colors[i] = infos[i].spriteIndex;
            BoardRules.GetBlockGroup(colors, _group, groups);
            var group = groups[random.Next(groups.Count)];
            _taps[b] = group[random.Next(group.Length)];
            _boards[b] = colors;
        }
    }

    /// <summary>Plays one tap; returns the number of blocks moved, so that nothing is optimised away.</summary>
    public int Tap()
    {
        int b = _next;
        _next = (b + 1) % Boards;
        var colors = _colors.AsSpan();
        _boards[b].AsSpan().CopyTo(colors);
        BoardRules.FindGroup(colors, _taps[b], _group);
        var cells = _group.Cells;
        for (int i = 0; i < cells.Length; i++) colors[cells[i]] = BoardRules.Empty;
        BoardRules.PlanFall(colors, _map);
        int moved = _map.Count;
        _map.ApplyTo(colors);
        BoardRules.PlanColumnClose(colors, _map);
        moved += _map.Count;
        _map.ApplyTo(colors);
        return moved;
    }
}
