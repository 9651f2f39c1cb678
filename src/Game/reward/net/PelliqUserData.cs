using Blokari.Protocol;

namespace Vexel.Net;

/// <summary>The player's backend record, kept as one JSON object under "KEY_PELLIQUSERINFO" (keys are the field names).</summary>
public sealed class PelliqUserData
{
    public ResponseSpreadInfo? SpreadInfo;
    public bool hasUnopenReward;
    /// <summary>The account token: the "token" header of every request and the player's identifier across the game.</summary>
    public string? token;
    /// <summary>Cash in cents.</summary>
    public int totalCash;
    public int curRewardCash;
    public int totalCoin;
    /// <summary>Coins credited by the last coin operation; 0 after every load.</summary>
    public int curCoinCash;
    public int status;
    public int redrawCash;
    public string? hintText;
    public int redPkgCnt;
    public bool HasFirstRedraw;
    public bool HasSyncData;
    public int withCount;
    public int withTotal;
    public int withCashCount;
    public int withCashTotal;
    public int candy;
    public bool HasFirstCoinGift;
    public string? aliPayUserId;
    public string? alipay;
    public string? phoneNumber;
    public string? name;
    /// <summary>Server time of the last login reply, UTC milliseconds.</summary>
    public long serverTime;
    public string? wxIcon;
    public string? wxName;
    public bool isNew;
    public string? userType;
    public int userStatus;
    public int adStatus;
    public int bank;
    public int bankToday;
    public int bank2;
    public int bankMax;
    public int curBank2;
    /// <summary>Local wall-clock seconds of the last save.</summary>
    public long lastSaveTime;
    public int dailyRedPkgCnt;
    public long lastGetFreeCashPkgTime;
    /// <summary>Server time of the first login, UTC milliseconds.</summary>
    public long registTime;
    public int dayMax;
    public bool isInLimited;
    public string? gId = string.Empty;
    public int gStage;
    public int gRewardAd;
    public int gLucky;
    public int gRich;
    public int speedDrug;
    public int animalStatus;
    public string? userStrategy;
    public int RedrawDayCnt;

    /// <summary>The daily reset: today's counters to 0 and today's bank savings become collectable.</summary>
    internal void ResetDaily()
    {
        dailyRedPkgCnt = 0;
        RedrawDayCnt = 0;
        bank = bankToday;
        bankToday = 0;
    }
}
