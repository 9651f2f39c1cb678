using Blokari.Core;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Microsoft.Extensions.Configuration;
using Vexel;
using Vexel.UI;

namespace Blokari.Benchmarks;

/// <summary>
/// The game screen as a returning player sees it between taps, on the headless host: opened through the
/// game's start path with a fresh profile, the tutorial passed, and played idle long enough that the bubbles
/// float, the hint pulses and the blocks shimmer. One step is a whole frame: update and draw submission.
/// </summary>
public sealed class GameScreenWorkload : IDisposable
{
    private const int SettleFrames = 900;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "blokari-bench-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public GameScreenWorkload()
    {
        _host = new HeadlessHost(new EngineServices
        {
            Configuration = new ConfigurationBuilder().Build(),
            DataDirectory = _data,
            ResourceRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Log = { ToConsole = false },
        });
        _host.World.Screen.Set(1080, 1920);
        _host.World.Resources.DecodeOnWorker = false;
        GameScene.Load(_host.World);
        GameView? view = null;
        for (int i = 0; i < 60 && view is not { board.IsBuilt: true }; i++)
        {
            _host.Step();
            view = UIManager.Instance.FindUI(GameViewContext.GameViewType)?.GetComponent<GameView>();
        }
        if (view is null) throw new InvalidOperationException("The game screen did not open.");
        _host.StepFrames(2);
        if (view.board.GuideBlocks.Count > 0) view.board.OnBlockClick(view.board.GuideBlocks[0]);
        _host.StepFrames(SettleFrames);
        if (!GameData.HasFinishGuide || view.board.GetBlockGroup().Count == 0)
            throw new InvalidOperationException("The game screen is not in the middle of a level.");
    }

    public int DrawCalls => _host.LastFrame.Calls.Count;

    public void Frame() => _host.Step();

    public void Dispose()
    {
        _host.World.NotifyQuit();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
