using System.Globalization;
using Blokari.Engine;
using Blokari.Engine.Platform;
using Blokari.Engine.Resources;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Ads;
using Vexel.Analytics;
using Vexel.Config;
using Vexel.Net;

namespace Vexel.UI;

/// <summary>
/// The lucky wheel. A spin costs one of today's spins and a rewarded video; the services credit a small red
/// packet, and only then does the arrow turn, always stopping on a small-red-packet slot. The amount is the
/// services'; the slots only decorate the wheel.
/// </summary>
public sealed class TurntableView : DialogBase
{
    public const string BtnCountFormat = "<size=52>{0}/{1}</size>";
    public const string NoSpinsTip = "转盘次数不足,请次日再来！";
    public const string RewardEvent = "TurntableReward";
    public const float LampSeconds = 0.2f;

    /// <summary>Spin length when the spin sound cannot be loaded.</summary>
    public const float FallbackSpinSeconds = 2.4f;

    public const COIN_FROM Source = COIN_FROM.转盘红包;

    public Toggle[] lamps = [];
    public AnimatedButton? runBtn;
    public Text? btnCountTxt;
    public RectTransform? arrowTf;
    public GameObject[] items = [];
    public Template[] iconTemplates = [];
    public bool isRun;
    public List<TurntableViewSlot> viewData = new();
    public bool isLamp;
    public float lampTime;
    public Timer? timer;
    public AdPriceInfo? lastPriceInfo;

    /// <summary>The credit request awaited or offered for retry: resent as it went out, so the services answer it once.</summary>
    private SentRequest? _request;
    private bool _timedOut;
    private Action<object?>? _onPerformCoin;
    private Action<object?>? _onDayChange;

    /// <summary>A credit has been asked for and its reply is awaited.</summary>
    public bool IsWaitingCredit => timer is not null;

    public override void OnInit()
    {
        base.OnInit();
        runBtn?.onClick.AddListener(OnRunClick);
        _onPerformCoin = onPerformCoin;
        _onDayChange = _ => RefreshCount();
        Message.AddListener(MsgType.TOMORROW_COMMING, _onDayChange);
    }

    protected override void OnDestroy()
    {
        if (_onDayChange is not null) Message.RemoveListener(MsgType.TOMORROW_COMMING, _onDayChange);
        if (_onPerformCoin is not null) Message.RemoveListener(OPERATION.PERFORM_COIN, _onPerformCoin);
        base.OnDestroy();
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        Message.RemoveListener(OPERATION.PERFORM_COIN, _onPerformCoin!);
        Message.AddListener(OPERATION.PERFORM_COIN, _onPerformCoin!);
        SetLamps(false);
        RefreshCount();
        BuildTable();
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        Message.RemoveListener(OPERATION.PERFORM_COIN, _onPerformCoin!);
    }

    public void RefreshCount()
    {
        if (btnCountTxt is null) return;
        btnCountTxt.supportRichText = true;
        btnCountTxt.text = string.Format(CultureInfo.InvariantCulture, BtnCountFormat, GameData.TodayLuckyCount, ProductManager.Config.maxTurntableCount);
    }

    /// <summary>Shuffles the slots and dresses each slot object with its prize's picture and caption.</summary>
    public void BuildTable()
    {
        var slots = TurntableSlot.Load();
        for (int i = 0; i < slots.Count; i++)
        {
            int j = Random.Shared.Next(slots.Count);
            (slots[i], slots[j]) = (slots[j], slots[i]);
        }
        if (slots.Count < items.Length)
            GameLog.Error($"TurntableView: {slots.Count} slots for {items.Length} places on the wheel; the rest stay empty");
        viewData.Clear();
        for (int k = 0; k < items.Length && k < slots.Count; k++)
        {
            var slot = slots[k];
            viewData.Add(new TurntableViewSlot(k, slot.type));
            var place = items[k].transform;
            for (int c = place.childCount - 1; c >= 0; c--) GameObject.Destroy(place.GetChild(c).gameObject);
            if (iconTemplates.Length == 0) continue;
            var icon = iconTemplates[0].Instantiate(World, place, worldPositionStays: false);
            if (!string.IsNullOrEmpty(slot.img) && icon.GetComponentInChildren<Image>(includeInactive: true) is { } image)
            {
                image.sprite = Res.Load<Blokari.Engine.Rendering.Sprite>(slot.img);
                image.SetNativeSize();
            }
            if (icon.GetComponentInChildren<Text>(includeInactive: true) is { } title) title.text = LangProxy.getText(slot.title);
        }
    }

    public void OnRunClick()
    {
        if (GameData.TodayLuckyCount <= 0)
        {
            ContextManagerEx.PushTip(NoSpinsTip, 2f);
            return;
        }
        if (isRun || IsWaitingCredit) return;
        var ads = AdManager.Instance;
        if (!ads.showVideo(source, OnVideoClosed, null, ViewAds.NoVideoTip)) ads.loadVideo(source);
    }

    private void OnVideoClosed(bool rewarded, AdPriceInfo? price)
    {
        if (!rewarded || price is null) return;
        lastPriceInfo = price;
        var sent = BlockManager.inst.QueryCoin((int)Source, price.platform, price.adkey, price.sign, price.price, price.adtype, price.mediation);
        AwaitCredit(sent);
    }

    private void AwaitCredit(SentRequest? sent)
    {
        _request = sent;
        _timedOut = false;
        LoadingTipContext.Push(SpriteManager.LoadingText);
        Timer.Cancel(timer);
        timer = Timer.Register(SpriteManager.ReplyTimeoutSeconds, OnCreditTimeout, autoDestroyOwner: this);
    }

    private void OnCreditTimeout()
    {
        timer = null;
        _timedOut = true;
        LoadingTipContext.Pop();
        NativeDialogContext.OpenNetError(SpriteManager.CoinFailedSource, RetryCredit, NativeDialogContext.NetErrorHint, isCloseOpenQuit: false,
            closeAction: () => _timedOut = false);
    }

    private void RetryCredit()
    {
        var price = lastPriceInfo;
        AnalyticsTool.inst.EventBuild(SpriteManager.TimeoutEvent, ["COIN_FROM", (int)Source, "adPlatform", price?.platform ?? 0,
            "adKey", price?.adkey ?? string.Empty, "sign", price?.sign ?? string.Empty, "token", UserSetting.PlayerId]);
        if (_request is { } sent) BlockManager.inst.Resend(sent);
        AwaitCredit(_request);
    }

    /// <summary>The services' coin reply while the wheel is open: a wheel credit turns the arrow.</summary>
    public void onPerformCoin(object? payload)
    {
        if (SpriteManager.Instance is { IsWaitCoinMsg: true }) return;
        if (!IsWaitingCredit && !(_timedOut && payload is BaseResponseInfo)) return;
        if (_timedOut && NativeDialogContext.isOpenNetError)
        {
            // The reply came after the time-out, while the retry dialog was open: it is the answer after all.
            ContextManager.Instance.Pop(UITypeDefine.NativeDialogView, false);
            NativeDialogContext.isOpenNetError = false;
        }
        _timedOut = false;
        _request = null;
        LoadingTipContext.Pop();
        Timer.Cancel(timer);
        timer = null;
        if (payload is not BaseResponseInfo { from: (int)Source } reply) return;
        SpriteManager.SendRedGetCoin(reply.credit, reply.save, reply.bank2, Source.ToString(), lastPriceInfo);
        int winner = WinningSlot();
        GameData.TodayLuckyCount -= 1;
        RefreshCount();
        int total = reply.save + reply.credit + reply.bank2add;
        int winnerType = viewData.Count > winner ? viewData[winner].type : (int)TurntableType.少量红包;
        StartRotate(winner, () => SpriteManager.Instance?.ShowGetReward(total, Source, amount =>
            SpriteManager.Instance.ShowRewardFlyAnim(Source.ToString(), amount, () =>
            {
                BuildTable();
                AnalyticsTool.inst.EventBuild(RewardEvent, ["rewardType", winnerType.ToString(CultureInfo.InvariantCulture)]);
            })));
    }

    /// <summary>The first small-red-packet slot; the first slot when the table has none (logged).</summary>
    public int WinningSlot()
    {
        int index = viewData.FindIndex(s => s.type == (int)TurntableType.少量红包);
        if (index >= 0) return index;
        GameLog.Error("TurntableView: no small-red-packet slot on the wheel; the first slot wins");
        return 0;
    }

    /// <summary>Turns the arrow through four turns less the slot's angle, for as long as the spin sound lasts.</summary>
    public void StartRotate(int slotIndex, Action? callback)
    {
        isRun = true;
        SetButtonsInteractable(false);
        var audio = AudioManager.Instance;
        audio?.Play(eAudioId.spin);
        audio?.Play(eAudioId.spin);
        float seconds = Res.Load<AudioClip>(AudioManager.AUDIO_ROOT + "/" + nameof(eAudioId.spin))?.length ?? FallbackSpinSeconds;
        int count = Math.Max(1, items.Length);
        float end = -(1440f - 360f / count * slotIndex);
        if (arrowTf is null)
        {
            EndRotate(callback);
            return;
        }
        // Start from the resting angle within one turn, so every spin makes its full turns.
        arrowTf.localRotationZ = ((arrowTf.localRotationZ % 360f) + 360f) % 360f;
        arrowTf.DOKill();
        arrowTf.DOLocalRotate(end, seconds).SetEase(Ease.OutCubic).OnComplete(() => EndRotate(callback));
    }

    private void EndRotate(Action? callback)
    {
        isRun = false;
        SetLamps(false);
        SetButtonsInteractable(true);
        callback?.Invoke();
    }

    private void SetButtonsInteractable(bool value)
    {
        if (runBtn is not null) runBtn.interactable = value;
        if (mCloseBtn is not null) mCloseBtn.interactable = value;
        if (mBottomCloseBtn is not null) mBottomCloseBtn.interactable = value;
    }

    /// <summary>Off: odd lamps lit, even ones dark; on: the opposite.</summary>
    public void SetLamps(bool on)
    {
        isLamp = on;
        for (int i = 0; i < lamps.Length; i++) lamps[i].isOn = (i % 2 == 1) != on;
    }

    protected override void Update()
    {
        base.Update();
        if (!isRun) return;
        lampTime -= World.Time.deltaTime;
        if (lampTime > 0) return;
        lampTime = LampSeconds;
        SetLamps(!isLamp);
    }
}
