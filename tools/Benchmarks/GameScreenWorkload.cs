using System.Diagnostics;
using Blokari.Core;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Platform;
using Blokari.NativeDesktop;
using GameMain.Common.Scripts;
using Microsoft.Extensions.Configuration;
using Vexel;
using Vexel.Ads;
using Vexel.Device;
using Vexel.UI;

namespace Blokari.Benchmarks;

/// <summary>
/// The game screen as a returning player sees it between taps, on the headless host with the economy on: the
/// game's own launch with a fresh profile and its embedded services, the language chosen, the tutorial passed,
/// the newcomer red packet's video watched and its coins flown onto the balance, then played idle long enough
/// that the bubbles float, the hint pulses and the blocks shimmer. The native side runs on a clock stepped with
/// the frames. One step is a whole frame: update and draw submission.
/// </summary>
public sealed class GameScreenWorkload : IDisposable
{
    private const float FrameSeconds = HeadlessHost.DefaultFrameSeconds;
    private const float LaunchBudgetSeconds = 180f;
    private const float StepBudgetSeconds = 60f;
    // Past every cell's first shimmer (which makes its effect once), so the frames measured are the steady ones.
    private const int SettleFrames = 1800;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "blokari-bench-" + Guid.NewGuid().ToString("N"));
    private readonly SteppedNativeClock _clock = new();
    private readonly TimeSpan _frameSpan = TimeSpan.FromSeconds(FrameSeconds);
    private readonly HeadlessHost _host;
    private string? _lastWarning;

    public GameScreenWorkload()
    {
        var services = new EngineServices
        {
            // The settings shipped beside the program, as the game reads them; the videos kept short.
            Configuration = new ConfigurationBuilder()
                .AddJsonFile(Path.Combine(AppContext.BaseDirectory, Blokari.Program.SettingsFile))
                .AddInMemoryCollection(new Dictionary<string, string?>
                {
                    ["Ads:Seed"] = "7",
                    ["Ads:Reward:DurationSeconds"] = "2",
                    ["Ads:Reward:CloseAfterSeconds"] = "2",
                })
                .Build(),
            DataDirectory = _data,
            ResourceRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Log = { ToConsole = false },
            Language = SystemLanguage.English,
        };
        services.Log.Written += (level, line) =>
        {
            if (level >= LogLevel.Warning) _lastWarning = line;
        };
        _host = new HeadlessHost(services);
        _host.World.Screen.Set(1080, 1920);
        _host.World.Resources.DecodeOnWorker = false;
        NativeBridge.Install(NativeBridge.Create(_host.World, _clock));
        GameScene.Load(_host.World);

        var view = Launch();
        PlayNewcomerPacket(view);
        for (int i = 0; i < SettleFrames; i++) Frame();
        if (OpenDialog() is { } dialog) throw new InvalidOperationException($"The game screen is not idle: {dialog} is open.");
        if (!GameData.HasFinishGuide || view.board.GetBlockGroup().Count == 0)
            throw new InvalidOperationException("The game screen is not in the middle of a level.");
    }

    public int DrawCalls => _host.LastFrame.Calls.Count;

    /// <summary>One frame of the game and the same span of the native side's clock.</summary>
    public void Frame()
    {
        _host.Step(FrameSeconds);
        _clock.Advance(_frameSpan);
    }

    /// <summary>
    /// Of the next <paramref name="frames"/> frames: how many allocate anything on this thread, and the wall time of
    /// the slowest (wall time, since a save that waits on the disk spends no CPU time).
    /// </summary>
    public (int Allocating, double SlowestMicros) MeasureFrames(int frames)
    {
        int allocating = 0;
        long slowest = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            Frame();
            slowest = Math.Max(slowest, Stopwatch.GetTimestamp() - started);
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
        }
        return (allocating, slowest * 1e6 / Stopwatch.Frequency);
    }

    /// <summary>
    /// The launch to its own completion (the application manager's init), choosing the first listed language if
    /// the window asks; then the game screen's board. Fails naming the load flags still waited for.
    /// </summary>
    private GameView Launch()
    {
        var app = AppMgr.Instance!;
        Until(() =>
        {
            if (Open<SelectLanguageWindow>(SelectLanguageContext.viewType) is { btnOk: { } ok }) _host.Tap(ok.transform);
            return app.hasInit;
        }, LaunchBudgetSeconds, () => "the launch (" + LaunchStage(app) + ")");
        GameView? view = null;
        Until(() => (view = Open<GameView>(GameViewContext.GameViewType)) is { board.IsBuilt: true }
                    && _host.World.Scenes.FindObjectOfType<LoadingView>() is null, StepBudgetSeconds, () => "the game screen's board, the loading screen gone");
        Until(SpriteManager.IsRedPacketWorking, StepBudgetSeconds, () => "the reward economy (login and strategy)");
        return view!;
    }

    /// <summary>The tutorial's first tap, then the newcomer red packet it brings: video watched, coins claimed and flown.</summary>
    private void PlayNewcomerPacket(GameView view)
    {
        var board = view.board;
        Until(() => board.GuideBlocks.Count > 0, StepBudgetSeconds, () => "the tutorial");
        _host.Tap(board.GuideBlocks[0].transform);
        RedRewardView? packet = null;
        Until(() => (packet = Open<RedRewardView>(UITypeDefine.RedRewardDialog)) is not null, StepBudgetSeconds, () => "the newcomer red packet");
        Until(() => AdManager.Instance.isVideoReady(), StepBudgetSeconds, () => "a loaded video");
        _host.Tap(packet!.btnClaim!.transform);
        AdCardView? card = null;
        Until(() => (card = AdOnScreen()) is not null, StepBudgetSeconds, () => "the video");
        Until(() => card!.closeButton!.gameObject.activeInHierarchy && card.Elapsed > card.Ad!.Seconds + 0.2f, StepBudgetSeconds, () => "the end of the video");
        _host.Tap(card!.closeButton!.transform);
        GetRewardView? reward = null;
        Until(() => (reward = Open<GetRewardView>(UITypeDefine.GetRewardDialog)) is { objClaim.activeSelf: true }, StepBudgetSeconds, () => "the reward dialog's claim button");
        _host.Tap(reward!.btnClaim!.transform);
        Until(() => !SpriteManager.Instance!.IsWaitCoinMsg && OpenDialog() is null && SpriteManager.Balance > 0, StepBudgetSeconds, () => "the coins' flight onto the balance");
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/>, failing after <paramref name="seconds"/> of game time. Each frame
    /// leaves the services a millisecond of real time: their replies come over real sockets, which no stepped clock drives.
    /// </summary>
    private void Until(Func<bool> done, float seconds, Func<string> what)
    {
        for (float t = 0; !done(); t += FrameSeconds)
        {
            if (t >= seconds)
                throw new InvalidOperationException($"The game screen did not open: {what()} did not complete within {seconds} s of game time"
                    + (_lastWarning is { } warning ? "; last warning: " + warning : "."));
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>The load flags still unset, or where the launch is before it has any.</summary>
    private static string LaunchStage(AppMgr app)
    {
        if (app.m_LoadedFlag.Count == 0) return "before its load flags";
        var waiting = app.m_LoadedFlag.Where(f => !f.Value).Select(f => f.Key).ToArray();
        if (waiting.Length > 0) return "waiting for " + string.Join(", ", waiting);
        return Open<SelectLanguageWindow>(SelectLanguageContext.viewType) is not null ? "the language window" : "every flag set, the last steps";
    }

    private static T? Open<T>(UIType type) where T : Behaviour
        => UIManager.Instance.FindUI(type)?.GetComponent<T>() is { gameObject.activeSelf: true } view ? view : null;

    private AdCardView? AdOnScreen()
        => _host.World.Scenes.FindObjectOfType<AdCardView>() is { gameObject.activeInHierarchy: true } card ? card : null;

    /// <summary>The name of a reward dialog over the game screen, if one is open.</summary>
    private static string? OpenDialog()
    {
        if (Open<RedRewardView>(UITypeDefine.RedRewardDialog) is not null) return "the red-packet dialog";
        if (Open<GetRewardView>(UITypeDefine.GetRewardDialog) is not null) return "the reward dialog";
        return null;
    }

    public void Dispose()
    {
        _host.World.NotifyQuit();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
