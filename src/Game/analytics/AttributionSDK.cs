using System.Text.Json;
using Blokari.Protocol;
using Vexel.Config;
using Vexel.Device;
using Vexel.Net;
using Vexel.Prefs;
using Blokari.Engine.Platform;

namespace Vexel.Analytics;

/// <summary>
/// Install attribution: decides whether the player is a real user, starts the attribution service for a sampled
/// share of launches, asks which ad network brought the player (up to five requests, a 10 s time-out each, 3 s
/// between empty answers) and, for a player the launch strategy left undecided, opens cash for a paid network and
/// closes it for an organic install. Main thread only.
/// </summary>
public sealed class AttributionSDK
{
    public const int MAX_RETRY_CNT = 5;
    public const float RequestTimeoutSeconds = 10f;
    public const float RetryDelaySeconds = 3f;
    public const string StoreType = "GooglePlay";

    private static AttributionSDK? _instance;

    static AttributionSDK() => ProcessStatics.Register(() => _instance = null);

    public static AttributionSDK Instance
    {
        get
        {
            MainThreadCheck.Assert(nameof(AttributionSDK));
            return _instance ??= new AttributionSDK();
        }
    }

    public bool isInited;
    public int GetAttributineCount;
    public string AdNetwork = string.Empty;
    private Timer? _timeout;
    private readonly AttributionClient _client = new(WebRequestUtil.Http);

    /// <summary>The attribution service's base address (the reward services); set at start-up.</summary>
    public string? ServiceUrl { get; set; }

    /// <summary>The draw of the launch sampling, 0–99.</summary>
    public Func<int> Draw { get; set; } = () => Random.Shared.Next(100);

    /// <summary>The device the service is asked about.</summary>
    public Func<string> DeviceToken { get; set; } = DeviceHelper.GetToken;

    private static StrategyManager Strategy => StrategyManager.Instance;

    public static int StartCount
    {
        get => PrefsManager.inst.GetInt(PrefsKeys.KEY_ATTRIBUTION_INIT_CNT, 0);
        private set
        {
            PrefsManager.inst.SetInt(PrefsKeys.KEY_ATTRIBUTION_INIT_CNT, value);
            PrefsManager.inst.ManualySave();
        }
    }

    private static string ApiKey()
    {
        string? text = LocalCfgManager.GetSingleton().GetConfigCfg();
        if (string.IsNullOrEmpty(text)) return string.Empty;
        try
        {
            return JsonSerializer.Deserialize<ThirdDefine>(text, ConfigJson.Options)?.AttributionApiKey ?? string.Empty;
        }
        catch (JsonException)
        {
            return string.Empty;
        }
    }

    /// <summary>The real-user check followed by attribution start-up.</summary>
    public void GetVexelSecurit()
    {
        if (isInited || !Sample()) return;
        if (GameData.IsRealUser == 0)
        {
            bool more24 = GameData.LoginMoreThan24hs();
            if (more24 || Strategy.IsSimulator || Strategy.IsVpnOpen)
            {
                GameData.IsRealUser = 2;
                Event("TJ_CHECK_REAL_USER", "IsSimulator", Strategy.IsSimulator, "IsVpnOpen", Strategy.IsVpnOpen, "isMore24hs", more24);
            }
            else GameData.IsRealUser = 1;
        }
        Init();
    }

    /// <summary>
    /// Whether this launch starts attribution: the last entry whose start-up count is at most the saved one gives
    /// the percentage, and a draw of 0–99 below it says yes — so 20 % samples 20 draws in 100.
    /// </summary>
    public bool Sample()
    {
        int count = StartCount;
        int checkCnt = 0, percent = 0;
        foreach (var (key, value) in ProductManager.Config.attributionConfig?.InitPercentDic ?? new())
            if (key <= count) (checkCnt, percent) = (key, value);
        int draw = Draw();
        Event("TJ_CHECK_RULE", "totalCnt", count, "checkCnt", checkCnt, "randomVal", draw, "checkPercent", percent);
        return draw < percent;
    }

    private void Init()
    {
        if (GameData.IsRealUser != 1) return;
        string current = DeviceToken();
        string? saved = SavedDeviceToken();
        if (!string.IsNullOrEmpty(saved) && !string.IsNullOrEmpty(current) && saved != current)
        {
            Event("TJ_FAILD_GAID_CHANGE");
            GameData.IsRealUser = 2;
            GameData.SaveData(true);
            return;
        }
        Connect();
    }

    /// <summary>
    /// The device token of the first login on this installation. The account token comes from the services and
    /// never equals a device token, so the stored start request is what tells a changed device.
    /// </summary>
    private static string? SavedDeviceToken()
    {
        string stored = Blokari.Engine.World.Current.Services.Settings.GetString(SettingsKeys.KEY_POSTUSERINFO, string.Empty);
        if (stored.Length == 0) return null;
        try
        {
            return ProtocolJson.Deserialize<PostUserInfo>(stored)?.advertisingId;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void Connect()
    {
        string key = ApiKey();
        if (key.Length == 0)
        {
            Event("TJ_INIT_FAILD", "msg", "ApiKey Empty");
            return;
        }
        if (isInited)
        {
            Event("TJ_INIT_FAILD", "msg", "Already Inited");
            return;
        }
        _client.Start(key, StoreType, ServiceUrl);
        Event("TJ_INIT_SUCCESS");
        if (GameData.Prefs?.AttributionFlag == 0) RequestAttribution();
        else MarkInited();
    }

    private void RequestAttribution()
    {
        Event("TJ_GET_INFO_START");
        Timer.Cancel(_timeout);
        _timeout = null;
        GetAttributineCount++;
        _client.RequestAttributionData(DeviceToken(), OnAttributionData);
        if (GetAttributineCount > MAX_RETRY_CNT - 1)
        {
            MarkInited();
            return;
        }
        int asked = GetAttributineCount;
        _timeout = Timer.Register(RequestTimeoutSeconds, () =>
        {
            if (isInited) return;
            Event("TJ_TIMOUT_RETRY", "vol", asked);
            Connect();
        }, useRealTime: true);
    }

    private void OnAttributionData(Dictionary<string, string>? data)
    {
        // An answer that arrives after the decision (a slow one overtaken by its retry) changes nothing.
        if (data is null || GameData.Prefs is not { AttributionFlag: 0 } prefs) return;
        Timer.Cancel(_timeout);
        _timeout = null;
        var pairs = new Dictionary<string, object?>();
        foreach (var (k, v) in data) pairs[k] = v;
        AnalyticsTool.inst.EventBuild("TrackingClient", pairs);
        AdNetwork = data.GetValueOrDefault("ad_network") ?? string.Empty;
        if (AdNetwork.Length == 0 && GetAttributineCount < MAX_RETRY_CNT)
        {
            Timer.Register(RetryDelaySeconds, Connect, useRealTime: true);
            return;
        }
        prefs.AttributionFlag = AdNetwork.Length == 0 || AdNetwork == "organic" ? 2 : 1;
        if (prefs.OpenStrategy == 0)
        {
            bool open = prefs.AttributionFlag == 1;
            prefs.OpenStrategy = open ? 1 : 2;
            AnalyticsTool.inst.UserSet(true, ["opencash", open]);
            GameData.IsShowCoin = open;
        }
        MarkInited();
        GameData.SaveData(true);
        Strategy.SendStrategyEvent();
    }

    /// <summary>Initialised once per run; the start-up count moves on only then (a late answer must not count twice).</summary>
    private void MarkInited()
    {
        if (isInited) return;
        isInited = true;
        StartCount += 1;
    }

    /// <summary>Sends a named event to the attribution service once it has started; dropped before.</summary>
    public void Track(string eventName)
    {
        if (!isInited || !_client.IsStarted) return;
        AnalyticsTool.inst.EventBuild("TJ_TRACK", ["name", eventName]);
    }

    private static void Event(string name, params object?[] parameters) => AnalyticsTool.inst.EventBuild(name, parameters);
}
