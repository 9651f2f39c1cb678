using System.Collections;
using System.Globalization;
using System.Text.Json;
using Blokari;
using Blokari.Engine;
using Blokari.Protocol;
using UtilTool.Runtime;
using Vexel;
using Vexel.Ads;
using Vexel.Analytics;
using Vexel.Config;
using Vexel.Device;
using Vexel.Net;
using Vexel.UI;

namespace GameMain.Common.Scripts;

public sealed partial class AppMgr
{
    // Every answer the launch waits for has a limit; past it the launch goes on with a logged fallback, so the
    // loading bar always reaches 100 % (a language window the player is looking at is not cut short).
    public const float ServicesStartTimeout = 30f;
    public const float RemoteConfigTimeout = 20f;
    public const float SecurityTimeout = 5f;
    public const float StrategyTimeout = 15f;
    public const float AdsTimeout = 10f;
    public const float FlagsTimeout = 20f;
    public const string AttributionUrlSetting = "Attribution:Url";

    private bool isRemoteFinish;
    private bool checkEnvFinish;
    private SecurityInfo? securityInfo;
    private Dictionary<string, object?> initParams = new();
    private BackendStart? _backend;

    /// <summary>The reward services the launch started (or found configured); none before the launch.</summary>
    public BackendStart? Backend => _backend;

    /// <summary>The launch routine; <paramref name="onCompleted"/> runs once, when every flag is set.</summary>
    public void StartLoaded(Action onCompleted)
    {
        // A server's error dialog shown under the loading screen would be covered by the game screen it pushes.
        NetErrorMgr.Instance.HoldDialogs();
        StartCoroutine(Launch(onCompleted));
    }

    private IEnumerator Launch(Action onCompleted)
    {
        World.Quitting += StopBackend;
        // The device's ids (the first JSON read) and the services (some fifty assemblies) wait for the loading screen's
        // first frame to be out, not beside it. Then the services start at once, beside the first steps, and the remote
        // configuration is downloaded as soon as they answer: both then wait for nobody when their turn comes.
        yield return new WaitForEndOfFrame();
        yield return null;
        DeviceUtils.Instance?.Init(false);
        _backend = TakeHandedOver() ?? new BackendStart(World.Services.Configuration, World.Services.DataDirectory);
        var servicesStarted = _backend.StartAsync();
        bool applied = false;
        StartCoroutine(PrefetchOnceStarted(servicesStarted, () => applied = true));
        yield return new WaitForSeconds(0.3f);

        // 1: framework, stored data, local configuration; the services start beside them, then the remote configuration.
        GooglePlayNotificationManager.Init();
        InitLoaded();
        InitFramework();
        SetLoaded(LoadedFlag.Framework, true);
        LoadLocalConfig();
        yield return Until(() => servicesStarted.IsCompleted, ServicesStartTimeout, "the reward services did not start; the game plays without the reward economy");
        ReportBackend(servicesStarted.IsCompleted);
        if (!applied) _backend.Apply();
        isRemoteFinish = false;
        ProductManager.Instance!.GetRemoteConfig(() =>
        {
            AdManager.Instance.adConfig = AdStartup.ActiveConfig();
            CheckForceUpdate();
            isRemoteFinish = true;
        });
        yield return Until(() => isRemoteFinish, RemoteConfigTimeout, "the remote configuration did not arrive; the shipped one is used");

        // Advertising needs only the remote configuration: its network sets itself up beside the check and the strategy.
        bool adsReady = false;
        AdStartup.InitAdModel(AdStartup.UserId(), GameData.Prefs?.HasSelectLang == true, () => adsReady = true);

        // 2: the environment check.
        initParams = new Dictionary<string, object?>();
        securityInfo = null;
        checkEnvFinish = false;
        VexelSecurit.GetSecurity(info =>
        {
            securityInfo = info;
            foreach (var (key, value) in VexelSecurit.LaunchProperties(info)) initParams[key] = value;
            checkEnvFinish = true;
        }, false);
        yield return Until(() => checkEnvFinish, SecurityTimeout, "the environment check did not answer; the launch goes on without its snapshot");

        // 3: the backend client, the red-packet controller, analytics and the strategy verdict.
        BlockManager.inst.Init(true, Vexel.Config.PelliqConfig.ToJson(), securityInfo, OnClientStarted);
        Vexel.UI.CrossAppMgr.Instance.Init();
        yield return Until(() => GetLoaded(LoadedFlag.SecuritCheck), StrategyTimeout, "no strategy verdict arrived; the cash features stay as they were",
            () => SetLoaded(LoadedFlag.SecuritCheck, true));

        // 4: advertising, then the language window for a new player.
        yield return Until(() => adsReady, AdsTimeout, "advertising did not come up; the launch goes on without it");
        SelectLanguageContext.Push(() =>
        {
            AdManager.Instance.LoadAll("AfterSelectLang");
            SetLoaded(LoadedFlag.SelectLang, true);
        });
        while (!GetLoaded(LoadedFlag.SelectLang)) yield return null;

        // 5–7: the login; without an active economy nothing more is waited for.
        _onStartUser ??= OnStartUser;
        Message.AddListener(OPERATION.START_USER_ACCOUNT, _onStartUser);
        SpriteManager.Instance!.Init();
        yield return new WaitForEndOfFrame();
        if (!SpriteManager.IsRedPacketWorking())
        {
            yield return new WaitForEndOfFrame();
            foreach (var flag in Flags) SetLoaded(flag, true);
        }

        // 8: reports and the fly animations, then every flag.
        VexelSecurit.GetSecurity(null, true);
        ReportFirstEvent();
        VexelSecurit.ReportAppList((name, args) => AnalyticsTool.inst.EventBuild(name, args.ToDictionary(p => p.Key, p => (object?)p.Value)));
        FlyListener.Instance!.Initialize();
        yield return Until(CheckLoaded, FlagsTimeout, "not every load flag was set; the game screen opens anyway", () =>
        {
            foreach (var flag in Flags) SetLoaded(flag, true);
        });

        // 9: done; from here on the log keeps only what goes wrong.
        yield return new WaitForEndOfFrame();
        hasInit = true;
        onCompleted();
        NetErrorMgr.Instance.ReleaseDialogs();
        World.Services.Log.Enabled = false;
        yield return new WaitForEndOfFrame();
    }

    /// <summary>The backend client has started (or found it cannot): the withdrawal data, the red-packet controller, analytics, then the strategy.</summary>
    private void OnClientStarted()
    {
        Vexel.Payment.RedrawManager.Instance.LoadData();
        SpriteManager.Instance!.Initialize();
        string? attribution = GameSettings.Get(AttributionUrlSetting);
        AttributionSDK.Instance.ServiceUrl = string.IsNullOrWhiteSpace(attribution) ? _backend?.BaseUrl : attribution;
        var client = BlockManager.inst;
        var data = client.GetPelliqData();
        if (string.IsNullOrEmpty(UserSetting.Token))
        {
            data.userToken = DeviceHelper.GetToken();
            data.isNewUser = true;
            data.registTime = TimeUtil.GetMillisecondsByUtcNow();
        }
        PrefsHelper.Sender = CarriedProgress.SendIfBound;
        ThirdSDK.Instance!.Init(KeyConfig(), JsonSerializer.Serialize(ProductManager.Config.thirdConfig ?? new ThirdConfig(), ConfigJson.Options),
            ProtocolJson.Serialize(data), OnAnalyticsReady, PrefsHelper.SendGameData, initParams, []);
    }

    private void OnAnalyticsReady()
    {
        StrategyManager.Instance.PreCheck(verdict =>
        {
            GameLog.Warning("CheckStrategy : PreChack : data = " + verdict.ToString(CultureInfo.InvariantCulture));
            if (GameData.IsRealUser == 1) AttributionSDK.Instance.GetVexelSecurit();
            if (verdict == 1) GameData.IsShowCoin = true;
            else if (verdict == 2)
            {
                GameData.IsShowCoin = false;
                StrategyManager.Instance.SendStrategyEvent();
            }
            SetLoaded(LoadedFlag.SecuritCheck, true);
        });
    }

    /// <summary>Once the services answer: the client pointed at them and the remote configuration's download begun.</summary>
    private IEnumerator PrefetchOnceStarted(Task servicesStarted, Action applied)
    {
        float deadline = World.Time.unscaledTime + ServicesStartTimeout;
        while (!servicesStarted.IsCompleted)
        {
            if (World.Time.unscaledTime >= deadline) yield break;
            yield return null;
        }
        _backend!.Apply();
        applied();
        RemoteConfigService.DefaultInstance.Prefetch(ModelCloud.FetchTimeoutMs);
    }

    /// <summary>Waits until <paramref name="done"/>, at most <paramref name="seconds"/> of real time; past it logs why and runs <paramref name="fallback"/>.</summary>
    private IEnumerator Until(Func<bool> done, float seconds, string fallbackNote, Action? fallback = null)
    {
        float deadline = World.Time.unscaledTime + seconds;
        while (!done())
        {
            if (World.Time.unscaledTime >= deadline)
            {
                GameLog.Warning($"AppMgr: no answer within {seconds.ToString(CultureInfo.InvariantCulture)} s: {fallbackNote}");
                fallback?.Invoke();
                yield break;
            }
            yield return null;
        }
    }

    private void ReportBackend(bool started)
    {
        var backend = _backend!;
        if (backend.IsOff) GameLog.Log("AppMgr: Backend:Url is off; the game plays without the reward economy");
        else if (!started) return;
        else if (backend.Failure is { } failure) GameLog.Error("AppMgr: the reward services failed to start: " + failure + "; the game plays without the reward economy");
        else GameLog.Log("AppMgr: reward services at " + backend.BaseUrl);
    }

    private void StopBackend()
    {
        // The analytics flush of the quit goes first, while the embedded ingest still answers.
        ThirdSDK.Live?.OnQuit();
        _backend?.Stop();
    }

    /// <summary>The key configuration with the ingest at the services unless a setting names another receiver.</summary>
    private string? KeyConfig()
    {
        string? text = LocalCfgManager.GetSingleton().GetConfigCfg();
        string? servicesUrl = _backend?.BaseUrl;
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(servicesUrl)) return text;
        try
        {
            var define = JsonSerializer.Deserialize<ThirdDefine>(text, ConfigJson.Options) ?? new ThirdDefine();
            if (string.IsNullOrWhiteSpace(define.HOSTED_URL)) define.HOSTED_URL = servicesUrl;
            return JsonSerializer.Serialize(define, ConfigJson.Options);
        }
        catch (JsonException e)
        {
            GameLog.Error("AppMgr: the key configuration cannot be read: " + e.Message);
            return text;
        }
    }
}
