/*
 * Wraps further backend operations in one method each and answers small questions from the held
 * UserData record. A request method posts its record and, where it takes a callback, subscribes it
 * through OneShot or OneShotArrived. Replies are matched by operation and not by request, so two
 * calls waiting on the same operation both end with its first message. The queries and setters at
 * the end work on the local record without asking the backend.
 */
using UtilTool.Runtime;
using Blokari.Protocol;

namespace Vexel.Net;

// Histories, the payout tables and the library's further operations. Calls with a callback hear the next message
// of their operation once: the reply, or none when the request failed.
public sealed partial class BlockManager
{
    public void QueryCoinHistory(Action<CoinHistoryInfo[]?>? onFinish = null)
    {
        // Subscribed before sending, so that even an immediate reply finds its listener. With a
        // null callback nothing is subscribed and the request still goes out.
        OneShot(OPERATION.COIN_HISTORY, onFinish);
        SendHttpPost(OPERATION.COIN_HISTORY, BasePostInfo.NewInstance());
    }

    public void QueryCoinPayHistory() => SendHttpPost(OPERATION.REDPAY_HISTORY, BasePostInfoWithOpenId.NewInstance());

    public void GetRedrawCashCnt() => SendHttpPost(OPERATION.REDRAW_CASH_CNT, BasePostInfoWithOpenId.NewInstance());

    public void GetRedrawCashHistory() => SendHttpPost(OPERATION.REDRAW_CASH_HISTORY, BasePostInfoWithOpenId.NewInstance());

    /// <summary>The withdrawal slots of a payment region (the withdrawal manager's query).</summary>
    public void QueryRedPayCnt(PostRedrawList request, Action<ResRedPaymentInfo[]?>? onFinish = null)
    {
        // The callback gets null when the payload is not an array of this type, which a caller
        // must tell apart from an empty list.
        OneShot(OPERATION.REDPAY_CNT, onFinish);
        SendHttpPost(OPERATION.REDPAY_CNT, request);
    }

    /// <summary>Every payment region with its channels and coin rate.</summary>
    public void QueryPaymentList(Action<PaymentInfo[]?>? onFinish = null)
    {
        OneShot(OPERATION.PAYMENT_LIST, onFinish);
        SendHttpPost(OPERATION.PAYMENT_LIST, BasePostInfo.NewInstance());
    }

    public void CheckIn(int day) => SendHttpPost(OPERATION.CHECKIN, PostCheckIn.NewInstance(day));

    public void QueryCheckInHistory(Action<CheckinInfo[]?>? onFinish)
    {
        OneShot(OPERATION.CHECKIN_HISTORY, onFinish);
        // Reuses the ad reward record: ad, source and price are blank or zero, and only the status
        // code and device ids carry real values.
        SendHttpPost(OPERATION.CHECKIN_HISTORY, CreatePostReward(0, string.Empty, string.Empty, 0, 0, 0, Device.Ids, 0));
    }

    public void GetTaskList(Action<TaskListInfo?>? onFinish)
    {
        OneShot(OPERATION.TASK_LIST, onFinish);
        SendHttpPost(OPERATION.TASK_LIST, BasePostInfo.NewInstance());
    }

    public void SendTaskFinish(int day, int taskType, Action<TaskRewardResult?>? onFinish)
    {
        OneShot(OPERATION.TASK_FINISH, onFinish);
        SendHttpPost(OPERATION.TASK_FINISH, PostTaskFinish.NewInstance(day, taskType));
    }

    public void ReportGameData(DataType type, Action<bool>? onFinish)
    {
        // The callback learns only whether a reply record arrived, not what it says: true for any
        // BaseResponseInfo, false otherwise.
        OneShotArrived<BaseResponseInfo>(OPERATION.REPORT_TASK, onFinish);
        SendHttpPost(OPERATION.REPORT_TASK, PostGameInfo.NewInstance((int)type));
    }

    public void GetRedrawTaskList(Action<RedTaskInfo[]?>? onFinish)
    {
        OneShot(OPERATION.REDRAW_CASH_TASK, onFinish);
        SendHttpPost(OPERATION.REDRAW_CASH_TASK, BasePostInfo.NewInstance());
    }

    public void GetCoinTaskList(Action<RedTaskInfo[]?>? onFinish)
    {
        OneShot(OPERATION.REDRAW_COIN_TASK, onFinish);
        SendHttpPost(OPERATION.REDRAW_COIN_TASK, BasePostInfo.NewInstance());
    }

    public void SendInviteCode(string code, Action<bool>? onFinish)
    {
        // True means that the backend answered, not that it accepted the code; the reply's fields
        // are not passed on.
        OneShotArrived<BaseResponseInfo>(OPERATION.INVITE_REPORT, onFinish);
        SendHttpPost(OPERATION.INVITE_REPORT, PostFriendInfo.NewInstance(code));
    }

    public void GetInviteList(Action<InviteFriendInfo[]?>? onFinish)
    {
        OneShot(OPERATION.INVITE_LIST, onFinish);
        SendHttpPost(OPERATION.INVITE_LIST, BasePostInfo.NewInstance());
    }

    public void GetSpread(Action<ResponseSpreadInfo?>? onFinish)
    {
        OneShot(OPERATION.GET_SPREAD, onFinish);
        SendHttpPost(OPERATION.GET_SPREAD, BasePostInfo.NewInstance());
    }

    public void GetRedrawRateList(Action<BBBBBInfo[]?>? onFinish)
    {
        OneShot(OPERATION.BBBBB, onFinish);
        SendHttpPost(OPERATION.BBBBB, BasePostInfo.NewInstance());
    }

    public void ReportStage(int curStage, int totalStage) => SendHttpPost(OPERATION.AAAAA, PostAAAAA.New(curStage, totalStage));

    public void RedrawCCCCC() => SendHttpPost(OPERATION.CCCCC, PostCCCCC.New());

    public void AliPayLogin(string authCode, Action<string?>? onFinish)
    {
        // The reply is expected as plain text; a payload of another type reaches the callback as
        // null.
        OneShot(OPERATION.ALI_PAY_LOGIN, onFinish);
        SendHttpPost(OPERATION.ALI_PAY_LOGIN, PostAliPayLoginInfo.NewInstance(authCode));
    }

    public void SendGameData(string gameData) => SendHttpPost(OPERATION.UPLOAD_GAME_DATA, PostUploadGameData.NewInstance(gameData));

    public void GetGameData(Action<string?>? onFinish)
    {
        SendHttpPost(OPERATION.GET_GAME_DATA, BasePostInfo.NewInstance());
        OneShot(OPERATION.GET_GAME_DATA, onFinish);
    }

    /// <summary>Cash withdrawals are not offered: the call does nothing.</summary>
    public void RedrawCash(int amount, RedrawCashType cashType) { }

    // ---- small queries of the user record ----

    public bool IsRedrawDayLimit() => UserData.RedrawDayCnt >= Config.RedrawDayLimitMax;
    public bool IsLimited() => UserData.isInLimited;
    /// <summary>
    /// A missing or empty strategy counts as "Normal", so callers never get null.
    /// </summary>
    public string GetUserStrategy() => string.IsNullOrEmpty(UserData.userStrategy) ? "Normal" : UserData.userStrategy!;
    /// <summary>
    /// Reads the status last stored by a login or an ad reward reply; before either it is whatever
    /// the record holds.
    /// </summary>
    public bool isAdLimitedStatus() => UserData.userStatus is 4 or 5 or 6;
    public bool HasWeiXin() => true;

    /// <summary>
    /// Seconds until the next free cash packet, as text. Taken at 1000 with a wait of 60, it gives
    /// "15s" at 1045 and an empty string from 1060 on, which callers can read as ready.
    /// </summary>
    public string GetShowCashLeftTime()
    {
        long left = UserData.lastGetFreeCashPkgTime + Config.FreeCashTimeDt - TimeUtil.CurrentSeconds;
        return left < 1 ? string.Empty : left.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>
    /// Compares calendar days in UTC, not elapsed time: 23:59 and 00:01 two minutes later already
    /// differ.
    /// </summary>
    public bool IsInDifferentTime() => UtcDate(UserData.serverTime) != UtcDate(UserData.registTime);
    /// <summary>
    /// The given date is compared as it stands, without conversion, so it should be a UTC date.
    /// </summary>
    public bool IsInDifferentTime(DateTime date) => UtcDate(UserData.serverTime) != date.Date;

    public bool IsCurAndServerTime(int launchDiffTime)
        => Math.Abs((TimeUtil.UtcNow - DateTimeOffset.FromUnixTimeMilliseconds(UserData.serverTime).UtcDateTime).Minutes) <= launchDiffTime;

    /// <summary>
    /// Replaces all three values together; a null clears the stored one.
    /// </summary>
    public void SetRedrawInfo(string? alipay, string? phoneNumber, string? name)
    {
        UserData.alipay = alipay;
        UserData.phoneNumber = phoneNumber;
        UserData.name = name;
        SaveData();
    }

    /// <summary>
    /// Adds to the local balance only. The next coin or sync reply sets totalCoin to the backend's
    /// total, whatever was added here.
    /// </summary>
    public void SaveCoin(int coin)
    {
        UserData.totalCoin += coin;
        NotifyUiRefresh();
        SaveData();
    }

    /// <summary>
    /// These setters log and change the record in memory; they neither save nor refresh the UI, so
    /// the caller does that when needed.
    /// </summary>
    public void SetBankValue(int value) => SetLogged(ref UserData.bank, value, nameof(SetBankValue));
    public void SetBankTodayValue(int value) => SetLogged(ref UserData.bankToday, value, nameof(SetBankTodayValue));
    public void SetBankValue2(int value) => SetLogged(ref UserData.bank2, value, nameof(SetBankValue2));

    /// <summary>
    /// Takes the field by reference, so the old value can be logged before it is overwritten and
    /// one helper serves all three setters.
    /// </summary>
    private static void SetLogged(ref int field, int value, string what)
    {
        GameLog.Log($"BlockManager.{what}: {field} -> {value}");
        field = value;
    }

    /// <summary>
    /// Expects milliseconds since 1970 and drops the time of day: 86,400,000 gives 2 January 1970,
    /// and an unset 0 gives 1 January 1970.
    /// </summary>
    private static DateTime UtcDate(long utcMilliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(utcMilliseconds).UtcDateTime.Date;
}
