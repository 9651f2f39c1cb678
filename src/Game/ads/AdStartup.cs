using Vexel.Config;
using Vexel.Device;
using Vexel.UI;

namespace Vexel.Ads;

/// <summary>
/// How the start-up brings advertising up: the ad keys (the remote "_ad" document, else the shipped ones), the
/// pacing provider and the tip, the ad manager's initialisation, then the life-time counter and the resume ad
/// (an app-open ad loaded with source "AppResume" and shown as soon as it is ready).
/// </summary>
public static class AdStartup
{
    public const string ResumeSource = "AppResume";

    /// <summary>The pacing for the player's balance as the services last reported it: it moves on as the balance crosses a tier.</summary>
    public static AdConfig ActiveConfig() => ProductManager.Config.AdConfigFor(Vexel.Net.BlockManager.inst.UserData.totalCoin);

    private static readonly Func<AdConfig?> ActiveConfigProvider = ActiveConfig;

    /// <summary>The player id the ads are loaded for: the account token, or else the device token.</summary>
    public static string UserId() => Vexel.Net.UserSetting.Token is { Length: > 0 } token ? token : DeviceHelper.GetToken();

    /// <summary>
    /// Ads on the window's surface and the manager initialised; <paramref name="onFinish"/> once the network has answered.
    /// The launch passes game data's HasSelectLang as <paramref name="loadAdOnInit"/> (the language window loads them otherwise).
    /// </summary>
    public static void InitAdModel(string userId, bool loadAdOnInit, Action? onFinish = null)
    {
        var manager = AdManager.Instance;
        if (manager.hasInit)
        {
            onFinish?.Invoke();
            return;
        }
        if (NativeBridge.Platform is { } platform) platform.Ads.Surface ??= new AdSurface();
        string keyConfig = RemoteConfigMgr.Instance.GetConfigJson("_ad") is { Length: > 0 } remote ? remote : LocalCfgManager.GetSingleton().GetAdKeyConfigCfg() ?? "";
        manager.GetAdConfigCallBack = ActiveConfigProvider;
        manager.onTip = AdConst.tipShowAction;
        var adConfig = System.Text.Json.JsonSerializer.Serialize(ActiveConfig(), ConfigJson.Options);
        manager.InitSDK(keyConfig, adConfig, userId, () =>
        {
            var life = UserLifeCycleMgr.Instance;
            life?.UnlockLifeCnt();
            if (life is not null) life.ShowIntAction = ShowResumeAd;
            if (GameSettings.Get(PreviewSetting) is { Length: > 0 } preview) Preview(preview);
            onFinish?.Invoke();
        }, null, loadAdOnInit);
    }

    /// <summary>"Ads:Preview" = Reward, Interstitial or AppOpen: shows that ad as soon as one is loaded (for testers and screenshots).</summary>
    public const string PreviewSetting = "Ads:Preview";
    public const float PreviewWaitSeconds = 10f;

    private static void Preview(string format)
    {
        var manager = AdManager.Instance;
        Func<bool> ready;
        Action show;
        switch (format)
        {
            case "Reward": ready = manager.isVideoReady; show = () => manager.showVideo("preview"); break;
            case "Interstitial": ready = manager.isInterstitialReady; show = () => manager.showInterstitial("preview", ignoreCfg: true); break;
            case "AppOpen": ready = manager.IsAppOpenReady; show = () => manager.showAppOpen("preview"); break;
            default:
                GameLog.Warning($"{PreviewSetting}: \"{format}\" is not Reward, Interstitial or AppOpen; nothing is previewed");
                return;
        }
        float waited = 0;
        Timer? poll = null;
        poll = Timer.Register(0.1f, () =>
        {
            waited += 0.1f;
            if (ready())
            {
                Timer.Cancel(poll);
                show();
            }
            else if (waited >= PreviewWaitSeconds)
            {
                Timer.Cancel(poll);
                GameLog.Warning($"{PreviewSetting}: no {format} ad loaded within {PreviewWaitSeconds:0} s");
            }
        }, isLooped: true);
    }

    private static void ShowResumeAd()
    {
        var manager = AdManager.Instance;
        manager.loadAppOpen(ResumeSource, loaded =>
        {
            if (loaded) manager.showAppOpen(ResumeSource, null, null, ViewAds.NoVideoTip);
            manager.onLoadAppOpenEvent = null;
        });
    }
}
