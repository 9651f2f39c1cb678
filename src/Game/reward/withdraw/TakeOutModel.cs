using System.Text.Json;
using Blokari.Protocol;
using Vexel.Net;
using Vexel.Prefs;
using Vexel.UI;

namespace Vexel.Payment;

/// <summary>
/// Follows the payouts under review: remembers them across runs, re-reads the payout history 10 s after one is
/// seen and then every 30 s (at most 10 times in a series), and announces each one that is settled, paid or
/// refused. The coins of a refused payout come back from the services; the shown balance is re-read from them.
/// </summary>
public sealed class TakeOutModel
{
    public const int MaxRechecks = 10;
    public const float FirstRecheckSeconds = 10f;
    public const float RecheckSeconds = 30f;
    public const string FailSource = "withdrawFail";

    private static readonly object Gate = new();
    private static TakeOutModel? _instance;

    static TakeOutModel() => ProcessStatics.Register(static () => { lock (Gate) _instance = null; });

    public static TakeOutModel Instance
    {
        get
        {
            lock (Gate) return _instance ??= new TakeOutModel();
        }
    }

    private TakeOutModel() { }

    /// <summary>Payouts last seen under review.</summary>
    public List<CoinPayHistoryInfo> oldList = new();
    /// <summary>Re-reads scheduled in the current series.</summary>
    public int RecheckCount;
    /// <summary>A re-read timer is pending.</summary>
    public bool IsChecking;
    /// <summary>The history now compared came from a timed re-read, so a refusal found in it re-reads the balance.</summary>
    public bool NeedAddCoin;
    public CoinPayHistoryInfo[] tempDatas = [];
    public int tempIndex;

    private Timer? _recheck;

    /// <summary>After the login: payouts stored under review are looked up at once.</summary>
    public void Init()
    {
        oldList = Load();
        if (oldList.Count == 0) return;
        NeedAddCoin = false;
        RecheckCount += 1;
        DoGetHistory(false);
    }

    /// <summary>
    /// Asks the services for the payout history; the reply reaches the withdrawal manager. While the client is off
    /// nothing is sent and the empty reply comes at once, so nothing waits for it.
    /// </summary>
    public void DoGetHistory(bool flag)
    {
        var region = PayRegionMgr.Instance.GetRegion();
        var request = PostRedrawList.NewInstance(GameData.Prefs?.redrawPhone ?? string.Empty, region?.region, region?.currency);
        if (BlockManager.inst.SendHttpPost(OPERATION.REDPAY_HISTORY, request) is null) Message.Send(OPERATION.REDPAY_HISTORY, null);
    }

    /// <summary>Compares a received history with the payouts under review and announces the settled ones.</summary>
    public void SaveOldData(CoinPayHistoryInfo[] datas)
    {
        if (oldList.Count == 0)
        {
            DoSaveOldData(datas);
            return;
        }
        tempIndex = 0;
        tempDatas = datas;
        ShowOneItem();
    }

    /// <summary>
    /// Announces the entry at <see cref="tempIndex"/>: a dialog for a settled one (either of its buttons moves on),
    /// straight on for one still under review or gone, and the save once all are walked.
    /// </summary>
    private void ShowOneItem()
    {
        while (tempIndex < oldList.Count)
        {
            var item = oldList[tempIndex];
            var settled = Array.Find(tempDatas, e => e.desc == item.desc
                && e.status is BaseConfig.STATUS_RED_REACH_FINISH or BaseConfig.STATUS_RED_REACH_ERROR);
            if (settled is not null)
            {
                if (settled.status == BaseConfig.STATUS_RED_REACH_FINISH)
                {
                    BlockManager.inst.SendRedRedPayFinishEvent("GetMoney", item.pay, string.Empty);
                    RedrawManager.CloseWithdrawScreens();
                    RedrawManager.ShowSuccess(settled, Next);
                }
                else
                {
                    RedrawManager.CloseWithdrawScreens();
                    ShowFailed(settled, Next);
                }
                return;
            }
            tempIndex += 1;
        }
        DoSaveOldData(tempDatas);
    }

    private void Next()
    {
        tempIndex += 1;
        ShowOneItem();
    }

    /// <summary>The failure dialog for the newest payout, refused; its buttons move on to the next announcement.</summary>
    public void ShowTakeOutFailed(int count) => ShowFailed(new CoinPayHistoryInfo { pay = count }, Next);

    /// <summary>The refused payout <paramref name="entry"/>'s failure dialog, with the operator's reason when one was given.</summary>
    public void ShowTakeOutFailed(CoinPayHistoryInfo entry) => ShowFailed(entry, Next);

    /// <summary>What a refused payout says: its amount and, when the operator gave one, the reason.</summary>
    public static string FailureText(CoinPayHistoryInfo entry)
    {
        string money = Vexel.Device.StrategyManager.GetCurrencyValue(PayRegionMgr.Instance.GetCashCode(), (double)RedrawManager.MoneyOf(entry.pay));
        string text = RedrawManager.Format(LangProxy.getText("txt_withdrawfailinfo"), money);
        return string.IsNullOrWhiteSpace(entry.note) ? text : text + "\n" + LangProxy.getText("txt_refuse_reason").Replace("%val%", entry.note.Trim());
    }

    private void ShowFailed(CoinPayHistoryInfo entry, Action onClose)
    {
        int pay = entry.pay;
        string text = FailureText(entry);
        if (NeedAddCoin)
        {
            // The services gave the coins back when the operator refused the payout; the balance is theirs.
            SpriteManager.SendRedGetCoin(pay, 0, 0, "RefundCoin");
            BlockManager.inst.SyncData(_ => Message.Send(Vexel.MsgType.ON_RED_REFRESH_AMOUNT));
        }
        NativeDialogContext.PushWithText("txt_failure", text, FailSource, txtLeftBtn: "LB_YES", txtRightBtn: "LB_NO",
            leftAction: onClose, rightAction: onClose, enableCloseBtn: false, titleYes: true);
    }

    /// <summary>Keeps the payouts still under review and schedules the next re-read while some remain.</summary>
    private void DoSaveOldData(CoinPayHistoryInfo[] datas)
    {
        oldList = datas.Where(d => d.status == BaseConfig.STATUS_RED_REACH_ING).ToList();
        PrefsManager.inst.SetString(PrefsKeys.historyKey, ProtocolJson.Serialize(oldList));
        PrefsManager.inst.ManualySave();
        if (oldList.Count > 0 && !IsChecking && RecheckCount < MaxRechecks)
        {
            IsChecking = true;
            float delay = RecheckCount == 0 ? FirstRecheckSeconds : RecheckSeconds;
            RecheckCount += 1;
            _recheck = Timer.Register(delay, OnRecheck);
            return;
        }
        if (IsChecking) return;
        RecheckCount = 0;
        NeedAddCoin = false;
    }

    private void OnRecheck()
    {
        _recheck = null;
        IsChecking = false;
        NeedAddCoin = true;
        DoGetHistory(false);
    }

    /// <summary>Seconds until the pending re-read; none when no re-read is pending.</summary>
    public float? SecondsToRecheck => _recheck is { isDone: false } t ? t.GetTimeRemaining() : null;

    private static List<CoinPayHistoryInfo> Load()
    {
        var stored = PrefsManager.inst.GetString(PrefsKeys.historyKey, string.Empty);
        if (string.IsNullOrWhiteSpace(stored)) return new List<CoinPayHistoryInfo>();
        try
        {
            return ProtocolJson.Deserialize<List<CoinPayHistoryInfo>>(stored)?.FindAll(e => e is not null) ?? new List<CoinPayHistoryInfo>();
        }
        catch (JsonException e)
        {
            GameLog.Warning($"TakeOutModel: the stored payouts under review are unreadable ({ProtocolJson.Where(e)}); the next history replaces them");
            return new List<CoinPayHistoryInfo>();
        }
    }
}
