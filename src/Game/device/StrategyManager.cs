using System.Globalization;
using System.Text.Json;
using UtilTool.Runtime;
using Vexel.Analytics;
using Vexel.Config;

namespace Vexel.Device;

/// <summary>
/// The decision whether cash rewards are shown to this player: 0 undecided, 1 open cash, 2 closed. Checked at
/// launch in this order: carrier blacklist, referrer, emulator, then the verdict from the stored decision, the
/// carrier whitelist or a paid referrer. Once 1 or 2 it never changes back. The native answers are brought to the
/// main thread first, so the stored data is written there.
/// </summary>
public sealed class StrategyManager
{
    public const string BuiltInWhiteList = "510,724,250,520,515,502,410,470,286,452,440,441,450,310,311,312,313,314,315,316,234,235,505,530,302,262,208";

    private static StrategyManager? _instance;
    private static readonly object Gate = new();

    static StrategyManager() => ProcessStatics.Register(static () => _instance = null);

    public static StrategyManager Instance
    {
        get
        {
            lock (Gate) return _instance ??= new StrategyManager();
        }
    }

    /// <summary>The operator code, asked of the native side once.</summary>
    public string CarrierCode = "";

    // The flags this check hands to install attribution (its wrapper reads them when it starts).
    public bool IsGpReferer, IsOpenDebug, IsRooted, IsSimulator, IsVpnOpen;

    public void PreCheck(Action<int> callback)
    {
        bool white = CheckCarrierStrategy(WhiteList());
        if (CheckCarrierInBlack())
        {
            var prefs = GameData.Prefs;
            if (prefs is not null && prefs.OpenStrategy != 2)
            {
                prefs.OpenStrategy = 2;
                UserSetOnce("opencash", false);
                UserSetOnce("blackuser", true);
                GameData.SaveData(true);
            }
            callback(2);
            return;
        }
        UserSetOnce("blackuser", false);
        VexelSecurit.GetReferrerUrl(referrer =>
        {
            var prefs = GameData.Prefs;
            if (prefs is not null && !prefs.HasReportRreferrerUrl)
            {
                AnalyticsTool.inst.EventBuild("GetReferrerInfo", new Dictionary<string, object?>
                {
                    ["referrerUrl"] = referrer.referrerUrl,
                    ["appInstallTime"] = TimeUtil.GetDateTimeByTimeStamp(referrer.appInstallTime, true),
                    ["referrerClickTime"] = TimeUtil.GetDateTimeByTimeStamp(referrer.referrerClickTime, true),
                    ["instantExperienceLaunched"] = referrer.instantExperienceLaunched,
                });
                prefs.HasReportRreferrerUrl = true;
                GameData.SaveData(true);
            }
            VexelSecurit.CheckEnv(env =>
            {
                IsOpenDebug = env.isOpenDebug;
                IsRooted = env.IsRooted;
                IsSimulator = env.IsRunEmu || env.IsRunVirtual;
                IsVpnOpen = env.IsVpnOpen;
                var record = GameData.Prefs;
                if (record is null)
                {
                    callback(0);
                    return;
                }
                // Only an undecided player is closed by it: a decision once made never changes back.
                if (IsSimulator && record.OpenStrategy == 0)
                {
                    record.OpenStrategy = 2;
                    UserSetOnce("opencash", false);
                    GameData.SaveData(true);
                }
                callback(Verdict(record, white, referrer.referrerUrl));
            });
        });
    }

    private int Verdict(prefs.PrefsInfo record, bool white, string referrerUrl)
    {
        if (record.OpenStrategy == 1) return 1;
        if (record.OpenStrategy == 2) return 2;
        if (white)
        {
            record.CarrierFlag = 1;
            record.OpenStrategy = 1;
            UserSetOnce("opencash", true);
            GameData.SaveData(true);
            return 1;
        }
        if (record.OpenStrategy == 0 && CheckReferrerUrl(referrerUrl))
        {
            record.AttributionFlag = 1;
            record.OpenStrategy = 1;
            IsGpReferer = true;
            UserSetOnce("opencash", true);
            GameData.SaveData(true);
            return 1;
        }
        return 0;
    }

    private static List<string> WhiteList()
    {
        string text = RemoteConfigMgr.Instance.GetConfigJson("_white") ?? "";
        if (text.Trim().Length == 0) text = BuiltInWhiteList;
        return text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
    }

    /// <summary>Whether the list holds the operator code's mobile country code; false without a code.</summary>
    public bool CheckCarrierStrategy(List<string> list)
    {
        if (CarrierCode.Length == 0) CarrierCode = VexelSecurit.getNetworkOperator();
        if (CarrierCode.Length == 0) return false;
        UserSetOnce("CarrierCode", CarrierCode);
        return list.Contains(Mcc(CarrierCode));
    }

    /// <summary>Whether the "_black" document lists the operator's country (or bans a missing SIM).</summary>
    public bool CheckCarrierInBlack()
    {
        string? text = RemoteConfigMgr.Instance.GetConfigJson("_black");
        if (!ConfigJson.LooksLikeJson(text)) return false;
        StrategyBlackConfig? black;
        try
        {
            black = JsonSerializer.Deserialize<StrategyBlackConfig>(text!, ConfigJson.Options);
        }
        catch (JsonException)
        {
            return false;
        }
        if (black is null) return false;
        if (CarrierCode.Length == 0) return black.BanNoSim;
        return (black.BlackCode ?? "").Contains(Mcc(CarrierCode), StringComparison.Ordinal);
    }

    /// <summary>A paid install: the first "utm_medium" part has a value that is not exactly "organic".</summary>
    public static bool CheckReferrerUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return false;
        foreach (var part in url.Split('&'))
        {
            if (!part.Contains("utm_medium", StringComparison.Ordinal)) continue;
            var pieces = part.Split('=');
            return pieces.Length >= 2 && pieces[1] != "organic";
        }
        return false;
    }

    public void SendStrategyEvent(bool isopencash, bool iscarrierok, bool issimulatorok, bool isnetworkok, string carriercode, bool isGpReferer)
        => AnalyticsTool.inst.EventBuild("Remote_CashModeCheck", new Dictionary<string, object?>
        {
            ["isOpenCash"] = isopencash,
            ["isCarrierOK"] = iscarrierok,
            ["isSimulatorOK"] = issimulatorok,
            ["isNetwork"] = isnetworkok,
            ["carrierCode"] = carriercode,
            ["gpReferer"] = isGpReferer,
        });

    /// <summary>The strategy event with the stored decision's values.</summary>
    public void SendStrategyEvent()
    {
        var p = GameData.Prefs;
        SendStrategyEvent(p?.OpenStrategy == 1, p?.CarrierFlag == 1, !IsSimulator, p?.AttributionFlag == 1, CarrierCode, IsGpReferer);
    }

    private static string Mcc(string code) => code.Length >= 3 ? code[..3] : code;

    private static void UserSetOnce(string key, object value) => ThirdSDK.Live?.UserSet(true, new Dictionary<string, object?> { [key] = value });

    /// <summary>The region's cash code, a space, and the amount with group separators (two decimals when it has any).</summary>
    public static string GetCurrencyValue(string cashCode, double amount)
    {
        string text = amount.ToString(CultureInfo.InvariantCulture);
        return cashCode + " " + amount.ToString(text.Contains('.') ? "N2" : "N0", CultureInfo.InvariantCulture);
    }
}
