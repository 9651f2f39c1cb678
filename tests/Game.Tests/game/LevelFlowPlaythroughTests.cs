/*
 * Plays the real game screen with a random bot until twenty levels have passed, once without and
 * once with the reward economy. Each turn of the loop taps a random cell of a random group if the
 * board is idle, then steps one frame, so level changes come from the running game and not from
 * the test. The finish events, the level label and the new board are then checked against the
 * level the run began with.
 */
using Blokari.Core;
using Blokari.Game.Tests.util;
using Vexel;
using Xunit.Abstractions;

namespace Blokari.Game.Tests.game;

[Collection(MainThreadCollection.Name)]
public sealed class LevelFlowPlaythroughTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bot_plays_twenty_levels_in_a_row_through_the_game_screen(bool economy)
    {
        int seed = Random.Shared.Next();
        output.WriteLine($"seed {seed}");
        var bot = new Random(seed);
        // The board's seed is drawn from the bot's generator, so the one logged seed fixes both.
        using var host = new LevelFlowHost(seed: bot.Next(), economy: economy, before: () =>
        {
            // No ad manager: the interstitial fails and the level's packet is paid at once.
            Message.AddListener(MsgType.ON_TRIGGER_RED, p => ((MsgTriggerRed)p!).OnRewardFinish?.Invoke(true));
        });
        int firstLevel = GameData.NextLevel;
        // The limit is in game time for the whole run: 2400 seconds, an average of 120 per level.
        float limit = host.Now + 20 * 120f;

        while (GameData.NextLevel < firstLevel + 20)
        {
            Assert.True(host.Now < limit, $"stuck at level {GameData.NextLevel}: ending {host.Board.IsLevelEnding}, waiting {host.Board.IsWaitingForBlocks}, moving {host.Board.AnyBlockMoving()}, masked {host.Masked}, cup {host.Board.cupItem is not null}, groups {host.Board.GetBlockGroup().Count}, combo {host.Board.comboAnimFinish}");
            var board = host.Board;
            if (!board.IsLevelEnding && !board.IsWaitingForBlocks && !board.AnyBlockMoving() && !host.Masked)
            {
                var groups = board.GetBlockGroup();
                if (groups.Count > 0)
                {
                    var group = groups[bot.Next(groups.Count)];
                    int cell = group[bot.Next(group.Length)];
                    // Cell indices run row by row, ten to a row: 37 is x 7, y 3.
                    host.Tap(cell % 10, cell / 10);
                }
            }
            host.Host.Step();
        }
        // The stored level advances before the new blocks have come to rest, so the board must
        // settle before its groups are read.
        host.StepUntil(() => !host.Board.AnyBlockMoving() && !host.Board.IsWaitingForBlocks, 5f, "the last board");

        int finished = host.Events.Count(e => e.Name == "Level_Finish");
        Assert.Equal(20, finished);
        for (int i = 0; i < 20; i++)
            Assert.Contains(("Level_Finish", (firstLevel + i).ToString()), host.Events);
        Assert.NotEqual(0, host.Board.GetBlockGroup().Count);
        Assert.False(host.Masked);
        Assert.Equal($"Level {firstLevel + 20}", host.View.CurrentLevelText.label!.text);
    }
}
