using UtilTool.Runtime;
using System.Globalization;
using System.Text.Json;
using Vexel.Analytics;
using Vexel.Config;
using Vexel.UI;

namespace Vexel.Ads;

/// <summary>
/// The one entry point for loading and showing ads: interstitial pacing, the choice between a rewarded video
/// and an interstitial, reloads after every close or failure, and the analytics of every ad step. It reaches the
/// network only through <see cref="AdHelper"/>; every callback it calls runs on the main thread. From
/// <see cref="InitSDK"/> on it is the views' ad source (<see cref="ViewAds.Current"/>).
/// </summary>
public sealed partial class AdManager : Singleton<AdManager>, IViewAds
{
    public const string AD_ERR_MSG = "no_video_hints";
    /// <summary>The tip after a rewarded video closed before its end.</summary>
    public const string AD_NOT_FINISHED_MSG = "ad_not_finished";
    public const int BANNER_HEIGHT = 150;
    public const float LoadAllSeconds = 30f;
    public const float ReloadDelay = 0.1f;

    // Analytics steps and formats.
    public const string AD_Request = "AD_Request", AD_Response_Success = "AD_Response_Success", AD_Response_Faild = "AD_Response_Faild",
        AD_Show = "AD_Show", AD_Show_Faild = "AD_Show_Faild", AD_Click = "AD_Click", AD_Close = "AD_Close", AD_Reward = "AD_Reward";
    public const string FormatInterstitial = "Interstitial", FormatReward = "Reward", FormatBanner = "Banner", FormatMREC = "MREC", FormatAppOpen = "AppOpen";

    public bool hasInit;
    public bool IsADShowing;
    public bool IsRemoveAD;
    public AdConfig? adConfig;
    public Func<AdConfig?>? GetAdConfigCallBack;
    public string userToken = "";
    public int passLevelCnt;
    public DateTime LastIntAdTime = DateTime.MinValue;

    public string interstitialLoadSource = "", interstitialSource = "", videoLoadSource = "", videoSource = "";
    public string bannerLoadSource = "", bannerSource = "", splashLoadSource = "", splashSource = "";

    public Action<bool, AdPriceInfo?>? onInterstitialCloseEvent;
    public Action? onAdInterstitialLoadedEvent;
    public Action<bool, AdPriceInfo?>? onShowVideoCloseEvent;
    public Action<bool, AdPriceInfo?>? onShowAppOpenCloseEvent;
    public Action<bool>? onLoadAppOpenEvent;
    public Action<bool>? bannerLoadAction;

    public bool isBannerLoaded;
    public bool isBannerShowing;
    public readonly List<VxAdType> NativeShowingList = new();
    public int retryAttemptVideo;

    /// <summary>Shows a short tip; the start path installs the ad constants' tip.</summary>
    public Action<string>? onTip;
    public Action<bool>? showHideLoadingAction;

    private Timer? _loadAllTimer;
    private bool _appOpenShowing;

    private AdManager() { }

    /// <summary>The pacing record in force: the provider's when one is installed, else the stored one.</summary>
    public AdConfig? ActiveConfig => GetAdConfigCallBack is { } get ? get() : adConfig;

    public void InitSDK(string keyConfigJson, string adConfigJson, string userId, Action? OnFinish = null,
        Action<bool>? showHideLoadingAction = null, bool loadAdOnInit = true)
    {
        this.showHideLoadingAction = showHideLoadingAction;
        ViewAds.Current = this;
        UserLifeCycleMgr.Instance?.Init();
        adConfig = ParseConfig(adConfigJson);
        AnalyticsTool.inst.EventBuild("AD_MAX_INIT_START");
        userToken = userId ?? "";
        // Receipts are made out to the account that watched: once the player has one, the network hears of it.
        Message.RemoveListener(Blokari.Protocol.OPERATION.START_USER_ACCOUNT, OnStartUser);
        Message.AddListener(Blokari.Protocol.OPERATION.START_USER_ACCOUNT, OnStartUser);
        AdHelper.Instance?.Init(_ =>
        {
            IntegrationChecking();
            hasInit = true;
            if (loadAdOnInit)
            {
                loadInterstitial("AdInit");
                loadVideo("AdInit");
                loadBannerAd("AdInit");
                loadAppOpen("AdInit");
            }
            Timer.Cancel(_loadAllTimer);
            _loadAllTimer = Timer.Register(LoadAllSeconds, () => LoadAll("autocheck"), isLooped: true);
            OnFinish?.Invoke();
        }, keyConfigJson, userToken);
    }

    private static AdConfig? ParseConfig(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<AdConfig>(json, ConfigJson.Options);
        }
        catch (JsonException e)
        {
            GameLog.Error("AdManager: the ad pacing record cannot be read (" + e.Message + "); the configuration's provider decides");
            return null;
        }
    }

    private void OnStartUser(object? payload)
    {
        if (payload is Blokari.Protocol.UserAccountSettings { token: { Length: > 0 } token }) SetUserToken(token);
    }

    /// <summary>The account the ads' receipts are made out to, once the player has one (the network is told at once).</summary>
    public void SetUserToken(string token)
    {
        if (string.IsNullOrEmpty(token) || token == userToken) return;
        userToken = token;
        VxApi.Instance.SetUserId(token);
    }

    public void LoadAll(string source)
    {
        if (!isInterstitialReady()) loadInterstitial(source);
        if (!isVideoReady()) loadVideo(source);
        if (!isBannerLoaded) loadBannerAd(source);
        if (!IsAppOpenReady()) loadAppOpen(source);
        if (!readyNative(VxAdType.MREC_Main)) loadNative(VxAdType.MREC_Main, source);
    }

    public bool isInterstitialReady() => IsRemoveAD || Helper.IsAvabile(VxAdType.Interstitial);
    public bool isVideoReady() => Helper.IsAvabile(VxAdType.Reward);
    public bool IsAppOpenReady() => Helper.IsAvabile(VxAdType.AppOpen);
    public bool readyNative(VxAdType type) => Helper.IsAvabile(type);
    public bool IsBannerReady() => isBannerLoaded;

    public void SetRemoveAD(bool remove) => IsRemoveAD = remove;
    public void SetShowAd(bool showing) => IsADShowing = showing;
    public void OnTip(string msg) => onTip?.Invoke(msg);
    public void IntegrationChecking() => VxApi.Instance.IntegrationChecking("TopOn");
    public void cleanVideoAD() { }
    public void InitializeMRecAds() { }

    /// <summary>The player's id, "_" and the UTC milliseconds now.</summary>
    public string GetSign() => userToken + "_" + TimeUtil.GetMillisecondsByUtcNow().ToString(CultureInfo.InvariantCulture);

    /// <summary>Called by the level flow for each passed level.</summary>
    public void OnPassLevel() => passLevelCnt++;

    private CustomData SignedData() => new() { userId = userToken, customData = GetSign() };

    private static AdHelper Helper => AdHelper.Instance!;

    // The views' ad source: an interstitial's caller goes on whatever happens; a video pays only when watched to its end.
    void IViewAds.ShowInterstitial(string source, Action? onClosed)
    {
        if (!showInterstitial(source, (_, _) => onClosed?.Invoke(), _ => onClosed?.Invoke())) return;
    }

    void IViewAds.ShowVideo(string source, string failTip, Action? onClosed)
        => showVideo(source, (rewarded, _) => { if (rewarded) onClosed?.Invoke(); }, null, failTip);

    /// <summary>
    /// Sends step + "_" + format with "adUnitId", "adFormat", the ad info's fields, "error" when given and "source".
    /// </summary>
    public static void SendDataReport(string source, string step, string format, string adUnitId, AdReportInfo? info, string? error = null)
    {
        var properties = new Dictionary<string, object?> { ["adUnitId"] = adUnitId, ["adFormat"] = format };
        if (info is not null)
        {
            properties["adgroup_name"] = info.adgroup_name;
            properties["adnode_name"] = info.adnode_name;
            properties["countryCode"] = info.countryCode;
            properties["adUnitId"] = info.adUnitId;
            properties["adFormat"] = info.adFormat;
            properties["vl_revenue"] = info.vl_revenue;
            properties["networkName"] = info.networkName;
            properties["network_firm_id"] = info.network_firm_id;
            properties["networkplacement"] = info.networkplacement;
            properties["mediation"] = info.mediation;
            properties["vl_mediation"] = info.vl_mediation;
            properties["custom_data"] = info.custom_data;
        }
        if (error is not null) properties["error"] = error;
        properties["source"] = source;
        AnalyticsTool.inst.EventBuild(step + "_" + format, properties);
    }

    private static void Reload(Action load) => Loom.QueueOnMainThread(load, ReloadDelay);
}
