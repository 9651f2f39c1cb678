using Blokari.Core;
using Blokari.Engine;
using Blokari.Engine.Hosting.Headless;
using Blokari.Engine.Resources;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Prefs;
using Vexel.UI;

namespace Blokari.Game.Tests.game;

/// <summary>An empty view that stands in for screens another area builds (the input mask, the big-cash screen).</summary>
public sealed class StandInView : BaseView
{
    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        SetActive(true);
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        SetActive(false);
    }
}

/// <summary>
/// The game screen on a headless host: stored data and language tables initialised, "View/GameView" pushed
/// through the context stack, analytics events and red-packet triggers recorded.
/// </summary>
internal sealed class LevelFlowHost : IDisposable
{
    public const float Frame = HeadlessHost.DefaultFrameSeconds;

    private static readonly Template StandIn = Templates.Register("Tests/Game/StandInView", world =>
    {
        var go = new GameObject(world, "StandIn");
        go.AddComponent<StandInView>();
        return go;
    });

    private readonly MainThread _main;
    private readonly Action<object?> _onTrigger;

    /// <param name="before">Runs once stored data exists and before the screen is made (set hooks and records here).</param>
    public LevelFlowHost(bool guideFinished = true, int seed = 1, bool economy = false, Action? before = null)
    {
        _main = new MainThread();
        MainThread.ConfigureAes();
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        GameData.Init();
        if (guideFinished) GameData.HasFinishGuide = true;
        World.Screen.Set(1080, 1920);
        new GameObject(World, UIManager.RootName);
        World.Resources.DecodeOnWorker = false;
        LangProxy.Init(null);
        Host.StepFrames(2);
        Assert.True(LangProxy.HasFinishedLoading, "the language tables did not load");

        // Screens of other areas that the flow pushes, where nothing has registered them yet.
        foreach (var type in new[] { InputMaskContext.InputMaskView, BigCashContext.BigCashView })
            if (!Templates.IsRegistered(type.Path)) UIManager.Instance.assetsDict[type.Path] = StandIn;

        AnalyticsRecorder.Start();
        if (economy) EconomyOn();
        _onTrigger = payload => Triggers.Add(((MsgTriggerRed)payload!).coinFrom);
        Message.AddListener(MsgType.ON_TRIGGER_RED, _onTrigger);
        before?.Invoke();

        ContextManager.PushContext(new GameViewContext());
        for (int i = 0; i < 10 && (View is null || !View.board.IsBuilt); i++) Host.Step();
        Assert.NotNull(View);
        Board.random = new Random(seed);
        Host.StepFrames(2);
    }

    public HeadlessHost Host => _main.Host;
    public MainThread Main => _main;
    public World World => Host.World;
    public float Now => World.Time.time;

    /// <summary>Analytics events as (name, "level" parameter).</summary>
    /// <summary>The analytics events reported so far, each with its level (empty for events without one).</summary>
    public List<(string Name, string Level)> Events => AnalyticsRecorder.Events();

    /// <summary>
    /// The state the reward economy runs in: the backend client started and logged in, coins shown, a payment region,
    /// red packets enabled. The red-packet controller and the ad manager are not started: no reward dialog opens and
    /// every interstitial fails, so a level's red packet follows at once.
    /// </summary>
    private static void EconomyOn()
    {
        var client = Vexel.Net.BlockManager.inst;
        client.isInited = client.isEnable = client.isLogin = true;
        GameData.IsShowCoin = true;
        Vexel.Config.ProductManager.Config.EnableRed = true;
        Vexel.Payment.PayRegionMgr.Instance.OnPaymentList(new[] { new PaymentInfo { region = "US", currency = "USD", unit = "$", rate = 10000 } });
        Assert.True(SpriteManager.IsRedPacketWorking());
    }

    /// <summary>Reward sources of the red-packet triggers sent.</summary>
    public List<COIN_FROM> Triggers { get; } = new();

    public GameView View => UIManager.Instance.FindUI(GameViewContext.GameViewType)?.GetComponent<GameView>()!;
    public GameController Board => View.board;

    public BlockItem Cell(int x, int y) => Board.GetPuzzleItem(x, y)!;

    public bool Masked => ContextManager.Instance.IsContentUI<InputMaskContext>();

    /// <summary>Dresses the board with the given colours (−1 empty), keeping the level's pictures.</summary>
    public void SetBoard(int[] colors)
    {
        for (int i = 0; i < colors.Length; i++) Board.gamePanelInfos[i].spriteIndex = colors[i];
        Board.RefreshPanel(false);
        Host.Step();
    }

    public static int[] Filled(int color)
    {
        var c = new int[BoardRules.CellCount];
        Array.Fill(c, color);
        return c;
    }

    public void Tap(int x, int y) => Board.OnBlockClick(Cell(x, y));

    /// <summary>Steps until the condition holds; fails after <paramref name="limitSeconds"/> of game time.</summary>
    public float StepUntil(Func<bool> done, float limitSeconds = 10f, string what = "the awaited state")
    {
        float start = Now;
        while (!done())
        {
            Assert.True(Now - start < limitSeconds, $"{what} did not come within {limitSeconds} s");
            Host.Step();
        }
        return Now - start;
    }

    public void Dispose()
    {
        Message.RemoveListener(MsgType.ON_TRIGGER_RED, _onTrigger);
        _main.Dispose();
    }
}
