/*
 * Tests the board rules as pure functions on an array of 100 colours, without a host or frames. A
 * cell's index is row times ten plus column, with row 0 at the top, so 90 is the bottom left cell.
 * Planning methods fill a MoveMap and leave the board alone until ApplyTo carries the moves out,
 * which lets the tests check both the list of moves and the resulting board. The last two tests
 * cover the generator that fills new boards.
 */
using Blokari.Core;

namespace Blokari.Game.Tests.game;

public sealed class BoardRulesTests
{
    private const int E = BoardRules.Empty;

    /// <summary>A board whose rows are given top to bottom as text: '.' empty, digits colours; missing rows are empty.</summary>
    internal static int[] Board(params string[] rows)
    {
        var colors = new int[BoardRules.CellCount];
        Array.Fill(colors, E);
        // Rows are aligned to the bottom of the board. Two rows of text land in rows 8 and 9, so
        // their first cells are 80 and 90.
        int top = BoardRules.Size - rows.Length;
        for (int r = 0; r < rows.Length; r++)
            for (int x = 0; x < rows[r].Length; x++)
                colors[BoardRules.CellIndex(x, top + r)] = rows[r][x] == '.' ? E : rows[r][x] - '0';
        return colors;
    }

    [Fact]
    public void Group_search_is_start_first_then_depth_first_above_below_left_right()
    {
        var colors = new int[BoardRules.CellCount];
        Array.Fill(colors, 1);
        // A plus around (4,4) with a tail above its top arm and one left of its bottom arm.
        foreach (var (x, y) in new[] { (4, 4), (4, 3), (4, 2), (4, 5), (3, 5), (3, 4), (5, 4) }) colors[BoardRules.CellIndex(x, y)] = 0;
        var group = new BlockGroup();
        BoardRules.FindGroup(colors, BoardRules.CellIndex(4, 4), group);
        // 44, above: 34 and its own above 24; below: 54, then its left 53 and that one's above 43; right: 45.
        Assert.Equal(new[] { 44, 34, 24, 54, 53, 43, 45 }, group.Cells.ToArray());
    }

    [Fact]
    public void Empty_cells_and_the_board_edge_are_no_neighbours()
    {
        // This fills 80, 90 and 91 and leaves 81 empty. The second search starts on the empty cell
        // and must give a count of 0, which also shows that a reused group doesn't keep its
        // earlier cells.
        var colors = Board("0.", "00");
        var group = new BlockGroup();
        BoardRules.FindGroup(colors, BoardRules.CellIndex(0, 8), group);
        Assert.Equal(new[] { 80, 90, 91 }, group.Cells.ToArray());
        BoardRules.FindGroup(colors, BoardRules.CellIndex(1, 8), group);
        Assert.Equal(0, group.Count);
    }

    [Fact]
    public void All_groups_skip_single_blocks_and_are_listed_by_their_first_cell()
    {
        // The text fills rows 7 to 9. Cells 72, 73, 83, 90 and 93 have no neighbour of their own
        // colour, so they belong to no group. The group starting at 71 has three cells and is
        // therefore the largest, at index 1.
        var colors = Board("0101", "0110", "1001");
        var groups = new BlockGroups();
        BoardRules.GetBlockGroup(colors, new BlockGroup(), groups);
        Assert.Equal(3, groups.Count);
        Assert.Equal(new[] { 70, 80 }, groups[0].ToArray());
        Assert.Equal(new[] { 71, 81, 82 }, groups[1].ToArray());
        Assert.Equal(new[] { 91, 92 }, groups[2].ToArray());
        Assert.False(groups.Contains(BoardRules.CellIndex(3, 7)));
        Assert.Equal(1, groups.IndexOfLargest());
        Assert.True(BoardRules.HasGroup(colors));
        Assert.False(BoardRules.HasGroup(Board("01", "10")));
    }

    [Fact]
    public void A_column_with_gaps_falls_into_place_lowest_block_first()
    {
        // Top to bottom A, empty, B, empty ends as empty, empty, A, B.
        var colors = Board("0", ".", "1", ".");
        var map = new MoveMap();
        // The block at 80 drops to 90 first. Only then is 80 free for the block from 60, so the
        // order of the two moves matters.
        BoardRules.PlanFall(colors, map);
        Assert.Equal(2, map.Count);
        Assert.Equal((80, 90), (map.From(0), map.To(0)));
        Assert.Equal((60, 80), (map.From(1), map.To(1)));
        map.ApplyTo(colors);
        Assert.Equal(Board(".", ".", "0", "1"), colors);
    }

    /// <summary>
    /// Each case gives the empty columns, the columns that must move and how far each moves left.
    /// With 2, 3 and 6 empty, columns 4 and 5 pass a run of two and move by 2, while 7 to 9 also
    /// pass column 6 and move by 3. Empty columns at the right edge, as in the third case, move
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 3, 6 }, new[] { 4, 5, 7, 8, 9 }, new[] { 2, 2, 3, 3, 3 })]
    [InlineData(new[] { 0 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(new[] { 8, 9 }, new int[0], new int[0])]
    [InlineData(new[] { 1, 5, 6, 9 }, new[] { 2, 3, 4, 7, 8 }, new[] { 1, 1, 1, 3, 3 })]
    public void Empty_column_runs_close_by_the_widths_of_the_runs_to_their_left(int[] empty, int[] movedColumns, int[] shifts)
    {
        var colors = new int[BoardRules.CellCount];
        // Each cell first gets colour 0 or 1, so a column is either completely full or, after the
        // next loop, completely empty.
        for (int i = 0; i < colors.Length; i++) colors[i] = BoardRules.Row(i) % 2;
        foreach (var x in empty)
            for (int y = 0; y < BoardRules.Size; y++) colors[BoardRules.CellIndex(x, y)] = E;
        var map = new MoveMap();
        BoardRules.PlanColumnClose(colors, map);

        // A moved column is full, so it adds one move for each of its ten rows.
        Assert.Equal(movedColumns.Length * BoardRules.Size, map.Count);
        var shiftOf = movedColumns.Zip(shifts).ToDictionary(p => p.First, p => p.Second);
        int lastColumn = -1;
        for (int i = 0; i < map.Count; i++)
        {
            int from = map.From(i), to = map.To(i);
            Assert.Equal(BoardRules.Row(from), BoardRules.Row(to));
            Assert.Equal(shiftOf[BoardRules.Column(from)], BoardRules.Column(from) - BoardRules.Column(to));
            Assert.True(BoardRules.Column(from) >= lastColumn, "moves are listed column by column");
            lastColumn = BoardRules.Column(from);
        }
        map.ApplyTo(colors);
        // The filled columns end up packed to the left: with three empty ones, columns 0 to 6 are
        // filled and 7 to 9 are empty.
        int filled = BoardRules.Size - empty.Length;
        for (int x = 0; x < BoardRules.Size; x++) Assert.Equal(x >= filled, BoardRules.IsColumnEmpty(colors, x));
    }

    [Fact]
    public void Every_move_out_of_a_target_is_listed_before_the_move_into_it()
    {
        var random = new Random(7);
        var colors = new int[BoardRules.CellCount];
        var map = new MoveMap();
        for (int round = 0; round < 200; round++)
        {
            for (int i = 0; i < colors.Length; i++) colors[i] = random.Next(4) == 0 ? E : random.Next(2);
            if (round % 2 == 1)
                for (int y = 0; y < BoardRules.Size; y++) colors[BoardRules.CellIndex(random.Next(10), y)] = E;
            var plan = round % 2 == 0 ? (Action)(() => BoardRules.PlanFall(colors, map)) : () => BoardRules.PlanColumnClose(colors, map);
            plan();
            var leftAt = new Dictionary<int, int>();
            // Maps each source cell to the position of its move in the list. If a move's target is
            // itself a source, that earlier block must have left first, or applying the moves in
            // order would overwrite it.
            for (int i = 0; i < map.Count; i++) leftAt[map.From(i)] = i;
            for (int i = 0; i < map.Count; i++)
                if (leftAt.TryGetValue(map.To(i), out int j)) Assert.True(j < i, $"round {round}: cell {map.To(i)} is entered before it is left");
            // The number of blocks must be the same after the moves, which shows that none was
            // lost or doubled.
            int before = colors.Count(c => c >= 0);
            map.ApplyTo(colors);
            Assert.Equal(before, colors.Count(c => c >= 0));
        }
    }

    [Fact]
    public void The_tutorial_board_is_the_guide_text_and_its_first_group_is_the_top_left_three()
    {
        var infos = new List<BlockInfo>();
        BoardGenerator.ResetInfo(infos, hasFinishGuide: false, new Random(1));
        Assert.Equal(BoardRules.CellCount, infos.Count);
        for (int i = 0; i < infos.Count; i++)
        {
            Assert.Equal((i % 10, i / 10), (infos[i].posX, infos[i].posY));
            // The guide text holds one digit per cell in index order, and subtracting '0' turns
            // the character into the colour.
            Assert.Equal(BoardGenerator.GuidePanelInfo[i] - '0', infos[i].spriteIndex);
        }
        var groups = new BlockGroups();
        BoardRules.GetBlockGroup(infos.Select(b => b.spriteIndex).ToArray(), new BlockGroup(), groups);
        // The tutorial lifts these three cells, so a change to the guide text that alters the
        // first group breaks it too.
        Assert.Equal(new[] { 0, 1, 2 }, groups[0].ToArray());
    }

    [Fact]
    public void A_random_board_is_full_and_takes_colour_one_six_times_in_ten()
    {
        var infos = new List<BlockInfo>();
        // With a fixed seed the count is the same in each run, so the range below can't fail by
        // chance.
        var random = new Random(12345);
        // 200 boards of 100 cells should give about 12000 ones. The accepted range is 400 either
        // side, more than five standard deviations.
        int ones = 0, boards = 200;
        for (int b = 0; b < boards; b++)
        {
            BoardGenerator.ResetInfo(infos, hasFinishGuide: true, random);
            Assert.All(infos, i => Assert.InRange(i.spriteIndex, 0, 1));
            ones += infos.Count(i => i.spriteIndex == 1);
        }
        // 20000 cells: the standard deviation of the count is about 70.
        Assert.InRange(ones, 11600, 12400);
    }
}
