/*
 * Checks that level and tutorial progress made in one headless session is found again by a second.
 * Both sessions use the same data directory, and the process-wide statics are reset between them,
 * so the second has to read its progress from disk. The first must end with NotifyQuit before the
 * second is started.
 */
using Blokari.Core;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.util;
using Microsoft.Extensions.Configuration;
using Vexel;
using Vexel.UI;

namespace Blokari.Game.Tests.game;

/// <summary>The plain start path: the game screen opens, and level and tutorial survive closing the window.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class LevelFlowRestartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so the directory is unique to a test while its two
    /// sessions share it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "blokari-restart-" + Guid.NewGuid().ToString("N"));

    private HeadlessHost Start()
    {
        // Without the reset, values left in memory by the first session could satisfy the checks
        // of the second.
        ProcessStatics.ResetForTests();
        var host = new HeadlessHost(new EngineServices
        {
            Configuration = new ConfigurationBuilder().Build(),
            DataDirectory = _data,
            ResourceRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Log = { ToConsole = false },
        });
        host.World.Screen.Set(1080, 1920);
        host.World.Resources.DecodeOnWorker = false;
        GameScreenStart.Load(host.World);
        // The pattern also fails on a null view, so the loop covers both the missing screen and
        // the unbuilt board.
        for (int i = 0; i < 20 && View() is not { board.IsBuilt: true }; i++) host.Step();
        Assert.NotNull(View());
        host.StepFrames(2);
        return host;
    }

    private static GameView? View() => UIManager.Instance.FindUI(GameViewContext.GameViewType)?.GetComponent<GameView>();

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
        // Two passes called directly take the stored level from 1 to 3 without playing a board.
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

    public void Dispose()
    {
        ProcessStatics.ResetForTests();
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
