using System.Collections;
using Blokari.Core;
using Blokari.Engine;
using Microsoft.Extensions.Configuration;
using AD_TYPE = Vexel.UI.AnimatedButton.AD_TYPE;

namespace Vexel.UI;

/// <summary>
/// Shows one common view or reward screen with sample texts over the game screen ("--template PATH"), so that a
/// screenshot of it can be taken and looked at (coins keep flying for the fly view). The launch loading screen is shown on its own, part-way through.
/// </summary>
public static class TemplateShowcase
{
    public const string Source = "Showcase";
    public const float SampleProgress = 0.6f;

    private static readonly string[] KnownPaths =
    [
        CommonDialogTemplate.Path, TipViewTemplate.Path, LoadingTipViewTemplate.Path,
        InputMaskViewTemplate.Path, InputDialogViewTemplate.Path, LoadingViewTemplate.Path,
        RedRewardViewTemplate.Path, GetRewardViewTemplate.Path, FlyViewTemplate.Path, SelectLanguageWindowTemplate.Path,
        TurntableViewTemplate.Path, SignInViewTemplate.Path, SettingViewTemplate.Path,
        RedMainViewTemplate.Path, RedrawInfoDialogTemplate.Path, CoinPayHistoryViewTemplate.Path,
        CoinPayDetailViewTemplate.Path, CodeViewTemplate.Path, CoinHistoryViewTemplate.Path, SelectRegionWindowTemplate.Path,
        RedPigViewTemplate.Path, LimitedRewardSample, ForcedUpdateSample,
    ];

    /// <summary>The forced-update dialog asking for version <see cref="SampleNeededVersion"/>.</summary>
    public const string ForcedUpdateSample = "CommonDialog/ForcedUpdate";
    public const string SampleNeededVersion = "1.2.0";

    /// <summary>The reward dialog of a player in the limited mode: one coin and the note that says why.</summary>
    public const string LimitedRewardSample = "GetRewardDialog/Limited";

    /// <summary>The wheel's sample spins to this slot and is held this far into its turn.</summary>
    public const int SampleSpinSlot = 2;
    public const float SampleSpinHeldAt = 2.0f;

    /// <summary>The payment region of the reward screens' samples.</summary>
    private static readonly Blokari.Protocol.PaymentInfo SampleRegion = new()
    {
        region = "US", countryName = "United States", currency = "USD", unit = "$", rate = 10000, bigCash = 1000000, payment = ["PayPal"],
    };

    /// <summary>The regions the region window's sample lists, the first one selected.</summary>
    private static readonly Blokari.Protocol.PaymentInfo[] SampleRegions =
    [
        SampleRegion,
        new() { region = "PH", countryName = "Philippines", currency = "PHP", unit = "₱", rate = 178.5, payment = ["GCash", "Maya"] },
        new() { region = "ID", countryName = "Indonesia", currency = "IDR", unit = "Rp", rate = 0.65, payment = ["DANA", "OVO"] },
        new() { region = "BR", countryName = "Brasil", currency = "BRL", unit = "R$", rate = 1800, payment = ["PIX"] },
    ];

    /// <summary>The credited amount the reward dialog shows.</summary>
    public const int SampleReward = 1500;

    /// <summary>What the piggy bank's sample holds to collect, and what it saved today.</summary>
    public const int SampleBank = 2500, SampleBankToday = 800;

    /// <summary>Seconds between the coin flights of the fly view's sample, so some coins are always in the air.</summary>
    public const float FlightEvery = 0.5f;

    public static IReadOnlyList<string> Paths => KnownPaths;

    private static bool _shown;

    static TemplateShowcase() => ProcessStatics.Register(static () => _shown = false);

    /// <summary>The sample view is on screen (from here the screenshot's frames count).</summary>
    public static bool IsShown => _shown;

    public static bool IsKnown(string? path) => path is not null && Array.IndexOf(KnownPaths, path) >= 0;

    /// <summary>
    /// The settings of a showcase run ("template" set): the language page's ad never fills, so that a first start keeps
    /// the device language and goes on to the game screen the sample shows over, instead of waiting on the language
    /// window. Other runs keep <paramref name="settings"/> as they are.
    /// </summary>
    public static IConfigurationRoot Over(IConfigurationRoot settings)
    {
        if (string.IsNullOrWhiteSpace(settings["template"])) return settings;
        return new ConfigurationBuilder()
            .AddConfiguration(settings)
            .AddInMemoryCollection(new Dictionary<string, string?> { ["Ads:MREC_Lang:FillRate"] = "0" })
            .Build();
    }

    /// <summary>The start path for <paramref name="path"/>; an unknown path is a settings error.</summary>
    public static Action<World> StartPath(string path)
    {
        if (!IsKnown(path)) throw new InvalidDataException($"template must be one of {string.Join(", ", KnownPaths)}, not {path}.");
        return world => Load(world, path);
    }

    private static void Load(World world, string path)
    {
        if (path == LoadingViewTemplate.Path)
        {
            world.Scenes.Register(path, _ => ShowLoadingScreen(world));
            world.Scenes.LoadScene(path);
            return;
        }
        Action<object?>? onEnter = null;
        onEnter = view =>
        {
            if (view is not GameView) return;
            Message.RemoveListener(UIMsgType.OnEnter, onEnter!);
            world.Routines.Start(null, ShowOnceLaunched(world, path));
        };
        Message.AddListener(UIMsgType.OnEnter, onEnter);
        Blokari.GameScene.Load(world);
    }

    /// <summary>A login that does not answer within this many seconds after the launch leaves the sample to show without it.</summary>
    public const float LoginWaitSeconds = 10f;

    // As in play, the sample shows once the launch is over and the client has logged in: the login's reply would
    // overwrite the sample's balance, and the withdrawal screens would ask the services about an account not made yet.
    private static IEnumerator ShowOnceLaunched(World world, string path)
    {
        yield return new WaitUntil(static () => GameMain.Common.Scripts.AppMgr.Launched);
        var client = Vexel.Net.BlockManager.inst;
        float deadline = world.Time.unscaledTime + LoginWaitSeconds;
        if (client.isWorking()) yield return new WaitUntil(() => client.isLogin || world.Time.unscaledTime >= deadline);
        Show(path);
    }

    private static void Show(string path)
    {
        // The sample counts as shown when its view has entered (its template may load on a later frame).
        Action<object?>? entered = null;
        entered = view =>
        {
            if (view is GameView) return;
            Message.RemoveListener(UIMsgType.OnEnter, entered!);
            _shown = true;
        };
        Message.AddListener(UIMsgType.OnEnter, entered);
        switch (path)
        {
            case CommonDialogTemplate.Path:
                NativeDialogContext.PushWithText("LB_EXIT_TITLE", "LB_EXIT_INFO", Source, leftAdType: AD_TYPE.激励视频,
                    txtLeftBtn: "BTN_DOUBLE", txtRightBtn: "BTN_CLAIM", leftAction: Nothing, rightAction: Nothing);
                break;
            case TipViewTemplate.Path:
                ContextManagerEx.PushTip(ViewAds.NoVideoTip, 60f);
                break;
            case LoadingTipViewTemplate.Path:
                LoadingTipContext.Push();
                break;
            case InputMaskViewTemplate.Path:
                InputMaskContext.Push();
                break;
            case RedRewardViewTemplate.Path:
                Vexel.Payment.PayRegionMgr.Instance.OnPaymentList(new[] { SampleRegion });
                ContextManager.PushContext(new RedRewardContext { coinFrom = Blokari.Protocol.COIN_FROM.过关红包, isNeedWatchAD = true });
                break;
            case GetRewardViewTemplate.Path:
                Vexel.Payment.PayRegionMgr.Instance.OnPaymentList(new[] { SampleRegion });
                GetRewardContext.Push(Blokari.Protocol.COIN_FROM.过关红包, SampleReward, null);
                break;
            case FlyViewTemplate.Path:
                // Over an empty screen, so only the flying pieces and the counter are drawn.
                UIManager.Instance.FindUI(GameViewContext.GameViewType)?.SetActive(false);
                Vexel.Payment.PayRegionMgr.Instance.OnPaymentList(new[] { SampleRegion });
                var listener = FlyListener.Instance!;
                listener.Initialize();
                Timer.Register(FlightEvery, () => listener.FlyToBarMoney(SampleReward, 0f), isLooped: true);
                break;
            case SelectLanguageWindowTemplate.Path:
                ContextManager.PushContext(new SelectLanguageContext());
                break;
            case TurntableViewTemplate.Path:
                Action<object?>? spin = null;
                spin = view =>
                {
                    if (view is not TurntableView wheel) return;
                    Message.RemoveListener(UIMsgType.OnEnter, spin!);
                    wheel.StartRotate(SampleSpinSlot, null);
                    // Held mid-turn (time stands still), so the lamps and the arrow are caught spinning.
                    Timer.Register(SampleSpinHeldAt, () => wheel.World.Time.timeScale = 0f);
                };
                Message.AddListener(UIMsgType.OnEnter, spin);
                ContextManager.PushContext(new TurnTableContext());
                break;
            case SignInViewTemplate.Path:
                ContextManager.PushContext(new SigninContext());
                break;
            case SettingViewTemplate.Path:
                ContextManager.PushContext(new SettingContext());
                break;
            case RedMainViewTemplate.Path:
            case RedrawInfoDialogTemplate.Path:
            case CoinPayHistoryViewTemplate.Path:
            case CoinPayDetailViewTemplate.Path:
            case CodeViewTemplate.Path:
            case CoinHistoryViewTemplate.Path:
                WithdrawShowcase.Show(path, SampleRegion);
                break;
            case SelectRegionWindowTemplate.Path:
                Vexel.Payment.PayRegionMgr.Instance.OnPaymentList(SampleRegions);
                Vexel.Payment.PayRegionMgr.Instance.ChangeRegion(SampleRegion.region!);
                SelectRegionContext.Push();
                break;
            case ForcedUpdateSample:
                Vexel.Config.ProductManager.Config.versionConfig = new Vexel.Config.NewVersionConfig { isForceUpdate = true, minVersion = SampleNeededVersion };
                GameMain.Common.Scripts.AppMgr.Instance!.CheckForceUpdate();
                break;
            case LimitedRewardSample:
                Vexel.Payment.PayRegionMgr.Instance.OnPaymentList(new[] { SampleRegion });
                Vexel.Net.BlockManager.inst.UserData.isInLimited = true;
                GetRewardContext.Push(Blokari.Protocol.COIN_FROM.过关红包, 1, null);
                break;
            case RedPigViewTemplate.Path:
                Vexel.Payment.PayRegionMgr.Instance.OnPaymentList(new[] { SampleRegion });
                Vexel.Net.BlockManager.inst.UserData.bank = SampleBank;
                Vexel.Net.BlockManager.inst.UserData.bankToday = SampleBankToday;
                RedPigContext.Push();
                break;
            default:
                InputDialogContext.Push("txt_email", "tip_invalid_email", null);
                break;
        }
    }

    private static void ShowLoadingScreen(World world)
    {
        world.Services.DefaultFont ??= world.Resources.Load<Blokari.Engine.Platform.Font>("Fonts/Default");
        var screen = LoadingViewTemplate.Register().Instantiate(world);
        var view = screen.GetComponent<LoadingView>()!;
        view.runLaunch = false;
        _shown = true;
        view.ShowProgress(SampleProgress);
    }

    private static void Nothing() { }
}
