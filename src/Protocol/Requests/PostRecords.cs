/*
 * Defines the bodies of the client's requests, one sealed class per request, as plain public
 * fields whose names become JSON keys, so renaming a field changes the wire format. Each static
 * factory passes a new record through Fill, which copies the current BasePostInfo.Common into the
 * inherited fields, and then stores its own arguments unchecked. Records derived from
 * BasePostInfoWithDeviceInfo also receive the package name and device identifiers there. A record
 * is a snapshot: replacing Common later does not alter it, so a new one is needed to pick up
 * changed values.
 */
namespace Blokari.Protocol;

/// <summary>Login: opens or finds the account. Made and refreshed by the client facade.</summary>
public sealed class PostUserInfo : BasePostInfo
{
    public string? location;
    public string? macAddress;
    public string? uuid;
    public string? advertisingId;
    public int product;
    public string? app_version;
    public string? user_channel;
    public string? distinct_id;
    public string? deviceId;
    /// <summary>
    /// Declared here because this class derives from BasePostInfo directly; NewInstance leaves the
    /// identifiers null, not empty text as the device-info base would.
    /// </summary>
    public string? imei;
    public string? oaid;
    public string? idfa;
    public string? idfv;
    public string? anid;
    public int status_code;
    public long wxTime;
    /// <summary>
    /// NewInstance does not copy Common.Country, so this stays null until the caller sets it.
    /// </summary>
    public string? country;

    /// <summary>A fresh record with its common fields filled; the caller sets the rest.</summary>
    public static new PostUserInfo NewInstance() => Fill(new PostUserInfo());
}

/// <summary>An ad-paid coin credit.</summary>
public sealed class PostRewardInfo : BasePostInfoWithDeviceInfo
{
    public int adPlatform;
    public string? adKey;
    public string? sign;
    public int status_code;
    public int from;
    public int adType;
    public double adprice;
    public int mediation;

    /// <summary>
    /// Several parameters are plain ints and adprice comes before adType, the reverse of the field
    /// order, so a swapped argument can compile unnoticed; named arguments help.
    /// </summary>
    public static PostRewardInfo NewInstance(int adPlatform, string? adKey, string? sign, int statusCode, int from,
        double adprice, int adType, DeviceIds? deviceInfo, int mediation)
    {
        // A null deviceInfo is accepted: the five identifiers become empty text, while pkgName
        // still comes from Common.
        PostRewardInfo r = Fill(new PostRewardInfo(), deviceInfo);
        r.adPlatform = adPlatform;
        r.adKey = adKey;
        r.sign = sign;
        r.status_code = statusCode;
        r.from = from;
        r.adprice = adprice;
        r.adType = adType;
        r.mediation = mediation;
        return r;
    }
}

public sealed class PostCashInfo : BasePostInfo
{
    /// <summary>A <see cref="CASH_TYPE"/> value.</summary>
    public int type;
    /// <summary>A <see cref="CASH_FROM"/> value.</summary>
    public int from;
    public int want;

    /// <summary>
    /// Both type and from are ints, so the compiler cannot catch them being exchanged.
    /// </summary>
    public static PostCashInfo NewInstance(int type, int from, int want)
    {
        PostCashInfo r = Fill(new PostCashInfo());
        r.type = type;
        r.from = from;
        r.want = want;
        return r;
    }
}

public sealed class PostCheckIn : BasePostInfo
{
    public int day;

    public static PostCheckIn NewInstance(int day)
    {
        PostCheckIn r = Fill(new PostCheckIn());
        r.day = day;
        return r;
    }
}

public sealed class PostFriendInfo : BasePostInfo
{
    /// <summary>
    /// Sent as given; a null id stays null.
    /// </summary>
    public string? id;
    /// <summary>Local wall-clock milliseconds.</summary>
    public long time;

    public static PostFriendInfo NewInstance(string? id)
    {
        PostFriendInfo r = Fill(new PostFriendInfo());
        r.id = id;
        // Stamped when the record is made, not when it is sent. The value includes the UTC offset:
        // at UTC+7 it is 25,200,000 above the UTC epoch milliseconds.
        r.time = Common.LocalMilliseconds;
        return r;
    }
}

public sealed class PostGameInfo : BasePostInfo
{
    /// <summary>Local wall-clock milliseconds.</summary>
    public long time;
    /// <summary>A <see cref="DataType"/> value.</summary>
    public int task;

    public static PostGameInfo NewInstance(int task)
    {
        PostGameInfo r = Fill(new PostGameInfo());
        // Local time as in PostFriendInfo, so it cannot be compared directly with the UTC stamp of
        // PostAAAAA.
        r.time = Common.LocalMilliseconds;
        r.task = task;
        return r;
    }
}

public sealed class PostTaskFinish : BasePostInfo
{
    public int day;
    /// <summary>A <see cref="TaskType"/> value.</summary>
    public int task;
    /// <summary>Local wall-clock milliseconds.</summary>
    public long time;

    public static PostTaskFinish NewInstance(int day, int task)
    {
        PostTaskFinish r = Fill(new PostTaskFinish());
        r.day = day;
        r.task = task;
        // Taken from Common's clock, so a replaced TimeProvider controls this stamp too.
        r.time = Common.LocalMilliseconds;
        return r;
    }
}

public sealed class PostUploadGameData : BasePostInfo
{
    public string? data;

    public static PostUploadGameData NewInstance(string? data)
    {
        PostUploadGameData r = Fill(new PostUploadGameData());
        r.data = data;
        return r;
    }
}

public sealed class PostWxInfo : BasePostInfo
{
    public string? wxName;
    public string? wxIcon;
    /// <summary>
    /// A field of this class, not the one from BasePostInfoWithOpenId, so it has no empty-text
    /// default and a null argument stays null.
    /// </summary>
    public string? openId;

    public static PostWxInfo NewInstance(string? nickname, string? headimgurl, string? openid)
    {
        PostWxInfo r = Fill(new PostWxInfo());
        r.wxName = nickname;
        r.wxIcon = headimgurl;
        r.openId = openid;
        return r;
    }
}

public sealed class PostAAAAA : BasePostInfo
{
    /// <summary>UTC milliseconds.</summary>
    public long time;
    public int curStage;
    public int totalStage;

    /// <summary>
    /// Named New, so PostAAAAA.NewInstance() still compiles but reaches the inherited factory and
    /// returns a bare BasePostInfo without these fields.
    /// </summary>
    public static PostAAAAA New(int curStage, int totalStage)
    {
        PostAAAAA r = Fill(new PostAAAAA());
        // UTC here, unlike the local stamps of the friend, game and task records.
        r.time = Common.UtcMilliseconds;
        r.curStage = curStage;
        r.totalStage = totalStage;
        return r;
    }
}

/// <summary>
/// New leaves the inherited openId at its empty default; a caller that needs it must assign it
/// afterwards. The inherited NewInstance() gives a plain BasePostInfoWithOpenId instead of this
/// type.
/// </summary>
public sealed class PostCCCCC : BasePostInfoWithOpenId
{
    public string? wxName;

    /// <param name="wxName">The nickname kept in the user data.</param>
    public static PostCCCCC New(string? wxName = null)
    {
        PostCCCCC r = Fill(new PostCCCCC());
        r.wxName = wxName;
        return r;
    }
}

public sealed class PostAliPayLoginInfo : BasePostInfo
{
    public string? authCode;

    public static PostAliPayLoginInfo NewInstance(string? authCode)
    {
        PostAliPayLoginInfo r = Fill(new PostAliPayLoginInfo());
        r.authCode = authCode;
        return r;
    }
}

public sealed class PostRedPayCntAddInfo : BasePostInfoWithOpenId
{
    public int amount;

    /// <summary>
    /// Sets amount alone; openId keeps its empty default until the caller assigns it. Omitting the
    /// argument would select the inherited factory and its base type.
    /// </summary>
    public static PostRedPayCntAddInfo NewInstance(int amount)
    {
        PostRedPayCntAddInfo r = Fill(new PostRedPayCntAddInfo());
        r.amount = amount;
        return r;
    }
}

public sealed class PostRedPayInfo : BasePostInfoWithDeviceInfo
{
    public string? wxName;
    /// <summary>
    /// Declared here because the device-info base, unlike BasePostInfoWithOpenId, has no openId.
    /// </summary>
    public string? openId;
    public string? aliPayUserId;
    /// <summary>A <see cref="PAY_TYPE"/> value.</summary>
    public int payType;
    public int amount;

    public static PostRedPayInfo NewInstance(int payType, string? wxName, string? openId, string? aliPayUserId, int amount, DeviceIds? deviceInfo)
    {
        PostRedPayInfo r = Fill(new PostRedPayInfo(), deviceInfo);
        r.payType = payType;
        r.wxName = wxName;
        r.openId = openId;
        // Null becomes empty text for this field alone; wxName and openId keep a null as it is.
        r.aliPayUserId = aliPayUserId ?? "";
        r.amount = amount;
        return r;
    }
}

public sealed class PostRedrawInfo : BasePostInfoWithOpenId
{
    public string? payNumber;
    public string? phoneNumber;
    public string? name;

    /// <summary>
    /// The inherited openId is not a parameter and stays empty unless set on the returned record.
    /// </summary>
    public static PostRedrawInfo NewInstance(string? payNumber, string? phoneNumber, string? name)
    {
        PostRedrawInfo r = Fill(new PostRedrawInfo());
        r.payNumber = payNumber;
        r.phoneNumber = phoneNumber;
        r.name = name;
        return r;
    }
}

public sealed class PostRedPayCnt : BasePostInfo
{
    /// <summary>
    /// These initial values double as the fallbacks in NewInstance, so changing one changes what is
    /// sent when a value is absent.
    /// </summary>
    public string? country = "ID";
    public string? region = "ID";
    public string? currency = "IDR";

    public static PostRedPayCnt NewInstance(string? region, string? currency)
    {
        PostRedPayCnt r = Fill(new PostRedPayCnt());
        // Each field falls back separately, and on null alone: a null Country with region "BR" and
        // a null currency gives "ID", "BR", "IDR", while an empty text is kept.
        r.country = Common.Country ?? r.country;
        r.region = region ?? r.region;
        r.currency = currency ?? r.currency;
        return r;
    }
}

/// <summary>Asks for the withdrawal slots of the selected payment region.</summary>
public sealed class PostRedrawList : BasePostInfo
{
    public string? phone = "";
    public string? country;
    public string? region = "ID";
    public string? currency = "IDR";

    /// <param name="phone">The phone number kept in the user data.</param>
    /// <param name="region">Region of the selected payment region.</param>
    /// <param name="currency">Currency of the selected payment region.</param>
    public static PostRedrawList NewInstance(string? phone = "", string? region = "ID", string? currency = "IDR")
    {
        PostRedrawList r = Fill(new PostRedrawList());
        // The parameter defaults cover omitted arguments; these fallbacks repeat them for an
        // explicit null.
        r.phone = phone ?? "";
        // No fallback here, unlike PostRedPayCnt: without a Common.Country the field stays null.
        r.country = Common.Country;
        r.region = region ?? "ID";
        r.currency = currency ?? "IDR";
        return r;
    }
}

/// <summary>A withdrawal in the money of a payment region. Made by the withdrawal manager.</summary>
public sealed class PostGlobalRedPayInfo : BasePostInfo
{
    public string? mail;
    public string? name;
    public string? country;
    public string? region = "ID";
    public string? phone = "";
    /// <summary>The amount in coins.</summary>
    public long amount;
    public string? currency = "IDR";
    public string? payment = "DANA";
    /// <summary>1 for a custom-amount slot (slot amount -1), else 0.</summary>
    public int random;
    /// <summary><see cref="amount"/> divided by the coin value: the amount in the region's money.</summary>
    public float payAmount;

    /// <summary>
    /// Country is set before Fill runs and survives because Fill writes the base fields alone. The
    /// caller sets the rest and must keep amount and payAmount in step: 10,000 coins at a coin
    /// value of 1,000 means a payAmount of 10.
    /// </summary>
    public static new PostGlobalRedPayInfo NewInstance() => Fill(new PostGlobalRedPayInfo { country = Common.Country });
}
