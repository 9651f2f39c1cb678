namespace Blokari.Protocol;

// Reply records: keys are the field names; absent keys leave 0, false or null unless a default is given.

/// <summary>The login reply: the account's counters, texts and token.</summary>
public sealed class UserAccountSettings
{
    public int candy;
    public int redraw;
    public int bank;
    public int bank2;
    public int bankMax;
    public int total;
    public int bankToday;
    public int dayMax;
    public int id;
    public int coin;
    public int status;
    public int count;
    public int userStatus;
    public int adStatus;
    public int gStage;
    public int gRewardAd;
    public int gLucky;
    public int gRich;
    public int speedDrug;
    public int animalStatus;
    public string? openId;
    /// <summary>The account token, sent back as the "token" header.</summary>
    public string? token;
    public string? wxIcon;
    public string? text;
    public string? wxName;
    public string? usertype;
    public string? gId;
    public string? userStrategy;
    public bool newUser;
    /// <summary>Server time, UTC milliseconds.</summary>
    public long time;
}

public sealed class WxLoginInfo
{
    public long coin;
    public int speedDrug;
    public int animalStatus;
}

public sealed class CoinHistoryInfo
{
    /// <summary>The <see cref="COIN_FROM"/> of the entry.</summary>
    public int from;
    public int coin;
    public long time;
}

/// <summary>One payout; <see cref="status"/> uses the <see cref="BaseConfig"/> status values.</summary>
public sealed class CoinPayHistoryInfo
{
    public long time;
    public string? desc;
    public int pay;
    public int status;
    public long requestTime;
    public string? openId;
    public long rate = 20;
    public string? payment;
    public int tax;
    /// <summary>Why the operator refused the payout (empty unless refused with a reason).</summary>
    public string? note;
}

public sealed class ResSyncData
{
    /// <summary>The coin balance held by the backend.</summary>
    public int total;
}

/// <summary>A payment region.</summary>
public sealed class PaymentInfo
{
    public string? countryName = "";
    public string? region = "";
    public string? currency = "";
    /// <summary>Money sign shown.</summary>
    public string? unit = "";
    /// <summary>Coins per unit of money: the region's coin value.</summary>
    public double rate;
    public int bigCash;
    /// <summary>Payment channels offered.</summary>
    public List<string>? payment;
}

/// <summary>A payment channel with its withdrawal slots.</summary>
public sealed class ResRedPaymentInfo
{
    public string? payment;
    public List<ResRedPayCntInfo>? payList;
}

/// <summary>A withdrawal slot.</summary>
public sealed class ResRedPayCntInfo
{
    /// <summary>Slot amount in coins; -1 marks the custom amount.</summary>
    public long amount;
    public int last;
    public int max;
    public int newer;
    public float limit;
    public float tax;
    public float rate;
    public string? unit;
}

/// <summary>A check-in day; state and type use the <see cref="BaseConfig"/> check-in constants.</summary>
public sealed class CheckinInfo
{
    public int interval;
    public int checkStatus;
    public int type;
    public int credit;
    public string? getTime;
}

public sealed class CheckinResult
{
    public int credit;
}

public sealed class NetTaskList
{
    public long gStage;
    public long gRewardAd;
    public long gLucky;
    public long gRich;
    public List<NetTaskInfo>? taskList;
}

/// <summary>Targets and rewards of one task day.</summary>
public sealed class NetTaskInfo
{
    public int day;
    public int stageCount;
    public int stageContribution;
    public int rewardAdCount;
    public int rewardContribution;
    public int luckyCount;
    public int luckyContribution;
    public int redValue;
    public int redValueContribution;
    public int redFinish;
    public int redFinishContribution;
}

public sealed class TaskRewardResult
{
    public int gStage;
    public int gRewardAd;
    public int gLucky;
    public int gRich;
}

public sealed class InviteFriendInfo
{
    public string? id;
    public string? token;
    public string? nickName;
    public string? iconUrl;
    public int valid;
    public long time;
}

public sealed class RedTaskInfo
{
    public int open;
    public int gRed;
    public int gStage;
    public int gFriend;
    public int gActivate;
    public long curRed;
    public long curStage;
    public long curFriend;
    public long curActivate;
}

public sealed class ResponseSpreadInfo
{
    public string? userChannel = "";
    public int redType;
}

public sealed class BBBBBInfo
{
    public int level;
    public int rate;
}

/// <summary>Declared with the replies; no operation reads it.</summary>
public sealed class RedrawHistoryData
{
    public string? redrawM;
    public long bonusT;
    public long type;
    public int credit;
}
