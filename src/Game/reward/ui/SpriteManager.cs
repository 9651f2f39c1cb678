using System.Globalization;
using Blokari.Core;
using Blokari.Protocol;
using Vexel.Ads;
using Vexel.Analytics;
using Vexel.Config;
using Vexel.Net;
using Vexel.Payment;
using UtilTool.Runtime;
using Vexel.UI;

namespace Vexel;

/// <summary>
/// The red-packet controller: every reward passes through it. It asks the services to credit a claim and waits for their reply (with a time-out that outlasts the
/// transport's retries), shows the credited amount, counts the packet and flies the coins to the balance.
/// Whatever happens to a claim — credited, failed, timed out, given up — its caller's completion runs once,
/// so the level flow never stalls behind a reward.
/// </summary>
public sealed partial class SpriteManager : MonoSingleton<SpriteManager>
{
    public const string LoadingText = LoadingTipContext.DefaultText;
    public const string CoinFailedSource = "PERFORM_COIN_FAILED";
    public const string TimeoutEvent = "QueryCoinTimeout";

    /// <summary>A credit request made here is awaited, from the request until its coins have flown.</summary>
    public bool IsWaitCoinMsg;

    /// <summary>Whether the last claim that ended was credited (false when its request failed or was given up).</summary>
    public bool lastClaimCredited;

    public Action? onRewardFinish;
    public COIN_FROM coinFrom;
    public Timer? timer;
    public bool showRewardUI = true;

    /// <summary>A reward dialog (this controller's or the red-packet dialog) is open; new triggers are dropped.</summary>
    public bool isShowingReward;

    /// <summary>The credit request awaited or, after a time-out, offered for retry: resent exactly as it went out.</summary>
    private SentRequest? _request;
    private bool _timedOut;
    private Action<object?>? _onTriggerRed;


    /// <summary>The price record of the last ad that paid for a claim here; reported with the coin event.</summary>
    public AdPriceInfo? lastPriceInfo;
    private Action<object?>? _onPerformCoin;

    /// <summary>The balance in coins, as the services last reported it.</summary>
    public static int Balance => BlockManager.inst.UserData.totalCoin;

    /// <summary>
    /// Whether the reward economy is active: the backend client works and has logged in, coins are shown,
    /// a payment region is known and the product configuration enables red packets.
    /// </summary>
    public static bool IsRedPacketWorking()
    {
        var client = BlockManager.inst;
        return client.isWorking() && client.isLogin && GameData.IsShowCoin && PayRegionMgr.Instance.HasInited()
               && ProductManager.Config.EnableRed;
    }

    /// <summary>The longest the loading tip of a credit shows: past it the player may retry or give up.</summary>
    public const float MaxTipSeconds = 10f;

    /// <summary>
    /// The reply wait: the configured time-out, at most <see cref="MaxTipSeconds"/>. The transport may go on trying
    /// past it; a reply that still comes is taken as the answer, and a retry meanwhile sends nothing more.
    /// </summary>
    public static float ReplyTimeoutSeconds => Math.Clamp(ProductManager.Config.QueryCoinTimeout, 1f, MaxTipSeconds);

    public override void Initialize()
    {
        if (_onPerformCoin is not null) return;
        _onTriggerRed = onTriggerRed;
        _onPerformCoin = onPerformCoin;
        Message.AddListener(MsgType.ON_TRIGGER_RED, _onTriggerRed);
        Message.AddListener(OPERATION.PERFORM_COIN, _onPerformCoin);
        BlockManager.inst.OnGetErrorStatusCode = GetErrorStatusCode;
        ListenForMovedAccount();
    }

    protected override void OnDestroy()
    {
        if (_onPerformCoin is null) return;
        Message.RemoveListener(OPERATION.PERFORM_COIN, _onPerformCoin);
        Message.RemoveListener(MsgType.ON_TRIGGER_RED, _onTriggerRed!);
        if (_onServerError is not null) Message.RemoveListener(Net.MsgType.RED_HTTP_ERROR, _onServerError);
    }

    /// <summary>Logs in to the services.</summary>
    public void Init() => BlockManager.inst.Login();

    /// <summary>A red-packet trigger opens the red-packet dialog, unless one is showing already.</summary>
    public void onTriggerRed(object? payload)
    {
        if (isShowingReward || payload is not MsgTriggerRed msg) return;
        RedRewardContext.Push(msg.coinFrom, msg.title, msg.hasUI, msg.OnRewardFinish, msg.isNeedWatchAd, UITypeDefine.RedRewardDialog);
    }

    /// <summary>
    /// Shows the ad that pays for a reward of <paramref name="from"/> (none when <paramref name="isNeedWatchAD"/> is false),
    /// then credits it. <paramref name="onAdClose"/> hears whether the ad paid; a failed or skipped ad credits nothing.
    /// </summary>
    public void ShowReward(COIN_FROM from, Action? onFinish, Action<bool>? onAdClose, bool isNeedWatchAD, bool showUI = true,
        AnimatedButton.AD_TYPE adType = AnimatedButton.AD_TYPE.激励视频)
    {
        showRewardUI = showUI;
        if (!isNeedWatchAD)
        {
            onAdClose?.Invoke(true);
            lastPriceInfo = null;
            string ticks = TimeUtil.LocalNow.Ticks.ToString(CultureInfo.InvariantCulture);
            ClaimReward(10, ticks, TimeUtil.LocalNow.Ticks.ToString(CultureInfo.InvariantCulture), 0, 0, 0, from, onFinish);
            return;
        }
        string source = from.ToString();
        void Closed(bool rewarded, AdPriceInfo? price)
        {
            if (price is not null && rewarded)
            {
                lastPriceInfo = price;
                ClaimWatched(price, from, onFinish);
            }
            onAdClose?.Invoke(rewarded);
        }
        void Failed(string _) => onAdClose?.Invoke(false);
        var ads = AdManager.Instance;
        if (adType == AnimatedButton.AD_TYPE.插屏)
        {
            if (!ads.showInterstitial(source, Closed, Failed)) ads.loadInterstitial(source);
        }
        else if (adType == AnimatedButton.AD_TYPE.激励视频)
        {
            if (!ads.showVideo(source, Closed, Failed, ViewAds.NoVideoTip)) ads.loadVideo(source);
        }
    }

    /// <summary>
    /// Asks the services to credit a reward for <paramref name="from"/> and waits for the reply. Inactive rewards
    /// complete at once without a request.
    /// </summary>
    public void ClaimReward(int adPlatform, string adKey, string sign, double d, int adType, int mediation, COIN_FROM from, Action? onFinish = null)
    {
        if (!IsRedPacketWorking())
        {
            // Inactive rewards count as given, as the red-packet trigger treats them.
            lastClaimCredited = true;
            onFinish?.Invoke();
            return;
        }
        var sent = BlockManager.inst.QueryCoin((int)from, adPlatform, adKey, sign, d, adType, mediation);
        if (sent is null)
        {
            lastClaimCredited = false;
            onFinish?.Invoke();
            return;
        }
        Wait(sent, from, onFinish);
    }

    /// <summary>
    /// A watched video's claim. A view whose receipt the ad server could not give at its close (the services were
    /// out of reach) asks for it again first; without one the player is offered a retry, so the reward stays theirs.
    /// </summary>
    private void ClaimWatched(AdPriceInfo price, COIN_FROM from, Action? onFinish)
    {
        if (!price.NeedsReceipt || !IsRedPacketWorking())
        {
            ClaimReward(price.platform, price.adkey, price.sign, price.price, price.adtype, price.mediation, from, onFinish);
            return;
        }
        onRewardFinish = onFinish;
        coinFrom = from;
        lastClaimCredited = false;
        _request = null;
        _timedOut = false;
        IsWaitCoinMsg = true;
        LoadingTipContext.Push(LoadingText);
        VxApi.Instance.RedeemReceipt(price, receipt =>
        {
            LoadingTipContext.Pop();
            if (receipt is null) OfferRetry();
            else ClaimReward(price.platform, price.adkey, receipt, price.price, price.adtype, price.mediation, from, onFinish);
        });
    }

    /// <summary>The services' coin reply: while a claim of this controller waits, it is that claim's answer.</summary>
    public void onPerformCoin(object? payload)
    {
        // Doublings and block clearings have listeners of their own; the claim's wait and time-out go on.
        if (payload is BaseResponseInfo { from: (int)COIN_FROM.消除方块 or (int)COIN_FROM.翻倍红包 }) return;
        // An empty reply while the reward dialog shows is its doubling's, which failed: the claim's own reply came.
        if (payload is null && isShowingReward) return;
        if (!IsWaitCoinMsg && !(_timedOut && payload is BaseResponseInfo)) return;
        bool late = _timedOut;
        _timedOut = false;
        if (late && NativeDialogContext.isOpenNetError)
        {
            // The reply came after the time-out, while the retry dialog was open: it is the answer after all.
            ContextManager.Instance.Pop(UITypeDefine.NativeDialogView, false);
            NativeDialogContext.isOpenNetError = false;
        }
        Timer.Cancel(timer);
        timer = null;
        LoadingTipContext.Pop();
        if (payload is null && PelliqHttp.LostInTransport(OPERATION.PERFORM_COIN))
        {
            // The services did not answer: as after a time-out, the player may retry or give up.
            OfferRetry();
            return;
        }
        _request = null;
        if (payload is BaseResponseInfo r)
        {
            IsWaitCoinMsg = true;
            SendRedGetCoin(r.credit, r.save, r.bank2add, coinFrom.ToString(), lastPriceInfo);
            ShowGetReward(r.save + r.credit + r.bank2add, coinFrom, OnRewardShown);
            return;
        }
        // A failed request: the claim ends here, and its caller goes on.
        IsWaitCoinMsg = false;
        FinishClaim();
    }

    /// <summary>Shows <paramref name="totalReward"/> coins in the reward dialog (or, without it, passes them on at once).</summary>
    public void ShowGetReward(int totalReward, COIN_FROM from, Action<int> onFinish)
    {
        GameLog.Log("ShowGetReward " + totalReward + " Form:" + from);
        Message.Send(MsgType.ON_GET_RED);
        if (showRewardUI)
        {
            isShowingReward = true;
            GetRewardContext.Push(from, totalReward, result =>
            {
                isShowingReward = false;
                onFinish(result);
            });
        }
        else
        {
            isShowingReward = false;
            onFinish(totalReward);
        }
    }

    /// <summary>Flies <paramref name="coin"/> to the money counter; the red button then floats "+coin".</summary>
    public void ShowRewardFlyAnim(string source, int coin, Action? OnComplete)
    {
        void Done()
        {
            IsWaitCoinMsg = false;
            Message.Send(MsgType.OnBlockRemove, coin);
            OnComplete?.Invoke();
        }
        if (coin == 0)
        {
            Done();
            return;
        }
        GameLog.Log("FlyToBarMoney " + coin);
        var listener = FlyListener.Instance;
        if (listener is null) Done();
        else listener.FlyToBarMoney(coin, 0f, Done, null, 0.15f, 0.2f, null);
    }

    /// <summary>Entry point for the native side: the balance changed.</summary>
    public void OnRedPacketRefreshAmount(string amount)
    {
        GameLog.Log(string.Format(CultureInfo.InvariantCulture, "Android OnRedPacketRefreshAmount! {0}", amount));
        Message.Send(MsgType.ON_RED_REFRESH_AMOUNT);
    }

    public void CheckFirst2Three(Action? OnClose) => OnClose?.Invoke();

    /// <summary>A random status code for the backend client's requests: at least 10000, below 99999.</summary>
    public int GetErrorStatusCode() => Random.Shared.Next(10000, 99999);

    /// <summary>
    /// "Get_Coin": what a reply credited, the balance after it and the ad that paid for it; a paid ad's revenue and
    /// its count towards the conversion milestones go to the business events first.
    /// </summary>
    public static void SendRedGetCoin(int cash, int bank, int bank2, string source, AdPriceInfo? price = null)
    {
        if (price is null)
        {
            AnalyticsTool.inst.EventBuild("Get_Coin", ["vol", cash + bank + bank2, "source", source, "balance", Balance]);
            return;
        }
        BusinessEvent.Instance.ReportRedAdShow(source, price);
        BusinessEvent.Instance.ReportCvrEvent(price);
        AnalyticsTool.inst.EventBuild("Get_Coin", ["vol", cash + bank + bank2, "source", source, "balance", Balance,
            "platform", price.platform, "adsource_price", price.price * 1000d, "network_placement_id", price.adkey,
            "vl_mediation", price.mediation, "sign", price.sign, "adType", price.adtype]);
    }

    private void Wait(SentRequest sent, COIN_FROM from, Action? onFinish)
    {
        onRewardFinish = onFinish;
        coinFrom = from;
        lastClaimCredited = false;
        _request = sent;
        _timedOut = false;
        IsWaitCoinMsg = true;
        LoadingTipContext.Push(LoadingText);
        Timer.Cancel(timer);
        timer = Timer.Register(ReplyTimeoutSeconds, OnReplyTimeout, autoDestroyOwner: this);
    }

    /// <summary>
    /// No reply in time: the player may retry — the very same request, which the services answer from their
    /// first reply, so nothing is credited twice — or give up, and the caller goes on.
    /// </summary>
    private void OnReplyTimeout()
    {
        timer = null;
        LoadingTipContext.Pop();
        OfferRetry();
    }

    /// <summary>
    /// The network-error dialog for the claim: its retry resends the very same request (the services answer it from
    /// their first reply) or, for a view still without its receipt, asks for the receipt again; closing it gives up.
    /// </summary>
    private void OfferRetry()
    {
        IsWaitCoinMsg = false;
        _timedOut = true;
        AnalyticsTool.inst.EventBuild(TimeoutEvent, ["COIN_FROM", coinFrom.ToString(), "adPlatform", lastPriceInfo?.platform ?? 10,
            "adKey", lastPriceInfo?.adkey ?? string.Empty, "sign", lastPriceInfo?.sign ?? string.Empty, "token", UserSetting.PlayerId]);
        NativeDialogContext.OpenNetError(CoinFailedSource, Retry, NativeDialogContext.NetErrorHint, isCloseOpenQuit: false, closeAction: GiveUp);
    }

    private void Retry()
    {
        if (!_timedOut) return;
        if (_request is { } sent)
        {
            BlockManager.inst.Resend(sent);
            Wait(sent, coinFrom, onRewardFinish);
        }
        else if (lastPriceInfo is { NeedsReceipt: true } price)
        {
            _timedOut = false;
            ClaimWatched(price, coinFrom, onRewardFinish);
        }
    }

    private void GiveUp()
    {
        if (!_timedOut) return;
        _timedOut = false;
        _request = null;
        FinishClaim();
    }

    private void OnRewardShown(int amount)
    {
        lastClaimCredited = true;
        GameData.TodayOpenRedCnt += 1;
        GameData.SaveData(true);
        ShowRewardFlyAnim(coinFrom.ToString(), amount, FinishClaim);
    }

    /// <summary>The pending claim is over: its caller's completion runs once.</summary>
    private void FinishClaim()
    {
        var finish = onRewardFinish;
        onRewardFinish = null;
        finish?.Invoke();
    }
}
