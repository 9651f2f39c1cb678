using Blokari.Protocol;

using Vexel.Analytics;

namespace Vexel.Net;

public sealed partial class BlockManager
{
    /// <summary>Credits coins for a reward source after an ad; the reply arrives on <see cref="OPERATION.PERFORM_COIN"/>. Answers what went out.</summary>
    public SentRequest? QueryCoin(int from, int adPlatform, string? adKey, string? sign, double adprice, int adType, int mediation)
        => SendHttpPost(OPERATION.PERFORM_COIN, CreatePostReward(adPlatform, adKey, sign, from, adprice, adType, Device.Ids, mediation));

    /// <summary>
    /// Adds the current status code to the caller's values. The check-in history query uses it as
    /// well, with zeros and empty strings for the ad.
    /// </summary>
    public PostRewardInfo CreatePostReward(int adPlatform, string? adKey, string? sign, int from, double adprice, int adType,
        DeviceIds? deviceInfo, int mediation)
        => PostRewardInfo.NewInstance(adPlatform, adKey, sign, StatusCode(), from, adprice, adType, deviceInfo, mediation);

    /// <summary>Empties the piggy bank; the reply arrives on <see cref="OPERATION.PERFORM_BANK"/>. Answers what went out.</summary>
    public SentRequest? SaveBankReward() => SendHttpPost(OPERATION.PERFORM_BANK, BasePostInfo.NewInstance());

    public void SaveBank2Reward() => SendHttpPost(OPERATION.PERFORM_BANK2, BasePostInfo.NewInstance());

    public void QueryCashReward(int type, int from, int want) => SendHttpPost(OPERATION.QUERY_REWARD, PostCashInfo.NewInstance(type, from, want));

    public void SaveCashReward(int type, int from, int want) => SendHttpPost(OPERATION.PERFORM_REWARD, PostCashInfo.NewInstance(type, from, want));

    /// <summary>
    /// Name and icon are kept in the record at once, without waiting for the reply; nothing is
    /// saved here.
    /// </summary>
    public void SendWeiXinInfo(string? nickname, string? headimgurl, string? openid)
    {
        UserData.wxName = nickname;
        UserData.wxIcon = headimgurl;
        SendHttpPost(OPERATION.WX_INFO, PostWxInfo.NewInstance(nickname, headimgurl, openid));
    }

    private void OnPerformCoin(object? payload)
    {
        if (payload is not BaseResponseInfo r) return;
        if (r.credit == Config.EcpmGetErrCoin) AnalyticsTool.inst.EventBuild("ECPM_GET_ERR", ["token", UserSetting.PlayerId]);
        AddRedPkgCnt();
        SetCoinRes(r, isReward: true, isBank2: false);
        SendRedSaveCoinFinishEvent(UserData.curCoinCash, "OPEN_RED", "success");
    }

    private void OnPerformBank(object? payload)
    {
        if (payload is not BaseResponseInfo r) return;
        SetCoinRes(r, isReward: false, isBank2: false);
        // The savings have been paid out, so the local bank is emptied and saved a second time,
        // after SetCoinRes stored the new balance.
        UserData.bank = 0;
        SaveData();
        SendRedGetBank(r.credit);
        SendRedSaveBankFinishEvent(UserData.curCoinCash, "Save_Bank", "success");
    }

    private void OnPerformBank2(object? payload)
    {
        if (payload is not BaseResponseInfo r) return;
        SetCoinRes(r, isReward: false, isBank2: true);
        // Comes after SetCoinRes, which has just written the reply's bank2; in the other order
        // that value would overwrite the zero.
        UserData.bank2 = 0;
        SaveData();
        SendRedGetBank2(r.credit);
        SendRedSaveBank2FinishEvent(UserData.curCoinCash, "Save_Bank2", "success");
    }

    /// <summary>
    /// Applies a coin reply. The balance becomes the backend's own total, not the local one plus the credit: a
    /// reply lost on the way, or one the backend capped, would otherwise leave the shown balance off the ledger.
    /// </summary>
    private void SetCoinRes(BaseResponseInfo r, bool isReward, bool isBank2)
    {
        var u = UserData;
        if (isReward)
        {
            // Status fields are taken only from ad rewards; bank replies leave them as they were.
            u.userStatus = r.userStatus;
            u.adStatus = r.adStatus;
            // Limited mode is judged by credit and savings together: with a limit of 50, a credit
            // of 30 and 20 saved count as limited, 31 and 20 do not. Replies from the excluded
            // source keep the previous state.
            if (r.from != (int)COIN_FROM.消除方块) u.isInLimited = r.credit + r.save <= Config.rewardInLimitedMode;
            // Must follow the status lines, since the analytics record carries userStatus.
            SyncPelliqData2Third();
        }
        if (isBank2)
        {
            u.bank2 = r.bank2;
            u.curBank2 = r.bank2add;
        }
        u.bankToday = r.saveToday;
        u.totalCoin = r.total;
        u.curCoinCash = r.credit;
        u.status = r.status;
        u.redPkgCnt = r.count;
        u.hintText = r.text;
        NotifyUiRefresh();
        SaveData();
    }

    private void AddRedPkgCnt()
    {
        var u = UserData;
        u.redPkgCnt++;
        u.dailyRedPkgCnt++;
        SaveData();
        if (u.redPkgCnt == 1) AnalyticsTool.inst.EventBuild("RedRecieveFirst", ["token", UserSetting.PlayerId]);
        else if (u.redPkgCnt == 51) AnalyticsTool.inst.EventBuild("RedRecieveFifty", ["token", UserSetting.PlayerId]);
    }

    /// <summary>
    /// The cash counterpart of SetCoinRes: it writes totalCash and curRewardCash, leaves the coin
    /// fields untouched and sends no UI refresh.
    /// </summary>
    private void SetRewardRes(BaseResponseInfo r)
    {
        var u = UserData;
        u.totalCash = r.total;
        u.curRewardCash = r.credit;
        u.status = r.status;
        u.hintText = r.text;
        SaveData();
    }

    private void OnQueryReward(object? payload)
    {
        if (payload is not BaseResponseInfo r) return;
        SetRewardRes(r);
        UserData.hasUnopenReward = false;
    }

    private void OnPerformReward(object? payload)
    {
        if (payload is not BaseResponseInfo r) return;
        SetRewardRes(r);
        AddRedPkgCnt();
        // Cash is held in hundredths and reported in whole units: a credit of 250 is sent as 2.5.
        SendRedSaveFinishEvent(UserData.curRewardCash / 100f, "OPEN_RED", "success");
    }

    private void OnPerformRedPay(object? payload)
    {
        if (payload is not BaseResponseInfo r) return;
        var u = UserData;
        u.totalCoin = r.total;
        u.curCoinCash = r.credit;
        u.hintText = r.text;
        // Counted locally until the next history reply sets the exact number.
        u.withCount++;
        NotifyUiRefresh();
        SaveData();
    }

    private void OnRedrawCash(object? payload)
    {
        if (payload is not BaseResponseInfo r) return;
        var u = UserData;
        u.totalCash = r.total;
        u.curRewardCash = r.credit;
        u.hintText = r.text;
        u.withCashCount++;
        NotifyUiRefresh();
        SaveData();
    }

    private void OnRedrawHistory(object? payload)
    {
        if (payload is not CoinPayHistoryInfo[] history) return;
        var u = UserData;
        // The history replaces the local counter, so an empty one sets both count and total to
        // zero.
        u.withCount = history.Length;
        u.withTotal = history.Sum(h => h.pay);
        // The flag is only ever raised here; a history without a payment of 30 does not clear it.
        if (history.Any(h => h.pay == 30)) u.HasFirstRedraw = true;
    }

    private void OnRedrawCashHistory(object? payload)
    {
        if (payload is not CoinPayHistoryInfo[] history) return;
        UserData.withCashCount = history.Length;
        UserData.withCashTotal = history.Sum(h => h.pay);
    }

    private void OnGetSpread(object? payload)
    {
        if (payload is not ResponseSpreadInfo spread) return;
        UserData.SpreadInfo = spread;
        SyncPelliqData2Third();
    }

    /// <summary>
    /// The content is not read; any reply at all triggers the analytics sync.
    /// </summary>
    private void OnBindWxInfo(object? payload)
    {
        if (payload is not null) SyncPelliqData2Third();
    }
}
