using System.Globalization;
using Blokari.Protocol;
using Vexel.Net;
using Vexel.UI;

namespace Vexel.Payment;

// A payout: the checks, the payee, the slot table, the optional video, the request and its reply, and the
// payout history that shows the new payout under review.
public sealed partial class RedrawManager
{
    public const string SuccessSource = "withdrawSuccess";
    public const float DialogDelay = 2f;

    /// <summary>
    /// The checks before a payout, in order: the balance, the daily limit, then the payee dialog. A refused
    /// check ends the attempt through an empty payout reply.
    /// </summary>
    public void RedrawCash(string payment, long cash, float tax, bool isCustomCash)
    {
        SubscribePayReply();
        var client = BlockManager.inst;
        if (client.UserData.totalCoin < cash)
        {
            ContextManagerEx.PushTip("txt_balance_not_enough");
            Message.Send(OPERATION.PERFORM_REDPAY, null);
        }
        else if (client.IsRedrawDayLimit())
        {
            NetErrorMgr.Instance.ShowError(ErrorType.Error90009, string.Empty, "LB_YES");
            Message.Send(OPERATION.PERFORM_REDPAY, null);
        }
        else RedrawInfoContent.Push(payment, cash, tax, isCustomCash);
    }

    /// <summary>The payee dialog closed without confirming: nothing waits for a payout reply any more.</summary>
    public void OnPayeeCancelled()
    {
        if (IsInProgress || isRedrawIng) return;
        UnsubscribePayReply();
    }

    /// <summary>Starts the payout the payee dialog confirmed: a fresh slot table first.</summary>
    public void StartRedPay(string payment, long cash, bool isCustomCash)
    {
        SubscribePayReply();
        LoadingTipContext.Push(LoadingText);
        redrawingCash = cash;
        redrawingPayment = payment;
        this.isCustomCash = isCustomCash;
        SyncWithServer();
    }

    /// <summary>Sends the payout request when its slot allows one; otherwise a tip ends the attempt.</summary>
    public void PerformRedPay(string payment, long cash)
    {
        if (isRedrawIng) return;
        isRedrawIng = true;
        var region = PayRegionMgr.Instance.GetRegion();
        var slot = Slot(payment, cash, isCustomCash);
        if (slot is null)
        {
            GameLog.Warning($"RedrawManager: no slot of {cash} coins in the channel '{payment}'; the payout is not sent");
            ContextManagerEx.PushTip("txt_withdrawal_no_slot");
            Message.Send(OPERATION.PERFORM_REDPAY, null);
            return;
        }
        if (slot.last == 0 && slot.max >= 1)
        {
            ContextManagerEx.PushTip("txt_withdrawal_no_times");
            Message.Send(OPERATION.PERFORM_REDPAY, null);
            return;
        }
        string source = "GetMoney_" + cash.ToString(CultureInfo.InvariantCulture);
        client.SendRedRedPaySendEvent(source, (int)Math.Min(cash, int.MaxValue));
        var request = PostGlobalRedPayInfo.NewInstance();
        var prefs = GameData.Prefs;
        request.amount = cash;
        request.currency = region?.currency;
        request.region = region?.region;
        request.payment = payment;
        request.random = slot.amount == -1 ? 1 : 0;
        request.payAmount = (float)MoneyOf(cash);
        request.mail = prefs?.redrawEmail;
        request.name = prefs?.redrawName;
        request.phone = prefs?.redrawPhone;
        if (client.SendHttpPost(OPERATION.PERFORM_REDPAY, request) is null) Message.Send(OPERATION.PERFORM_REDPAY, null);
    }

    private static BlockManager client => BlockManager.inst;

    /// <summary><paramref name="coins"/> as money at the region's coin value, in decimal; 0 while none is known.</summary>
    public static decimal MoneyOf(long coins)
    {
        double rate = client.COIN_VALUE;
        return rate > 0 && double.IsFinite(rate) ? coins / (decimal)rate : 0m;
    }

    private void SubscribePayReply()
    {
        if (_payReplySubscribed) return;
        _payReplySubscribed = true;
        Message.AddListener(OPERATION.PERFORM_REDPAY, _onPerFormRedPay);
    }

    private void UnsubscribePayReply()
    {
        _payReplySubscribed = false;
        Message.RemoveListener(OPERATION.PERFORM_REDPAY, _onPerFormRedPay);
    }

    /// <summary>True while the manager waits for a payout reply (tests and the payee dialog read it).</summary>
    public bool IsWaitingPayReply => _payReplySubscribed;

    private void OnPerFormRedPay(object? payload)
    {
        if (payload is not BaseResponseInfo)
        {
            EndAttempt();
            return;
        }
        var slot = Slot(redrawingPayment, redrawingCash, isCustomCash);
        if (slot is not null && slot.max != -1 && slot.last > 0) slot.last -= 1;
        client.UserData.RedrawDayCnt += 1;
        client.SaveData();
        SaveData();
        ContextManagerEx.PushTip("txt_requestsuccess");
        // The attempt stays in progress, the loading tip up, until the history shows the new payout.
        _awaitingHistory = true;
        TakeOutModel.Instance.DoGetHistory(true);
        SendRedrawMessages();
        UnsubscribePayReply();
    }

    private bool _awaitingHistory;

    /// <summary>Ends the withdrawal in progress: the screens refresh, the loading tip goes, nothing waits any more.</summary>
    private void EndAttempt()
    {
        SendRedrawMessages();
        UnsubscribePayReply();
        LoadingTipContext.Pop();
        redrawingCash = 0;
        isCustomCash = false;
        isRedrawIng = false;
        redrawingPayment = string.Empty;
        _awaitingHistory = false;
    }

    private static void SendRedrawMessages()
    {
        Message.Send(Vexel.MsgType.UPDATE_REDRAW_UI);
        Message.Send(Vexel.MsgType.ON_RED_REFRESH_AMOUNT);
        MsgItemUpdate.Send(0, client.UserData.totalCoin, ItemType.Coin, false);
    }

    private void OnRedPayHistory(object? payload)
    {
        if (payload is not IEnumerable<CoinPayHistoryInfo> records)
        {
            // The history after a payout did not arrive: the payout was made; the tip says the list will follow.
            if (_awaitingHistory)
            {
                ContextManagerEx.PushTip("txt_redraw_history_failed");
                EndAttempt();
            }
            return;
        }
        var history = records.Where(r => r is not null).ToArray();
        _payHistory = history.ToList();
        if (_awaitingHistory && IsInProgress)
        {
            CoinPayHistoryInfo? newest = null;
            foreach (var entry in history)
                if (entry.requestTime > 0 && (newest is null || entry.requestTime > newest.requestTime)) newest = entry;
            if (newest is not null)
            {
                CloseWithdrawScreens();
                CoinPayDetailContext.Push(newest, false);
                var shown = newest;
                Timer.Register(DialogDelay, () => AnnounceNewest(shown));
            }
            LoadingTipContext.Pop();
            redrawingCash = 0;
            isCustomCash = false;
            isRedrawIng = false;
            redrawingPayment = string.Empty;
            _awaitingHistory = false;
        }
        TakeOutModel.Instance.SaveOldData(history);
    }

    private static void AnnounceNewest(CoinPayHistoryInfo entry)
    {
        if (entry.status == BaseConfig.STATUS_RED_REACH_FINISH) ShowSuccess(entry);
        else if (entry.status == BaseConfig.STATUS_RED_REACH_ERROR) TakeOutModel.Instance.ShowTakeOutFailed(entry);
    }

    /// <summary>The main withdrawal screen and the payee dialog close.</summary>
    public static void CloseWithdrawScreens()
    {
        ContextManager.Instance.Pop(UITypeDefine.RedrawInfoDialog, false);
        ContextManager.Instance.Pop(UITypeDefine.RedMainView, true);
    }

    /// <summary>
    /// The success dialog for a paid payout: its amount as money of its channel's region, the sign inside the
    /// sentence (in every language the amount stands where the text puts it).
    /// </summary>
    public static void ShowSuccess(CoinPayHistoryInfo entry, Action? onClose = null)
    {
        string text = Format(LangProxy.getText("txt_receiveinfo"), PayRegionMgr.Instance.GetMoneyStr(entry.pay, entry.payment ?? string.Empty, true));
        SuccessWindowTemplate.Register();
        // The rate-us prompt follows a payout that was paid, never a request still under review or one refused.
        void Closed()
        {
            onClose?.Invoke();
            if (RateUsContext.TryShow(RateUsContext.PaySuccess)) Vexel.Analytics.AnalyticsTool.inst.EventBuild("RATE_SHOW", ["trigger", RateUsContext.PaySuccess]);
        }
        NativeDialogContext.PushWithText("txt_withdrawsuccess", text, SuccessSource, txtLeftBtn: "LB_YES", txtRightBtn: "LB_NO",
            leftAction: Closed, rightAction: Closed, uiType: UITypeDefine.SuccessWindow, enableCloseBtn: false, titleYes: true);
    }

    /// <summary><paramref name="text"/> with {0} replaced; the text as it is when it has no valid placeholder.</summary>
    public static string Format(string text, string arg)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, arg);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
