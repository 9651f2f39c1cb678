using System.Text.Json;
using Blokari.Protocol;
using Vexel.Net;
using Vexel.Prefs;
using Vexel.UI;

namespace Vexel.Payment;

/// <summary>
/// Turns the coin balance into money: the services' withdrawal slots per channel, the checks before a payout,
/// the payout request and its bookkeeping, and the payout history that follows it. Main thread only.
/// </summary>
public sealed partial class RedrawManager : SimpleSingleton<RedrawManager>
{
    public const string LoadingText = LoadingTipContext.DefaultText;

    private List<ResRedPaymentInfo> _redrawInfos = new();
    private List<CoinPayHistoryInfo> _payHistory = new();

    /// <summary>Coins of the withdrawal in progress; 0 when none.</summary>
    public long redrawingCash;
    /// <summary>Channel of the withdrawal in progress; empty when none.</summary>
    public string redrawingPayment = string.Empty;
    public bool isCustomCash;
    /// <summary>A payout request is in flight.</summary>
    public bool isRedrawIng;
    private bool _isListSyncing;

    private readonly Action<object?> _onRedPayCnt;
    private readonly Action<object?> _onPerFormRedPay;
    private readonly Action<object?> _onRedPayHistory;
    private bool _payReplySubscribed;

    private RedrawManager()
    {
        _onRedPayCnt = OnRedPayCnt;
        _onPerFormRedPay = OnPerFormRedPay;
        _onRedPayHistory = OnRedPayHistory;
        Message.AddListener(OPERATION.REDPAY_HISTORY, _onRedPayHistory);
    }

    public static RedrawManager Instance => GetSingleton();

    /// <summary>The channels with their slots as last received (slots by ascending amount).</summary>
    public List<ResRedPaymentInfo> GetList() => _redrawInfos;

    /// <summary>The payout history last received.</summary>
    public IReadOnlyList<CoinPayHistoryInfo> PayHistory => _payHistory;

    /// <summary>True while a withdrawal has been started and not yet ended.</summary>
    public bool IsInProgress => redrawingCash != 0;

    /// <summary>Reads the stored slot table.</summary>
    public void LoadData()
    {
        var stored = PrefsManager.inst.GetString(PrefsKeys.KEY_REDRAW_INFO, string.Empty);
        if (stored is null || !stored.TrimStart().StartsWith('[')) return;
        try
        {
            _redrawInfos = Sorted(ProtocolJson.Deserialize<List<ResRedPaymentInfo>>(stored) ?? new List<ResRedPaymentInfo>());
        }
        catch (JsonException e)
        {
            GameLog.Warning($"RedrawManager: the stored slot table is unreadable ({ProtocolJson.Where(e)}); it waits for the services' table");
        }
    }

    /// <summary>Stores the slot table and the game data.</summary>
    public void SaveData()
    {
        PrefsManager.inst.SetString(PrefsKeys.KEY_REDRAW_INFO, ProtocolJson.Serialize(_redrawInfos));
        GameData.SaveData(true);
    }

    /// <summary>Asks the services for the slot table of the selected region, one request at a time.</summary>
    public void SyncWithServer()
    {
        if (_isListSyncing) return;
        _isListSyncing = true;
        var region = PayRegionMgr.Instance.GetRegion();
        Message.RemoveListener(OPERATION.REDPAY_CNT, _onRedPayCnt);
        Message.AddListener(OPERATION.REDPAY_CNT, _onRedPayCnt);
        var sent = BlockManager.inst.SendHttpPost(OPERATION.REDPAY_CNT,
            PostRedrawList.NewInstance(GameData.Prefs?.redrawPhone ?? string.Empty, region?.region, region?.currency));
        // A client that is off sends nothing and no reply will come: end the attempt now.
        if (sent is null) Message.Send(OPERATION.REDPAY_CNT, null);
    }

    private void OnRedPayCnt(object? payload)
    {
        Message.RemoveListener(OPERATION.REDPAY_CNT, _onRedPayCnt);
        _isListSyncing = false;
        if (payload is not IEnumerable<ResRedPaymentInfo> channels)
        {
            // The table is kept: a failed request must not empty the screens. A started withdrawal ends here with a tip.
            if (IsInProgress && !isRedrawIng)
            {
                ContextManagerEx.PushTip("txt_redraw_list_failed");
                EndAttempt();
            }
            return;
        }
        _redrawInfos = Sorted(channels.Where(c => c is not null).ToList());
        if (!IsInProgress || isRedrawIng) return;
        if (Vexel.Config.ProductManager.Config.IsCashAd && VideoReady())
        {
            ContextManagerEx.PushTip("txt_redraw_ad_hint");
            long cash = redrawingCash;
            Loom.QueueOnMainThread(() => ShowPayVideo(cash), 1.2f);
        }
        else PerformRedPay(redrawingPayment, redrawingCash);
    }

    private static bool VideoReady() => Vexel.Ads.AdManager.Instance.hasInit && Vexel.Ads.AdManager.Instance.isVideoReady();

    /// <summary>The video that pays for the payout; a video not watched to its end ends the attempt unsent.</summary>
    private void ShowPayVideo(long cash)
    {
        if (redrawingCash != cash || isRedrawIng) return;
        bool shown = Vexel.Ads.AdManager.Instance.showVideo("PerformPay_" + cash, (rewarded, _) =>
        {
            if (rewarded) PerformRedPay(redrawingPayment, redrawingCash);
            else EndAttempt();
        }, _ => { ContextManagerEx.PushTip(ViewAds.NoVideoTip); EndAttempt(); });
        if (!shown && IsInProgress && !isRedrawIng) EndAttempt();
    }

    /// <summary>The default channel: the last one with more than one slot; empty when none.</summary>
    public string GetPayChannel()
    {
        for (int i = _redrawInfos.Count - 1; i >= 0; i--)
            if (_redrawInfos[i].payList is { Count: > 1 }) return _redrawInfos[i].payment ?? string.Empty;
        return string.Empty;
    }

    /// <summary>The next slot to aim at in the default channel: the smallest amount with payouts left.</summary>
    public ResRedPayCntInfo? GetNextRedrawInfo()
    {
        var payment = GetPayChannel();
        if (payment.Length == 0) return null;
        return Channel(payment)?.payList?.Find(s => s.amount > 0 && s.last > 0);
    }

    /// <summary>The channel named <paramref name="payment"/>.</summary>
    public ResRedPaymentInfo? Channel(string? payment) => _redrawInfos.Find(c => c.payment == payment);

    /// <summary>The slot of a channel: the custom-amount one, or the one of exactly <paramref name="cash"/> coins.</summary>
    public ResRedPayCntInfo? Slot(string? payment, long cash, bool custom)
        => Channel(payment)?.payList?.Find(s => custom ? s.amount == -1 : s.amount == cash);

    /// <summary>
    /// The fee in coins of a payout of <paramref name="amount"/> coins on <paramref name="slot"/>. A slot's tax of 1
    /// or more is coins; below 1 it is the services' fee rate, applied as they apply it (rounded half away from zero).
    /// </summary>
    public static long FeeCoins(ResRedPayCntInfo slot, long amount)
    {
        if (!(slot.tax > 0) || !float.IsFinite(slot.tax)) return 0;
        return slot.tax >= 1 ? (long)slot.tax : (long)Math.Round(amount * (decimal)slot.tax, MidpointRounding.AwayFromZero);
    }

    private static List<ResRedPaymentInfo> Sorted(List<ResRedPaymentInfo> channels)
    {
        foreach (var channel in channels)
            if (channel.payList is { } slots) channel.payList = slots.Where(s => s is not null).OrderBy(s => s.amount).ToList();
        return channels;
    }
}
