using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Blokari.NativeDesktop.Device;

/// <summary>
/// The device helper of the native side on a desktop: the installation id in place of the phone's ids, an
/// advertising id only when one is set ("Device:AdvertisingId"), the operating system, the culture's country,
/// the install source ("Device:InstallSource") and manifest values from "Device:MetaData:&lt;name&gt;".
/// No hardware id (MAC address, IMEI) is ever read. <see cref="Init"/> answers on the helper's own thread.
/// </summary>
public sealed class DeviceHelperNative : IDisposable
{
    private readonly NativeSettings _settings;
    private readonly NativeThread _thread;
    private readonly Action<string>? _openUrl;

    public DeviceHelperNative(NativeSettings settings, string dataDirectory, INativeClock clock, INativeLog log, Action<string>? openUrl = null)
    {
        _settings = settings;
        _openUrl = openUrl;
        _thread = new NativeThread("device helper", clock, log);
        (InstallId, InstalledAt) = InstallationId.LoadOrCreate(dataDirectory, log);
    }

    /// <summary>This installation's random id.</summary>
    public string InstallId { get; }

    /// <summary>When the installation id was made (the install time of a desktop installation).</summary>
    public DateTimeOffset InstalledAt { get; }

    public int ThreadId => _thread.ManagedThreadId;

    public void Init(bool isChina, Action onReady) => _thread.Post(onReady);

    public string GetDeviceInfo() => new JsonObject
    {
        ["brand"] = "desktop",
        ["deviceId"] = InstallId,
        ["imei"] = "",
        ["anid"] = InstallId,
        ["idfa"] = "",
        ["idfv"] = InstallId,
        ["model"] = RuntimeInformation.OSDescription,
        ["oaid"] = "",
        ["gaid"] = _settings.Text("Device:AdvertisingId"),
    }.ToJsonString();

    public string GetMacAddress() => "";

    public string GetIDFV() => InstallId;

    public string GetMetaData(string name) => _settings.Text("Device:MetaData:" + name);

    public string GetInstallSource() => new JsonObject
    {
        ["OriginatingPackageName"] = "",
        ["InstallingPackageName"] = _settings.Text("Device:InstallSource", "desktop"),
        ["InitiatingPackageName"] = "",
        ["PackageSource"] = 0,
    }.ToJsonString();

    public bool hasNotchInScreen() => false;

    public void OpenWebView(string url) => _openUrl?.Invoke(url);

    /// <summary>The operating system's release text ("Debian GNU/Linux 13 …" or the kernel's).</summary>
    public static string OsRelease() => RuntimeInformation.OSDescription;

    /// <summary>The operating system's version number in place of an API level: its major version.</summary>
    public static int OsApiLevel() => Environment.OSVersion.Version.Major;

    /// <summary>The two-letter country of the current culture, upper-case; "US" when the culture names none.</summary>
    public static string CultureCountry(CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        try
        {
            if (!string.IsNullOrEmpty(culture.Name) && !culture.IsNeutralCulture) return new RegionInfo(culture.Name).TwoLetterISORegionName.ToUpperInvariant();
        }
        catch (ArgumentException) { }
        return "US";
    }

    public void Dispose() => _thread.Dispose();
}
