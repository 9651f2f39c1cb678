using Blokari.NativeDesktop.Device;

namespace Vexel.Device;

/// <summary>
/// The game's one source of device identity and facts, over the native device helper: the ids (cached until
/// the next resume), channel, country, operating system, notch and install source. On a desktop the device's
/// unique id is the installation's random id.
/// </summary>
public sealed class DeviceUtils : MonoSingleton<DeviceUtils>
{
    public const string ZeroId = "00000000-0000-0000-0000-000000000000";

    private static DeviceInfo? _deviceInfo;
    private static int _hasNotchInScreen;
    private static string? defaultChannel;

    public bool isChina;
    private bool _wasPaused;

    static DeviceUtils() => ProcessStatics.Register(static () =>
    {
        _deviceInfo = null;
        _hasNotchInScreen = 0;
        defaultChannel = null;
    });

    private static DeviceHelperNative? Native => NativeBridge.Platform?.Device;

    /// <summary>The engine's device unique identifier: this installation's id.</summary>
    public static string DeviceUniqueIdentifier => Native?.InstallId ?? "";

    public void Init(bool isChina, Action? onFinish = null)
    {
        this.isChina = isChina;
        if (Native is not { } native)
        {
            GetDeviceInfo();
            onFinish?.Invoke();
            return;
        }
        native.Init(isChina, () => Loom.QueueOnMainThread(() =>
        {
            GetDeviceInfo();
            onFinish?.Invoke();
        }));
    }

    public static DeviceInfo GetDeviceInfo()
    {
        _deviceInfo ??= NativeJson.Read<DeviceInfo>(Native?.GetDeviceInfo(), "DeviceInfo");
        GameLog.Log("DeviceInfo: " + NativeJson.Write(_deviceInfo));
        return _deviceInfo;
    }

    /// <summary>The advertising id, or the device's unique id when it is empty or a placeholder.</summary>
    public static string GetGaid()
    {
        string gaid = GetDeviceInfo().gaid ?? "";
        return gaid.Length == 0 || gaid == ZeroId || gaid.Contains("00000000", StringComparison.Ordinal) ? DeviceUniqueIdentifier : gaid;
    }

    public static string GetDeviceIdfa(bool hasPix = true, string customPix = "")
        => hasPix && !string.IsNullOrEmpty(customPix) ? GetGaid() + "_" + customPix : GetGaid();

    public static string GetPhoneId() => Native?.GetIDFV() ?? "";

    public static string GetMacAddress() => Native?.GetMacAddress() ?? "";

    public static string GetChannel(string keyChannel = "VX_CHANNEL", string defaultValue = "default")
    {
        if (!string.IsNullOrEmpty(defaultChannel)) return defaultChannel;
        string value = "";
        try
        {
            value = Native?.GetMetaData(keyChannel) ?? "";
        }
        catch (Exception e)
        {
            GameLog.Warning("GetChannel: " + e.Message);
        }
        return string.IsNullOrEmpty(value) ? defaultValue : value;
    }

    public static void SetDefaultChannel(string value) => defaultChannel = value;

    /// <summary>The network's country ("Device:Country" on a desktop), else the culture's region; upper-case.</summary>
    public static string GetCountryCode()
    {
        string network = GameSettings.Get("Device:Country")?.Trim() ?? "";
        return network.Length > 0 ? network.ToUpperInvariant() : DeviceHelperNative.CultureCountry();
    }

    public static string GetOperateVersion()
    {
        string v = DeviceHelperNative.OsRelease();
        GameLog.Log("GetOperateVersion:" + v);
        return v;
    }

    public static int GetOperateVersionCode()
    {
        int v = DeviceHelperNative.OsApiLevel();
        GameLog.Log("GetOperateVersionCode:" + v);
        return v;
    }

    public static bool hasNotchInScreen()
    {
        if (_hasNotchInScreen == 0) _hasNotchInScreen = Native?.hasNotchInScreen() == true ? 1 : 2;
        return _hasNotchInScreen == 1;
    }

    public static InstallSource GetInstallSource() => NativeJson.Read<InstallSource>(Native?.GetInstallSource(), "InstallSource");

    public static void OpenWebView(string url) => Native?.OpenWebView(url);

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            _wasPaused = true;
            return;
        }
        if (!_wasPaused) return;
        _wasPaused = false;
        // Ids may change while the app is away (a reset advertising id); the next read after the answer sees them.
        Init(isChina, () => _deviceInfo = null);
    }
}

/// <summary>The player's device token and the system language.</summary>
public static class DeviceHelper
{
    public static string GetToken()
    {
        string gaid = GetGaid();
        return Config.PelliqConfig.tokenUsePix && !string.IsNullOrEmpty(Config.PelliqConfig.tokenPix) ? gaid + "_" + Config.PelliqConfig.tokenPix : gaid;
    }

    public static string GetGaid() => DeviceUtils.GetGaid();

    /// <summary>The system language's code; "zh" becomes "zh-Hans".</summary>
    public static string GetLocal()
    {
        var code = Blokari.Engine.World.CurrentOrNull?.Services.Language.Code;
        if (string.IsNullOrEmpty(code)) return "";
        return code == "zh" ? "zh-Hans" : code;
    }
}
