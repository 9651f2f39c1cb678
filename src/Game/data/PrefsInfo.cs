using UtilTool.Runtime;

namespace prefs;

/// <summary>The player's stored progress record; every member is stored as JSON under its own name.</summary>
public sealed class PrefsInfo
{
    public int version;
    public int startAppCnt;
    /// <summary>UTC seconds of the latest start.</summary>
    public long lastLoginTime;
    /// <summary>Item counts keyed by the item type's number.</summary>
    public Dictionary<int, int> itemLists = new();
    public bool hasFinishGuide;
    public float user_play_time;
    /// <summary>Local date "yyyy-MM-dd" on which the daily flags were last cleared.</summary>
    public string? OneDaySaveTime;
    /// <summary>Per daily key: read already today.</summary>
    public Dictionary<string, bool>? OneDayDataResetStatus;
    public int nextLevel = 1;
    public int DailyRedrewardIndex = -1;
    public TodaySignin todaySignin = new();
    /// <summary>Local date "yyyy-MM-dd" of the last lucky-wheel refill.</summary>
    public string? luckyTime;
    public int luckyCount;
    public bool First2Three = true;
    public string? redrawPhone;
    public string? redrawName;
    public string? redrawEmail;
    public string? redrawPhoneCode;
    public int OpenStrategy;
    public int CarrierFlag;
    public int IsRealUser;
    public bool IsShowCoin;
    /// <summary>Local wall-clock seconds of the first start; 0 until first asked.</summary>
    public long AppFirstOpenTime;
    public bool HasReportRreferrerUrl;
    /// <summary>Level at which the next cup is due; 0 means not set.</summary>
    public int nextGetCupLevel;
    public bool HasReportFirstParams;
    /// <summary>Random bucket 0–8 drawn on the first start; −1 until drawn.</summary>
    public int user_tag = -1;
    public bool HasSelectLang;

    public int AttributionFlag { get; set; }
}

/// <summary>The daily sign-in state: the position in the 14-day cycle and whether today's reward is still due.</summary>
public sealed class TodaySignin
{
    public int dayIndex;
    /// <summary>Local date ("yyyy-MM-dd") of the last day change seen.</summary>
    public string time = string.Empty;
    public bool CanGet = true;
    /// <summary>Day of the month of the last day change seen.</summary>
    public int NowDay = TimeUtil.LocalNow.Day;
}
