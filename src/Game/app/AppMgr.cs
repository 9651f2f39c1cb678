using System.Globalization;
using Blokari.Engine;
using Blokari.Protocol;
using Vexel;
using Vexel.Analytics;
using Vexel.Config;
using Vexel.Device;
using Vexel.Net;
using Vexel.Payment;
using Vexel.Prefs;
using Vexel.UI;

namespace GameMain.Common.Scripts;

/// <summary>
/// The application manager: the one place where the game's managers start, in order (the launch routine), and
/// the shell's life cycle afterwards (pause, resume, quit, the day change, the back key).
/// </summary>
public sealed partial class AppMgr : MonoSingleton<AppMgr>
{
    public const string OutLayer = "OutUI";

    /// <summary>The launch has completed; the life cycle runs from here on.</summary>
    public bool hasInit;
    public bool newUser;
    public bool isShowingUpdate;
    public readonly Dictionary<string, bool> m_LoadedFlag = new(StringComparer.Ordinal);
    public int readyCount;

    /// <summary>The loading screen's progress display, 0–1.</summary>
    public Action<float>? onLoadedChange;

    private static readonly LoadedFlag[] Flags = Enum.GetValues<LoadedFlag>();
    private Action<object?>? _onStartUser;

    public static bool isOpenExit => ExitDialogContext.isOpenExit;

    /// <summary>The launch has completed in this process (safe to ask before the manager exists).</summary>
    public static bool Launched => Existing is { hasInit: true };

    /// <summary>The player sees a screen that stays: the game screen, or a first start's language window the launch waits on.</summary>
    public static bool ShowsSettledScreen => Launched || ContextManager.Instance.IsContentUI<SelectLanguageContext>();

    public void InitLoaded()
    {
        m_LoadedFlag.Clear();
        readyCount = 0;
        foreach (var flag in Flags) m_LoadedFlag[flag.ToString()] = false;
        OnLoadedChange(0f, "InitLoaded");
    }

    /// <summary>Sets a flag; one that goes from unset to set moves the progress on by one flag.</summary>
    public void SetLoaded(LoadedFlag flag, bool value)
    {
        string name = flag.ToString();
        if (m_LoadedFlag.TryGetValue(name, out bool was) && !was) readyCount++;
        m_LoadedFlag[name] = value;
        OnLoadedChange(Math.Min(1f, (float)readyCount / Flags.Length), name);
    }

    public void ForceSetLoaded(LoadedFlag flag, bool value) => m_LoadedFlag[flag.ToString()] = value;

    public bool GetLoaded(LoadedFlag flag) => m_LoadedFlag.TryGetValue(flag.ToString(), out bool set) && set;

    public bool CheckLoaded()
    {
        foreach (var flag in Flags)
        {
            if (GetLoaded(flag)) continue;
            GameLog.Log(string.Format(CultureInfo.InvariantCulture, "Wait '{0}' Loaded ", flag));
            return false;
        }
        return true;
    }

    public void OnLoadedChange(float progress, string loadedFlag)
    {
        GameLog.Log(string.Format(CultureInfo.InvariantCulture, "OnLoadedChange '{0}' Ok. >>> {1}", loadedFlag, progress));
        onLoadedChange?.Invoke(progress);
    }

    /// <summary>The UI, the network-error service and the stored data.</summary>
    public void InitFramework()
    {
        UIManager.UILayerOutName = OutLayer;
        // The exit dialog's "Exit", the network error's quit and the reset's restart end the program through here.
        ExitDialogContext.QuitApp = QuitApp;
        ExitDialogContext.StartAfresh = StartAfresh;
        UIManager.onSendAnalytics = (name, args) => AnalyticsTool.inst.EventBuild(name, args.ToDictionary(p => p.Key, p => (object?)p.Value));
        _ = UIManager.Instance;
        _ = ContextManager.Instance;
        NetErrorMgr.Instance.Init();
        PrefsHelper.Init();
        PrefsManager.inst.Initialize();
        GameData.Init();
        AudioManager.Instance!.SwitchStore = PrefsManager.inst;
    }

    /// <summary>The shipped game configuration (then the payment regions) and the language tables, each setting its flag.</summary>
    public void LoadLocalConfig()
    {
        VexelConfig.Instance!.Init(() =>
        {
            PayRegionMgr.Instance.Init();
            SetLoaded(LoadedFlag.Data, true);
        });
        LangProxy.Init(() => SetLoaded(LoadedFlag.Lang, true));
    }

    /// <summary>The forced-update dialog, at most once per process: the update button opens the download page and quits.</summary>
    public void CheckForceUpdate()
    {
        var policy = ProductManager.Config.versionConfig;
        if (isShowingUpdate || !policy.Demands(AppIdentity.Version)) return;
        isShowingUpdate = true;
        string page = UpdatePage(policy);
        NativeDialogContext.PushWithText("TITLE_NEW_VERSION", UpdateText(policy), "forceUpdate", txtLeftBtn: "BTN_UPDATE", txtRightBtn: "LB_NO",
            leftAction: () =>
            {
                World.Services.OpenUrl(page);
                QuitApp();
            }, rightAction: () => { });
    }

    public const string VersionNeededKey = "LB_VERSION_NEEDED";
    public const string VersionOutdatedKey = "LB_VERSION_OUTDATED";

    /// <summary>The update's text: that a new version is out, and which one is needed beside the one running.</summary>
    public static string UpdateText(NewVersionConfig policy)
    {
        string needed = policy.minVersion.Length > 0
            ? LangProxy.getText(VersionNeededKey, "version", policy.minVersion, "current", AppIdentity.Version)
            : LangProxy.getText(VersionOutdatedKey, "current", AppIdentity.Version);
        return LangProxy.getText("LB_NEW_VERSION") + "\n" + needed;
    }

    /// <summary>The download page the remote configuration names; the store page when it names none (or no web page).</summary>
    public static string UpdatePage(NewVersionConfig policy)
    {
        if (policy.DownloadPage is { } page) return page;
        if (policy.downloadUrl.Length > 0) GameLog.Warning($"versionConfig.downloadUrl \"{policy.downloadUrl}\" is no http or https page; the store page is offered");
        return StorePage;
    }

    /// <summary>The application's page in the store, by its package identifier: the fallback of the download page.</summary>
    public static string StorePage => "market://details?id=" + AppIdentity.PackageName;

    /// <summary>The login reply (once): the take-out model, the payment list and the new-account event.</summary>
    public void OnStartUser(object? obj)
    {
        if (obj is not UserAccountSettings account) return;
        newUser = account.newUser;
        TakeOutModel.Instance.Init();
        PayRegionMgr.Instance.SyncList();
        SendNewUser();
        if (_onStartUser is not null) Message.RemoveListener(OPERATION.START_USER_ACCOUNT, _onStartUser);
    }

    public void SendNewUser()
    {
        if (!newUser) return;
        newUser = false;
        var info = DeviceUtils.GetDeviceInfo();
        AnalyticsTool.inst.EventBuild("GET_NEW_TOKEN", ["token", Blokari.Protocol.PlayerIds.Of(BlockManager.inst.UserData.token),
            "deviceId", DeviceUtils.DeviceUniqueIdentifier, "anid", info.anid, "idfv", info.idfv,
            "idfa", info.idfa, "oaid", info.oaid, "imei", info.imei, "newToken", true]);
    }

    /// <summary>Once per installation: the first country and version as user properties.</summary>
    public void ReportFirstEvent()
    {
        if (GameData.Prefs is not { } prefs || prefs.HasReportFirstParams) return;
        AnalyticsTool.inst.UserSet(true, ["androidid", DeviceUtils.DeviceUniqueIdentifier, "gaid", DeviceUtils.GetGaid(),
            "first_country", DeviceUtils.GetCountryCode(), "first_version", AppIdentity.Version]);
        prefs.HasReportFirstParams = true;
        GameData.SaveData(true);
    }

    /// <summary>A level event with the level number and where it happened.</summary>
    public void SendLevelEvent(string name, string source)
        => AnalyticsTool.inst.EventBuild(name, ["level", GameData.NextLevel.ToString(CultureInfo.InvariantCulture), "source", source]);

    /// <summary>Asks the platform to quit: the host ends its loop (the window closes) and the quit notification saves the game data.</summary>
    public void QuitApp() => World.NotifyQuit();
}
