using Blokari.Core;
using GameMain.Common.Scripts;
using Vexel;
using Vexel.Ads;
using Vexel.Config;
using Vexel.Net;
using Vexel.UI;

namespace Blokari.Benchmarks;

/// <summary>
/// The game screen as a returning player sees it between taps, on the headless host with the economy on: the
/// game's own launch with a fresh profile and its embedded services, the language chosen, the tutorial passed,
/// the newcomer red packet's video watched and its coins flown onto the balance, then played idle long enough
/// that the bubbles float, the hint pulses and the blocks shimmer.
/// </summary>
public sealed class GameScreenWorkload : IDisposable
{
    private const float LaunchBudgetSeconds = 180f;
    private const float StepBudgetSeconds = 60f;
    // Past every cell's first shimmer (which makes its effect once), so the frames measured are the steady ones.
    private const int SettleFrames = 1800;

    // The videos kept short.
    private static readonly Dictionary<string, string?> Settings = new()
    {
        ["Ads:Seed"] = "7",
        ["Ads:Reward:DurationSeconds"] = "2",
        ["Ads:Reward:CloseAfterSeconds"] = "2",
    };

    private readonly GameBenchHost _game = new(Settings);

    public GameScreenWorkload()
    {
        GameScene.Load(_game.World);
        var view = Launch(_game, LaunchBudgetSeconds);
        PlayNewcomerPacket(view);
        for (int i = 0; i < SettleFrames; i++) Frame();
        if (OpenDialog() is { } dialog) throw new InvalidOperationException($"The game screen is not idle: {dialog} is open.");
        if (!GameData.HasFinishGuide || view.board.GetBlockGroup().Count == 0)
            throw new InvalidOperationException("The game screen is not in the middle of a level.");
    }

    public int DrawCalls => _game.Host.LastFrame.Calls.Count;

    /// <summary>One frame of the game and the same span of the native side's clock.</summary>
    public void Frame() => _game.Frame();

    /// <summary>
    /// Of the next <paramref name="frames"/> frames: how many allocate anything on this thread, and the wall time of
    /// the slowest (wall time, since a save that waits on the disk spends no CPU time).
    /// </summary>
    public (int Allocating, double SlowestMicros) MeasureFrames(int frames)
    {
        var measured = _game.MeasureFrames(frames);
        return (measured.Allocating, measured.SlowestMicros);
    }

    /// <summary>
    /// The launch to its own completion (the application manager's init), choosing the first listed language if
    /// the window asks; then the game screen's board and a working reward economy. Fails naming what is still waited for.
    /// </summary>
    internal static GameView Launch(GameBenchHost game, float budgetSeconds)
    {
        var app = AppMgr.Instance!;
        Until(game, () =>
        {
            if (GameBenchHost.Open<SelectLanguageWindow>(SelectLanguageContext.viewType) is { btnOk: { } ok }) game.Host.Tap(ok.transform);
            return app.hasInit;
        }, budgetSeconds, () => "the launch (" + LaunchStage(app) + ")");
        GameView? view = null;
        Until(game, () => (view = GameBenchHost.Open<GameView>(GameViewContext.GameViewType)) is { board.IsBuilt: true }
                    && game.World.Scenes.FindObjectOfType<LoadingView>() is null, StepBudgetSeconds, () => "the game screen's board, the loading screen gone");
        Until(game, SpriteManager.IsRedPacketWorking, StepBudgetSeconds, () => "the reward economy (" + EconomyState() + ")");
        return view!;
    }

    /// <summary>The tutorial's first tap, then the newcomer red packet it brings: video watched, coins claimed and flown.</summary>
    private void PlayNewcomerPacket(GameView view)
    {
        var board = view.board;
        Until(() => board.GuideBlocks.Count > 0, "the tutorial");
        _game.Host.Tap(board.GuideBlocks[0].transform);
        RedRewardView? packet = null;
        Until(() => (packet = GameBenchHost.Open<RedRewardView>(UITypeDefine.RedRewardDialog)) is not null, "the newcomer red packet");
        Until(() => AdManager.Instance.isVideoReady(), "a loaded video");
        _game.Host.Tap(packet!.btnClaim!.transform);
        AdCardView? card = null;
        Until(() => (card = AdOnScreen()) is not null, "the video");
        Until(() => card!.closeButton!.gameObject.activeInHierarchy && card.Elapsed > card.Ad!.Seconds + 0.2f, "the end of the video");
        _game.Host.Tap(card!.closeButton!.transform);
        GetRewardView? reward = null;
        Until(() => (reward = GameBenchHost.Open<GetRewardView>(UITypeDefine.GetRewardDialog)) is { objClaim.activeSelf: true }, "the reward dialog's claim button");
        _game.Host.Tap(reward!.btnClaim!.transform);
        Until(() => !SpriteManager.Instance!.IsWaitCoinMsg && OpenDialog() is null && SpriteManager.Balance > 0, "the coins' flight onto the balance");
    }

    private void Until(Func<bool> done, string what) => Until(_game, done, StepBudgetSeconds, () => what);

    private static void Until(GameBenchHost game, Func<bool> done, float seconds, Func<string> what)
        => game.Until(done, seconds, () => "The game screen did not open: " + what());

    /// <summary>Which of the reward economy's conditions hold.</summary>
    private static string EconomyState()
    {
        var client = BlockManager.inst;
        return $"client working {client.isWorking()}, logged in {client.isLogin}, cash shown {GameData.IsShowCoin}, "
               + $"regions {Vexel.Payment.PayRegionMgr.Instance.HasInited()}, red packets enabled {ProductManager.Config.EnableRed}";
    }

    /// <summary>The load flags still unset, or where the launch is before it has any.</summary>
    private static string LaunchStage(AppMgr app)
    {
        if (app.m_LoadedFlag.Count == 0) return "before its load flags";
        var waiting = app.m_LoadedFlag.Where(f => !f.Value).Select(f => f.Key).ToArray();
        if (waiting.Length > 0) return "waiting for " + string.Join(", ", waiting);
        return GameBenchHost.Open<SelectLanguageWindow>(SelectLanguageContext.viewType) is not null ? "the language window" : "every flag set, the last steps";
    }

    private AdCardView? AdOnScreen()
        => _game.World.Scenes.FindObjectOfType<AdCardView>() is { gameObject.activeInHierarchy: true } card ? card : null;

    /// <summary>The name of a reward dialog over the game screen, if one is open.</summary>
    private static string? OpenDialog()
    {
        if (GameBenchHost.Open<RedRewardView>(UITypeDefine.RedRewardDialog) is not null) return "the red-packet dialog";
        if (GameBenchHost.Open<GetRewardView>(UITypeDefine.GetRewardDialog) is not null) return "the reward dialog";
        return null;
    }

    public void Dispose() => _game.Dispose();
}
