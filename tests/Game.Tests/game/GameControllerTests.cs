/*
 * Plays the board on a headless host: a test dresses it with colours, taps cells, steps frames and
 * compares the result with the rules. Predict works out the expected board from BoardRules alone,
 * so the animated removal, fall and column closing must end where the plain rules do. Cells are
 * numbered row by row, ten to a row, with row 0 at the top and row 9 at the bottom. Settle comes
 * before a comparison of final colours, because a tap plays out over many frames.
 */
using System.Numerics;
using Blokari.Core;
using Blokari.Engine;
using Blokari.Engine.Input;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;

namespace Blokari.Game.Tests.game;

[Collection(MainThreadCollection.Name)]
public sealed class GameControllerTests
{
    private const int E = BoardRules.Empty;

    /// <summary>What the rules say one tap leaves: the group removed, the fall, the column closing.</summary>
    internal static int[] Predict(int[] colors, int cell)
    {
        // Works on a copy, so the caller can still compare against the board it passed in.
        var c = (int[])colors.Clone();
        var group = new BlockGroup();
        BoardRules.FindGroup(c, cell, group);
        // A lone block is not removed, so the board comes back unchanged.
        if (group.Count < 2) return c;
        foreach (var i in group.Cells) c[i] = E;
        var map = new MoveMap();
        // The fall is applied before the column closing is planned, since a column is known to be
        // empty only once its blocks are gone and the others have landed. The one map is filled
        // again for the second plan.
        BoardRules.PlanFall(c, map);
        map.ApplyTo(c);
        BoardRules.PlanColumnClose(c, map);
        map.ApplyTo(c);
        return c;
    }

    /// <summary>
    /// A cell without a timer and a cell whose timer has finished both count as not pending.
    /// </summary>
    private static bool ShimmerPending(BlockItem cell) => cell.shinningTimer is { isDone: false };

    private static int[] Filled(int color)
    {
        var c = new int[BoardRules.CellCount];
        Array.Fill(c, color);
        return c;
    }

    [Fact]
    public void A_group_across_columns_3_to_7_disappears_column_by_column()
    {
        using var host = new BoardHost();
        var colors = Filled(1);
        for (int x = 3; x <= 7; x++) colors[BoardRules.CellIndex(x, 9)] = 0;
        host.SetBoard(colors);

        float tapped = host.Now;
        host.Tap(3, 9);
        // The whole group is empty and moving at once, while the pictures go later, column by
        // column; column 2 lies outside the group and stays still.
        for (int x = 3; x <= 7; x++) Assert.True(host.Cell(x, 9).isMoving && host.Cell(x, 9).IsEmpty);
        Assert.False(host.Cell(2, 9).isMoving);

        var hiddenAt = new float[10];
        // Zero means not yet seen hidden. The loop ends with column 7, the last to go, and the
        // one-second limit stops it from running forever.
        while (hiddenAt[7] == 0)
        {
            host.Host.Step();
            for (int x = 3; x <= 7; x++)
                if (hiddenAt[x] == 0 && !host.Cell(x, 9).IsPictureShown) hiddenAt[x] = host.Now - tapped;
            Assert.True(host.Now - tapped < 1f);
        }
        // Each column starts 0.1 s after the one to its left and hides within 0.1 s, give or take
        // a frame. Column 5, for example, must go between 0.2 s and 0.3 s plus one frame.
        for (int x = 3; x <= 7; x++)
            Assert.InRange(hiddenAt[x], (x - 3) * 0.1f - 1e-4f, (x - 3) * 0.1f + 0.1f + BoardHost.Frame + 1e-4f);
        host.Settle();
        Assert.Equal(Predict(colors, BoardRules.CellIndex(3, 9)), host.Colors());
    }

    [Fact]
    public void A_column_with_gaps_ends_with_its_blocks_at_the_bottom()
    {
        using var host = new BoardHost();
        var colors = Filled(E);
        // Column 0, rows 6–9: A, tapped, B, tapped; the tapped ones join through column 1.
        colors[BoardRules.CellIndex(0, 6)] = 0;
        colors[BoardRules.CellIndex(0, 7)] = 1;
        colors[BoardRules.CellIndex(0, 8)] = 0;
        colors[BoardRules.CellIndex(0, 9)] = 1;
        for (int y = 7; y <= 9; y++) colors[BoardRules.CellIndex(1, y)] = 1;
        host.SetBoard(colors);
        // The far corner lies nine cells to the right and nine down, and down is negative y.
        var span = host.Cell(9, 9).transform.localPosition - host.Cell(0, 0).transform.localPosition;
        Assert.Equal(new Vector3(9 * BoardTemplates.CellSize, -9 * BoardTemplates.CellSize, 0), span);

        host.Tap(0, 7);
        host.Settle();

        // Five blocks go: rows 7 and 9 of column 0 and rows 7 to 9 of column 1. The two left in
        // column 0 fall from row 6 to 8 and from row 8 to 9; column 0 is not empty, so no column
        // shifts.
        var expected = Filled(E);
        expected[BoardRules.CellIndex(0, 8)] = 0;
        expected[BoardRules.CellIndex(0, 9)] = 0;
        Assert.Equal(expected, host.Colors());
        for (int i = 0; i < BoardRules.CellCount; i++)
        {
            var cell = host.Board.GetPuzzleItem(i % 10, i / 10)!;
            Assert.Equal(expected[i] >= 0, cell.IsPictureShown);
            Assert.False(cell.isMoving);
        }
        // Colours settle before the look is checked: half a second later the fallen block's
        // picture must sit in its cell with no offset left.
        host.Host.Advance(0.5f);
        Assert.Equal(Vector2.Zero, host.Cell(0, 8).blockImg.transform.anchoredPosition);
    }

    [Fact]
    public void Taps_are_ignored_while_any_block_moves_and_single_blocks_stay()
    {
        using var host = new BoardHost();
        var colors = Filled(1);
        colors[BoardRules.CellIndex(0, 9)] = 0;
        colors[BoardRules.CellIndex(1, 9)] = 0;
        colors[BoardRules.CellIndex(5, 0)] = 0;
        host.SetBoard(colors);

        // The block at (5, 0) has no neighbour of its colour, so the tap changes nothing.
        host.Tap(5, 0);
        Assert.Equal(colors, host.Colors());

        host.Tap(0, 9);
        host.Host.StepFrames(3);
        // Three frames after the first tap its group is still going. (5, 5) belongs to a large
        // group that would otherwise be removed, so its unchanged state shows the tap was ignored,
        // and the final board follows from the first tap alone.
        host.Tap(5, 5);
        Assert.False(host.Cell(5, 5).isMoving);
        Assert.Equal(1, host.Colors()[BoardRules.CellIndex(5, 5)]);
        host.Settle();
        Assert.Equal(Predict(colors, BoardRules.CellIndex(0, 9)), host.Colors());
    }

    /// <summary>
    /// The block has no group to remove, so the tap goes to its bubble: one trigger is sent, the
    /// bubble is destroyed and the block keeps its place and colour.
    /// </summary>
    [Fact]
    public void A_single_block_with_a_bubble_pops_it_as_a_red_packet()
    {
        using var host = new BoardHost();
        var colors = Filled(1);
        colors[BoardRules.CellIndex(4, 4)] = 0;
        host.SetBoard(colors);
        var sent = new List<(COIN_FROM, string, bool)>();
        Message.AddListener(MsgType.ON_TRIGGER_RED, p => { var m = (MsgTriggerRed)p!; sent.Add((m.coinFrom, m.title, m.isNeedWatchAd)); });
        var bubble = new Blokari.Engine.GameObject(host.World, "bubble");
        host.Cell(4, 4).bindBubble = bubble;

        host.Tap(4, 4);
        host.Host.StepFrames(2);

        Assert.Equal(new[] { ((COIN_FROM)10002, "消除红包", true) }, sent);
        Assert.False(host.Cell(4, 4).HasRed());
        Assert.True(bubble.IsDestroyed);
        Assert.Equal(0, host.Colors()[BoardRules.CellIndex(4, 4)]);
    }

    [Fact]
    public void The_hint_shows_a_largest_group_after_five_idle_seconds()
    {
        using var host = new BoardHost();
        var colors = new int[BoardRules.CellCount];
        for (int i = 0; i < colors.Length; i++) colors[i] = (BoardRules.Column(i) + BoardRules.Row(i)) % 2;
        // On a chequered board every block is single. Giving (3, 2) the colour of (2, 2) joins it
        // to all four neighbours, which makes one group of five.
        colors[BoardRules.CellIndex(3, 2)] = colors[BoardRules.CellIndex(2, 2)];
        host.SetBoard(colors);
        var groups = new BlockGroups();
        BoardRules.GetBlockGroup(colors, new BlockGroup(), groups);
        Assert.Equal(1, groups.Count);
        var big = groups[0].ToArray();
        host.Board.noTouchTime = 0;

        // A key held from 1 s to 3 s restarts the count.
        host.Host.Advance(1f);
        host.World.Input.KeyDown(Key.LeftShift);
        host.Host.Advance(2f);
        host.World.Input.KeyUp(Key.LeftShift);
        // The count starts again from the key's release: 4.9 s later there is no hint yet, and at
        // 5.1 s there is.
        host.Host.Advance(4.9f);
        Assert.False(host.Board.isHinting);
        host.Host.Advance(0.2f);
        Assert.True(host.Board.isHinting);
        // Both sides are sorted, because the hint need not list its blocks in the order the rules
        // found them.
        Assert.Equal(big.OrderBy(c => c), host.Board.HintedBlocks.Select(b => b.GetIndex()).OrderBy(c => c));
        host.Host.Advance(0.5f);
        Assert.True(host.Cell(3, 2).blockImg.transform.localScale.X < 0.95f);
        // Frame after frame the pulse's picture has a size on screen of whole pixels, down to 0.8 and back.
        var pic = host.Cell(3, 2).blockImg.transform;
        // The full size on screen is the picture's width times its parent's scale; the picture's
        // own scale is left out because the pulse changes it.
        float fullPixels = pic.rect.width * pic.parent!.lossyScale.X;
        var sizes = new HashSet<float>();
        // Two seconds of frames are enough to see both ends of the pulse; the set keeps each size
        // once for the minimum and maximum below.
        for (int frame = 0; frame < 120; frame++)
        {
            host.Host.Advance(1f / 60f);
            float pixels = fullPixels * pic.localScale.X;
            Assert.Equal(MathF.Round(pixels), pixels, 3);
            sizes.Add(pixels);
        }
        Assert.Equal(fullPixels * BlockItem.HintScale, sizes.Min(), 0);
        Assert.Equal(fullPixels, sizes.Max(), 0);

        host.Tap(3, 2);
        Assert.False(host.Board.isHinting);
        Assert.Empty(host.Board.HintedBlocks);
        Assert.Equal(1f, host.Cell(0, 0).blockImg.transform.localScale.X);
    }

    [Fact]
    public void The_tutorial_lifts_the_top_left_three_and_points_at_the_third()
    {
        // The recorder has to start before the board is made, since Level_Start and Guide_Show are
        // already reported when the constructor returns.
        using var host = new BoardHost(guideFinished: false, beforeBoard: AnalyticsRecorder.Start);
        List<string> events() => AnalyticsRecorder.Events().Select(e => e.Name).ToList();
        var board = host.Board;
        Assert.NotNull(board.guideLayer);
        Assert.True(board.guideLayer!.activeSelf);
        Assert.Equal(new[] { 0, 1, 2 }, board.GuideBlocks.Select(b => b.GetIndex()));
        // The three blocks are moved under the guide layer, so they are no longer children of the
        // board layout while the tutorial shows.
        Assert.All(board.GuideBlocks, b => Assert.Same(board.guideLayer.transform, b.transform.parent));
        Assert.Equal(host.Cell(2, 0).transform.position, board.guideHand!.position);
        Assert.Equal(new[] { "Level_Start", "Guide_Show" }, events());

        host.Tap(0, 0);
        Assert.True(GameData.HasFinishGuide);
        Assert.False(board.guideLayer.activeSelf);
        // Finishing the tutorial must put the lifted blocks back at their old places among the
        // children, so that child i of the layout is cell i again.
        for (int i = 0; i < BoardRules.CellCount; i++) Assert.Same(host.Cell(i % 10, i / 10).transform, board.boardLayout.GetChild(i));
        Assert.Equal(new[] { "Level_Start", "Guide_Show", "Guide_Pass" }, events());
        // The tutorial board is stored as digit characters; subtracting '0' turns '2' into colour
        // 2.
        var tutorial = BoardGenerator.GuidePanelInfo.Select(c => c - '0').ToArray();
        host.Settle();
        Assert.Equal(Predict(tutorial, 0), host.Colors());
    }

    [Fact]
    public void Pointer_and_keyboard_taps_reach_the_board()
    {
        using var host = new BoardHost();
        var colors = Filled(0);
        colors[BoardRules.CellIndex(1, 1)] = 1;
        colors[BoardRules.CellIndex(1, 2)] = 1;
        colors[BoardRules.CellIndex(8, 8)] = 1;
        colors[BoardRules.CellIndex(8, 9)] = 1;
        host.SetBoard(colors);

        // The first arrow only shows the frame; then right and down, and Enter taps (1, 1).
        foreach (var key in new[] { Key.Right, Key.Right, Key.Down, Key.Enter })
        {
            // Press and release fall in separate frames, so that each key counts as a press of its
            // own.
            host.World.Input.KeyDown(key);
            host.Host.Step();
            host.World.Input.KeyUp(key);
            host.Host.Step();
        }
        Assert.True(host.Cell(1, 1).isMoving);
        host.Settle();

        // Removing two blocks from column 1 leaves it filled, so no column shifts and the pair in
        // column 8 is still where it was placed.
        host.Host.Tap(host.Cell(8, 9).transform);
        Assert.True(host.Cell(8, 9).isMoving);
    }

    [Fact]
    public void Blocks_shimmer_within_twenty_idle_seconds_and_removal_bursts_clean_up()
    {
        using var host = new BoardHost();
        var colors = Filled(1);
        colors[BoardRules.CellIndex(0, 0)] = E;
        colors[BoardRules.CellIndex(5, 9)] = 0;
        colors[BoardRules.CellIndex(6, 9)] = 0;
        host.SetBoard(colors);
        Assert.False(ShimmerPending(host.Cell(0, 0)));
        Assert.True(ShimmerPending(host.Cell(1, 0)));

        // Keep the hint away: it would not stop a shimmer, but a clean board is easier to read.
        host.Board.isHinting = true;
        // Watched in steps shorter than a shimmer, so that every one that plays is seen playing.
        var shimmered = new bool[BoardRules.CellCount];
        // Runs a second past the longest wait for a shimmer; a cell once seen shimmering stays
        // marked.
        for (float t = 0; t < BlockItem.ShimmerMaxSeconds + 1f; t += 0.1f)
        {
            host.Host.Advance(0.1f);
            for (int i = 0; i < BoardRules.CellCount; i++)
                shimmered[i] |= host.Cell(i % 10, i / 10).shinningEffect is { IsPlaying: true };
        }
        for (int i = 1; i < BoardRules.CellCount; i++)
            Assert.True(shimmered[i], $"cell {i} never shimmered");
        Assert.False(shimmered[0], "the empty cell shimmered");

        host.Tap(5, 9);
        Assert.False(ShimmerPending(host.Cell(5, 9)));
        var effects = host.Board.effectRoot!;
        // The block in column 6 goes 0.1 s after the one in column 5 and within another 0.1 s, so
        // by 0.25 s both bursts exist; a second later they must have removed themselves.
        host.Host.Advance(0.25f);
        Assert.Equal(2, effects.childCount);
        Assert.True(((Blokari.Engine.Platform.SilentAudioDevice)host.World.Services.Audio).PlayingCount >= 1, "the removal sound plays");
        host.Host.Advance(1f);
        Assert.Equal(0, effects.childCount);
    }

    [Fact]
    public void Move_waits_run_one_at_a_time_once_no_block_moves()
    {
        using var host = new BoardHost();
        var order = new List<string>();
        // The flag is set by hand, so the board counts as moving for as long as the test wants.
        host.Cell(4, 4).isMoving = true;
        host.Board.CallAfterBlockMoved(() =>
        {
            order.Add("first");
            // A request made inside a callback waits for that wait to finish.
            host.Board.CallAfterBlockMoved(() => order.Add("nested"));
        });
        host.Board.CallAfterBlockMoved(() => order.Add("second"));
        host.Host.StepFrames(5);
        Assert.Empty(order);
        Assert.True(host.Board.IsWaitingForBlocks);

        host.Cell(4, 4).isMoving = false;
        host.Host.StepFrames(5);
        // "second" was already queued when "first" ran, so the nested request lines up behind it.
        Assert.Equal(new[] { "first", "second", "nested" }, order);
        Assert.False(host.Board.IsWaitingForBlocks);
    }
}
