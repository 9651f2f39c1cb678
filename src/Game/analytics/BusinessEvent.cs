using System.Text.Json;
using Vexel.Ads;
using Vexel.Config;
using Vexel.Net;
using Vexel.Prefs;
using Blokari.Engine.Platform;

namespace Vexel.Analytics;

/// <summary>
/// The money side of ads: each credited ad's revenue goes to the app-analytics service, and the rewarded-ad count
/// and revenue are summed; a conversion milestone of the product configuration, once reached, is reported once per
/// installation to that service, the analytics facade and the attribution service. Main thread only.
/// </summary>
public sealed class BusinessEvent
{
    /// <summary>The app-analytics service's events travel to the ingest marked with this property.</summary>
    public const string CloudMarker = "cloud";

    private static BusinessEvent? _instance;

    static BusinessEvent() => ProcessStatics.Register(() => _instance = null);

    public static BusinessEvent Instance
    {
        get
        {
            MainThreadCheck.Assert(nameof(BusinessEvent));
            return _instance ??= new BusinessEvent();
        }
    }

    private List<string>? _reported;

    public void ReportRedAdShow(string source, AdPriceInfo info) => ReportCloudEvent("Ad_Impression_Revenue",
        "ad_platform", info.platform.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "ad_source", source,
        "ad_format", info.adtype == (int)AdType.Reward ? "Reward" : "Interstitial",
        "ad_unit_name", info.adkey,
        "value", info.price,
        "currency", "USD");

    /// <summary>Counts the ad and reports the milestones it reaches, in document order.</summary>
    public void ReportCvrEvent(AdPriceInfo info)
    {
        var prefs = PrefsManager.inst;
        int redCnt = prefs.GetInt(PrefsKeys.KEY_BUSINESS_RED_CNT, 0) + 1;
        double redLtv = ReadLtv() + info.price;
        prefs.SetInt(PrefsKeys.KEY_BUSINESS_RED_CNT, redCnt);
        prefs.SetString(PrefsKeys.KEY_BUSINESS_RED_LTV, JsonSerializer.Serialize(redLtv));
        foreach (var (name, milestone) in ProductManager.Config.businessConfig?.businessInfos ?? new())
        {
            if (milestone is null || redCnt < milestone.cnt || redLtv < milestone.ltv || Reported.Contains(name)) continue;
            ReportCloudEvent(name, "red_ad_cnt", redCnt, "red_ad_ltv", redLtv);
            AnalyticsTool.inst.EventBuild(name, ["red_ad_cnt", redCnt, "red_ad_ltv", redLtv]);
            AttributionSDK.Instance.Track(name);
            RecordEvent(name);
        }
        prefs.ManualySave();
    }

    /// <summary>One event to the app-analytics service, under the player id; numbers stay numbers.</summary>
    public void ReportCloudEvent(string eventName, params object?[] eventParams)
    {
        var service = (ThirdSDK.Live?.Adapter(ThirdType.TST_HOSTED) as HostedAnalyticsSDK)?.Service;
        var props = new Dictionary<string, object?> { ["sdk"] = CloudMarker, ["user_id"] = UserSetting.PlayerId };
        if (eventParams.Length > 0 && eventParams.Length % 2 == 0)
            for (int i = 0; i < eventParams.Length; i += 2)
                props[Convert.ToString(eventParams[i], System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty] = eventParams[i + 1] switch
                {
                    double or float or int or long => eventParams[i + 1],
                    var other => Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty,
                };
        GameLog.Log("ReportCloudEvent " + eventName + " " + JsonSerializer.Serialize(props));
        service?.Track(eventName, props);
    }

    public void RecordEvent(string eventName)
    {
        Reported.Add(eventName);
        PrefsManager.inst.SetString(PrefsKeys.KEY_BUSINESS_REPORT_LIST, JsonSerializer.Serialize(Reported));
    }

    private List<string> Reported
    {
        get
        {
            if (_reported is not null) return _reported;
            string text = PrefsManager.inst.GetString(PrefsKeys.KEY_BUSINESS_REPORT_LIST, string.Empty) ?? string.Empty;
            try
            {
                _reported = ConfigJson.LooksLikeJson(text) ? JsonSerializer.Deserialize<List<string>>(text) ?? new() : new();
            }
            catch (JsonException)
            {
                _reported = new();
            }
            return _reported;
        }
    }

    private static double ReadLtv()
    {
        string text = PrefsManager.inst.GetString(PrefsKeys.KEY_BUSINESS_RED_LTV, "0") ?? "0";
        return double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : 0;
    }
}
