/*
 * Plays twenty boards with random taps and compares the real board after each tap with the result
 * that GameControllerTests.Predict works out from the rules alone. A board ends when no group is
 * left; then Next slides in a new one, whose start, end position and full set of blocks are
 * checked.
 */
using Blokari.Core;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Xunit.Abstractions;

namespace Blokari.Game.Tests.game;

[Collection(MainThreadCollection.Name)]
public sealed class BoardPlaythroughTests(ITestOutputHelper output)
{
    [Fact]
    public void A_bot_clears_twenty_boards_in_a_row_on_random_seeds()
    {
        // The seed differs per run and is printed, because both the board's seed and the bot's
        // choices derive from it: the same seed replays a failed run.
        int seed = Random.Shared.Next();
        output.WriteLine($"seed {seed}");
        var bot = new Random(seed);
        using var host = new BoardHost(seed: bot.Next(), beforeBoard: AnalyticsRecorder.Start);

        for (int board = 0; board < 20; board++)
        {
            int taps = 0;
            while (true)
            {
                var groups = host.Board.GetBlockGroup();
                if (groups.Count == 0) break;
                var group = groups[bot.Next(groups.Count)];
                int cell = group[bot.Next(group.Length)];
                // The colours are taken before the tap, as the prediction needs the board the tap
                // acts on.
                var before = host.Colors();
                var expected = GameControllerTests.Predict(before, cell);
                host.Board.OnBlockClick(host.Cell(cell % 10, cell / 10));
                host.Settle();
                var actual = host.Colors();
                Assert.True(expected.SequenceEqual(actual),
                    $"board {board}, tap {taps} on cell {cell}: the board differs from the rules\n{Show(before)}\n{Show(expected)}\n{Show(actual)}");
                // Each tap removes at least two of the 100 cells, so a board ends within 50 taps;
                // 100 is a loose guard against an endless loop.
                Assert.True(++taps <= 100, $"board {board} never ended");
            }
            Assert.False(BoardRules.HasGroup(host.Board.SnapshotColors()));
            Assert.False(host.Board.AnyBlockMoving());
            for (int y = 0; y < BoardRules.Size; y++)
                for (int x = 0; x < BoardRules.Size; x++)
                    Assert.Equal(!host.Cell(x, y).IsEmpty, host.Cell(x, y).IsPictureShown);

            var home = host.Board.boardRoot.anchoredPosition;
            host.Board.Next();
            Assert.True(host.Board.boardRoot.anchoredPosition.X < home.X - 1000f, "a new board starts a screen width to the left");
            host.Host.Advance(GameController.SlideInSeconds + 0.1f);
            Assert.Equal(home, host.Board.boardRoot.anchoredPosition);
            Assert.DoesNotContain(BoardRules.Empty, host.Colors());
        }
        // One start comes from creating the host's first board and one from each of the twenty
        // Next calls.
        Assert.Equal(21, AnalyticsRecorder.Events().Count(e => e.Name == "Level_Start"));
        Assert.False(host.Main.Lines.Any(l => l.Level is LogLevel.Error or LogLevel.Exception), string.Join("\n", host.Main.Lines));
    }

    private static string Show(int[] colors) =>
        string.Join("\n", Enumerable.Range(0, BoardRules.Size).Select(y =>
            string.Concat(Enumerable.Range(0, BoardRules.Size).Select(x => colors[BoardRules.CellIndex(x, y)] < 0 ? '.' : (char)('0' + colors[BoardRules.CellIndex(x, y)])))));
}
