using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Ads;
using Vexel.Analytics;
using Vexel.Net;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// The reward dialog: the coins the services have credited and what they are worth. The claim button (shown
/// 2 s after opening) and the close buttons all claim the amount; the double button adds another credit for watching a video.
/// </summary>
public sealed class GetRewardView : DialogBase
{
    public const float ClaimDelay = 2f;

    public COIN_FROM CoinFrom;
    public int rewardValue;
    public Action<int>? onClose;

    public Text? txtCoin;
    public Text? txtCash;
    public GameObject? objClaim;
    public GameObject? objEffect;
    public AnimatedButton? btnClaim;
    public AnimatedButton? btnDouble;
    public NumberChange? coinRoll;
    public NumberChange? cashRoll;
    public LocalizedText? txtTitle;
    public int doubleCnt;

    private Timer? _claimTimer;
    private Action? _claim;
    private Timer? timer;
    public AdPriceInfo? lastPriceInfo;
    private SentRequest? _doubling;
    private Action<object?>? _onPerformCoin;

    public override void OnInit()
    {
        base.OnInit();
        _claim = OnClickClaim;
        btnClaim?.onClick.AddListener(_claim);
        _onPerformCoin = onPerformCoin;
        btnDouble?.onClick.AddListener(OnClickDouble);
        btnDouble?.SetAdType(AnimatedButton.AD_TYPE.激励视频);
        // The button only wears the video badge; the doubling shows the video itself.
        if (btnDouble is not null) btnDouble.needAd = false;
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        var c = (GetRewardContext)context;
        rewardValue = c.rewardValue;
        onClose = c.onClose;
        CoinFrom = c.CoinFrom;
        source = CoinFrom.ToString();
        txtTitle?.SetupTextID(source);
        if (objClaim is not null)
        {
            objClaim.SetActive(false);
            Timer.Cancel(_claimTimer);
            var claim = objClaim;
            _claimTimer = Timer.Register(ClaimDelay, () => claim.SetActive(true), autoDestroyOwner: this);
        }
        doubleCnt = 0;
        // Closing the reward dialog claims the amount, whichever button closes it.
        foreach (var button in new[] { mCloseBtn, mBottomCloseBtn })
        {
            if (button is null) continue;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(_claim!);
        }
        if (txtCoin is not null) txtCoin.text = "+" + rewardValue;
        if (txtCash is not null) txtCash.text = "=" + PayRegionMgr.Instance.GetCashCode() + " " + PelliqTools.GetCoinStr(rewardValue, true, false);
    }

    /// <summary>Claims the amount shown (once per showing) and closes.</summary>
    public void OnClickClaim()
    {
        var close = onClose;
        onClose = null;
        close?.Invoke(rewardValue);
        UIPopSelf();
    }

    /// <summary>Doubles with a rewarded video; past the configured number of doublings a tip says so.</summary>
    public void OnClickDouble()
    {
        if (doubleCnt >= Vexel.Config.ProductManager.Config.maxDoubleCount)
        {
            ContextManagerEx.PushTip("txt_double_max", 2f);
            return;
        }
        string src = CoinFrom + "_Double";
        var ads = AdManager.Instance;
        if (ads.showVideo(src, OnAdReward, null, ViewAds.NoVideoTip)) Listen();
        else ads.loadVideo(src);
    }

    /// <summary>A watched doubling video: the services credit the doubling, and the amount grows by what they credit.</summary>
    public void OnAdReward(bool reward, AdPriceInfo? price)
    {
        if (!reward || price is null)
        {
            Unlisten();
            return;
        }
        lastPriceInfo = price;
        RequestDoubling(price);
    }

    /// <summary>The doubling's credit; a view still without its receipt (the services were out of reach) asks for it first.</summary>
    private void RequestDoubling(AdPriceInfo price)
    {
        if (price.NeedsReceipt)
        {
            LoadingTipContext.Push(SpriteManager.LoadingText);
            VxApi.Instance.RedeemReceipt(price, receipt =>
            {
                LoadingTipContext.Pop();
                if (receipt is null) OfferRetry(null);
                else RequestDoubling(price);
            });
            return;
        }
        _doubling = BlockManager.inst.QueryCoin((int)COIN_FROM.翻倍红包, price.platform, price.adkey, price.sign, price.price, price.adtype, price.mediation);
        if (_doubling is null)
        {
            Unlisten();
            return;
        }
        Wait();
    }

    /// <summary>A doubling's reply: its credit is added to the amount shown, which rolls to the new value.</summary>
    public void onPerformCoin(object? payload)
    {
        if (_timedOut)
        {
            // After the time-out only a reply is the answer; the transport's failure leaves the retry offered.
            if (payload is not BaseResponseInfo) return;
            _timedOut = false;
            if (NativeDialogContext.isOpenNetError)
            {
                ContextManager.Instance.Pop(UITypeDefine.NativeDialogView, false);
                NativeDialogContext.isOpenNetError = false;
            }
        }
        LoadingTipContext.Pop();
        Timer.Cancel(timer);
        timer = null;
        if (payload is null && PelliqHttp.LostInTransport(OPERATION.PERFORM_COIN) && _doubling is { } lost)
        {
            // The services did not answer: the watched video's doubling stays claimable through the retry.
            OfferRetry(lost);
            return;
        }
        Unlisten();
        if (payload is not BaseResponseInfo reply) return;
        _doubling = null;
        doubleCnt++;
        rewardValue += reply.credit;
        SpriteManager.SendRedGetCoin(reply.credit, reply.save, reply.bank2add, CoinFrom + "_Double", lastPriceInfo);
        coinRoll?.RandomText(rewardValue, "+{0}");
        double rate = BlockManager.inst.COIN_VALUE;
        if (rate > 0) cashRoll?.RandomText(rewardValue / rate, "=" + PayRegionMgr.Instance.GetCashCode() + " {0:F2}");
        if (objEffect is not null)
        {
            objEffect.SetActive(false);
            objEffect.SetActive(true);
        }
    }

    private void Wait()
    {
        LoadingTipContext.Push(SpriteManager.LoadingText);
        Timer.Cancel(timer);
        timer = Timer.Register(SpriteManager.ReplyTimeoutSeconds, OnTimeout, autoDestroyOwner: this);
    }

    /// <summary>
    /// No reply in time: the retry sends the very same doubling request, which the services answer from their first
    /// reply. Meanwhile a reply that still comes is the answer; closing the dialog gives the doubling up.
    /// </summary>
    private void OnTimeout()
    {
        timer = null;
        LoadingTipContext.Pop();
        OfferRetry(_doubling);
    }

    /// <summary>
    /// The network-error dialog for the doubling: its retry resends the very same request <paramref name="sent"/>, or
    /// asks again for the receipt of a view that has none yet (none sent); closing it gives the doubling up.
    /// </summary>
    private void OfferRetry(SentRequest? sent)
    {
        _timedOut = true;
        NativeDialogContext.OpenNetError(SpriteManager.CoinFailedSource, () =>
        {
            AnalyticsTool.inst.EventBuild(SpriteManager.TimeoutEvent, ["COIN_FROM", (int)COIN_FROM.翻倍红包, "adPlatform", lastPriceInfo?.platform ?? 0,
                "adKey", lastPriceInfo?.adkey ?? string.Empty, "sign", lastPriceInfo?.sign ?? string.Empty, "token", UserSetting.PlayerId]);
            _timedOut = false;
            if (sent is not null)
            {
                Listen();
                BlockManager.inst.Resend(sent);
                Wait();
            }
            else if (lastPriceInfo is { NeedsReceipt: true } price)
            {
                Listen();
                RequestDoubling(price);
            }
            else Unlisten();
        }, NativeDialogContext.NetErrorHint, isCloseOpenQuit: false, closeAction: () =>
        {
            _timedOut = false;
            Unlisten();
        });
    }

    private bool _timedOut;

    private void Listen()
    {
        Unlisten();
        Message.AddListener(OPERATION.PERFORM_COIN, _onPerformCoin!);
    }

    private void Unlisten() => Message.RemoveListener(OPERATION.PERFORM_COIN, _onPerformCoin!);

    public override void OnExitAnimateEnd(BaseContext context) => SetActive(false);
}
