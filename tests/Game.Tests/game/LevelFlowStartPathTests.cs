/*
 * Runs the game without a window from its launch to the game screen and checks an unwritable save
 * location, progress kept over a restart, and a level played to its end. Each test gets a running
 * host from Start, acts on the board of the view that View finds, and then steps or advances the
 * host so that the effects take place. Runs within one test meet through the same data directory,
 * and Dispose resets the process-wide state and removes that directory.
 */
using Blokari.Core;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Microsoft.Extensions.Configuration;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.game;

/// <summary>The start path: the game screen opens, and level and tutorial survive closing the window.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class LevelFlowStartPathTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so tests do not see each other's saves, while
    /// two Start calls in one test do.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "blokari-restart-" + Guid.NewGuid().ToString("N"));

    private readonly List<string> _errors = new();

    /// <summary>The game as the program starts it, without the economy and without the language window, up to its game screen.</summary>
    private HeadlessHost Start(string? dataDirectory = null)
    {
        var kit = new app.LaunchKit(new Dictionary<string, string?> { ["Backend:Url"] = "off", ["Ads:MREC_Lang:FillRate"] = "0" }, dataDirectory ?? _data);
        kit.Host.World.Services.Log.Written += (level, line) =>
        {
            if (level is LogLevel.Error or LogLevel.Exception) lock (_errors) _errors.Add(line);
        };
        kit.Until(() => View() is { board.IsBuilt: true }, 30f, "the game screen");
        kit.Host.StepFrames(2);
        return kit.Host;
    }

    /// <summary>
    /// Null until the view exists. Looking it up on each call gives the second run's view after a
    /// restart.
    /// </summary>
    private static GameView? View() => UIManager.Instance.FindUI(GameViewContext.GameViewType)?.GetComponent<GameView>();

    [Fact]
    public void A_data_directory_that_cannot_be_written_is_told_once_in_the_players_language_and_the_game_plays_on()
    {
        Directory.CreateDirectory(_data);
        var blocker = Path.Combine(_data, "not-a-folder");
        // A plain file stands where a parent directory is needed, so creating the folder fails
        // whatever rights the test runs with.
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "Blokari");
        var host = Start(folder);

        var tip = Assert.IsType<NativeDialogContext>(ContextManager.Instance.PeekOrNull());
        Assert.Equal(SaveProblemNotice.Source, tip.source);
        Assert.Equal(LangProxy.getText(SaveProblemNotice.TextKey, "PATH", folder), tip.content);
        // A key without a text comes back as itself, so the comparison above could pass
        // untranslated; this rules that out.
        Assert.NotEqual(SaveProblemNotice.TextKey, LangProxy.getText(SaveProblemNotice.TextKey));
        Assert.Contains(folder, tip.content);

        // It stays until read: well past the old tip's few seconds it is still there.
        host.Advance(10f);
        Assert.Same(tip, ContextManager.Instance.PeekOrNull());
        var guide = View()!.board.GuideBlocks[0];
        View()!.board.OnBlockClick(guide);
        host.Advance(1f);
        host.World.NotifyQuit(); // saves again: still no second notice, and nothing was written anywhere
        Assert.Same(tip, ContextManager.Instance.PeekOrNull());
        Assert.Equal(["not-a-folder"], Directory.GetFileSystemEntries(_data).Select(Path.GetFileName));
    }

    [Fact]
    public void Level_and_tutorial_survive_a_restart()
    {
        var first = Start();
        Assert.False(GameData.HasFinishGuide);
        Assert.Equal(3, View()!.board.GuideBlocks.Count);
        Assert.Equal("Level 1", View()!.CurrentLevelText.label!.text);
        var guide = View()!.board.GuideBlocks[0];
        View()!.board.OnBlockClick(guide);
        first.Advance(1f);
        // Two passes take the next level from 1 to 3, the number the second run must show.
        View()!.OnLevelPass();
        View()!.OnLevelPass();
        first.Step();
        first.World.NotifyQuit();

        var second = Start();
        Assert.True(GameData.HasFinishGuide);
        Assert.Equal(3, GameData.NextLevel);
        Assert.Empty(View()!.board.GuideBlocks);
        Assert.Equal("Level 3", View()!.CurrentLevelText.label!.text);
        second.World.NotifyQuit();
    }

    [Fact]
    public void Through_the_start_path_a_cleared_board_leads_to_the_next_level_without_errors()
    {
        var host = Start();
        var board = View()!.board;
        board.OnBlockClick(board.GuideBlocks[0]);
        // The fixed seed repeats the same picks on each run.
        var bot = new Random(7);
        for (int frame = 0; GameData.NextLevel == 1; frame++)
        {
            // Counts steps, not clicks: 7200 of them bound the loop if the board gets stuck.
            Assert.True(frame < 60 * 120, "the first level did not end");
            // Clicks only while the board is at rest and no input mask is on top; other frames
            // just step.
            if (!board.IsLevelEnding && !board.IsWaitingForBlocks && !board.AnyBlockMoving()
                && !ContextManager.Instance.IsContentUI<InputMaskContext>() && board.GetBlockGroup() is { Count: > 0 } groups)
            {
                // A group holds cell indexes with ten to a row: 37 becomes GetPuzzleItem(7, 3).
                var group = groups[bot.Next(groups.Count)];
                board.OnBlockClick(board.GetPuzzleItem(group[0] % 10, group[0] / 10)!);
            }
            host.Step();
        }
        // The loop ends as soon as the number changes; the next board needs this time to appear.
        host.Advance(2f);
        Assert.Equal("Level 2", View()!.CurrentLevelText.label!.text);
        Assert.NotEqual(0, board.GetBlockGroup().Count);
        lock (_errors) Assert.Empty(_errors);
        host.World.NotifyQuit();
    }

    public void Dispose()
    {
        ProcessStatics.ResetForTests();
        // A directory that was never created is fine; other failures to delete still surface.
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
