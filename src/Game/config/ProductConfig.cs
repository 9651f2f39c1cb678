using System.Text.Json.Serialization;

namespace Vexel.Config;

/// <summary>
/// The product configuration: tunables of ads, rewards, analytics, attribution, conversion milestones
/// and version policy. JSON keys are the field names; a key missing from a document keeps its default.
/// </summary>
public sealed class ProductConfig
{
    public AttributionConfig? attributionConfig;
    /// <summary>Interstitial pacing by coin total, in document order (see <see cref="AdConfigFor"/>).</summary>
    public OrderedDictionary<float, AdConfig>? AdConfigDic;
    public int attrEventLv = 5;
    /// <summary>Per-placement ad sampling; an empty record is attached on first read when absent.</summary>
    public GameConfig gameConfig
    {
        get => _gameConfig ??= new GameConfig();
        set => _gameConfig = value;
    }
    public CrossApps? crossAppConfig;
    public bool IsCashAd = true;
    public int maxTurntableCount = 20;
    public int QueryCoinTimeout = 9;
    public int maxDoubleCount = 10000;
    public ThirdConfig? thirdConfig;
    public int bigCashRewardCashMax = 10000;
    public int bigCashRewardCupMax = 50;
    public int bigCashRewardCupLevelDt = 5;
    /// <summary>Version policy; an empty record is attached on first read when absent.</summary>
    public NewVersionConfig versionConfig
    {
        get => _versionConfig ??= new NewVersionConfig();
        set => _versionConfig = value;
    }
    public bool EnableRed;
    public BusinessConfig? businessConfig;

    private GameConfig? _gameConfig;
    private NewVersionConfig? _versionConfig;

    /// <summary>
    /// The first pacing record, in document order, whose key is at least the coin total;
    /// the built-in default when none qualifies or the map is absent.
    /// </summary>
    public AdConfig AdConfigFor(long coinTotal)
    {
        if (AdConfigDic is not null)
        {
            float coins = coinTotal;
            foreach (var entry in AdConfigDic)
                if (entry.Key >= coins && entry.Value is not null) return entry.Value;
        }
        return AdConfig.BuiltInDefault;
    }
}

/// <summary>Interstitial pacing. Defaults are those of a new record.</summary>
public sealed class AdConfig
{
    /// <summary>The record that serves when no entry of the product configuration applies.</summary>
    public static readonly AdConfig BuiltInDefault = new();

    public int IntAdStartTime = 2;
    public int IntAdShowTimedt = 1;
    public int IntAdShowLevel;
    public int IntAdResumeTimeDt = 5;
    public float adLoadingTime = 1.0f;
}

/// <summary>Start-up sampling of the install-attribution SDK: earlier start-ups → percentage of launches that start it.</summary>
public sealed class AttributionConfig
{
    public Dictionary<int, int> InitPercentDic = new();
}

/// <summary>Ad placements sampled by <see cref="GameConfig.adShowMaps"/>.</summary>
public enum AdPos
{
    Mrec_Main = 0,
    Mrec_Lang = 1,
}

/// <summary>Per-placement ad sampling by the installation's user tag (0–8).</summary>
public sealed class GameConfig
{
    public Dictionary<AdPos, int> adShowMaps = new();

    /// <summary>
    /// With an entry for the placement the ad shows only when the user tag is below it
    /// (9 shows to everyone, 0 to nobody); without an entry it always shows.
    /// </summary>
    public bool CheckPosCanShow(AdPos adPos) => CheckPosCanShow(adPos, GameData.GetUserTag());

    public bool CheckPosCanShow(AdPos adPos, int userTag) =>
        adShowMaps is null || !adShowMaps.TryGetValue(adPos, out int limit) || userTag < limit;
}

public sealed class ThirdConfig
{
    public HostedAnalyticsConfig? hostedAnalyticsConfig;
}

/// <summary>Settings of the hosted event-analytics adapter.</summary>
public sealed class HostedAnalyticsConfig
{
    public bool IsGlobal;
    public bool HostedAccountUseToken = true;
    public bool SetFirstCountryOnInit = true;
    public List<string>? HOSTED_REPORT_EVENTS;
}

public sealed class NewVersionConfig
{
    public bool isForceUpdate;

    /// <summary>Where a desktop player downloads the new version (an http or https page); the store page when empty.</summary>
    public string downloadUrl = "";

    /// <summary>The version the update asks for ("1.2.0"); a player who has it is not asked. Empty: any newer one.</summary>
    public string minVersion = "";

    /// <summary>Whether a player running <paramref name="current"/> must update.</summary>
    public bool Demands(string current)
        => isForceUpdate && (!System.Version.TryParse(minVersion, out var needed) || !System.Version.TryParse(current, out var have) || have < needed);

    /// <summary>The download page when it is a well-formed http or https address; none otherwise.</summary>
    public string? DownloadPage
        => Uri.TryCreate(downloadUrl, UriKind.Absolute, out var page) && (page.Scheme == Uri.UriSchemeHttps || page.Scheme == Uri.UriSchemeHttp)
            ? page.AbsoluteUri : null;
}

/// <summary>Conversion milestones by event name.</summary>
public sealed class BusinessConfig
{
    public Dictionary<string, BusinessInfo> businessInfos = new();
}

public sealed class BusinessInfo
{
    public int cnt;
    public float ltv;
}

/// <summary>Cross-promotion apps (carried; the feature reads its own remote document).</summary>
public sealed class CrossApps
{
    public List<CrossAppVO> apps = new();
    public bool IsOpen;
    public int withdrawCnt;
}

public sealed class CrossAppVO
{
    public int ID;
    public string? Name;
    public string? Info;
    public string? BundleID;
    public string? Icon;
    public string? Image;
    public string? Url;
}
