namespace Vexel.Device;

/// <summary>The device's ids as the native side reports them; every field may be empty, none is absent.</summary>
public sealed class DeviceInfo
{
    public string brand = "";
    public string deviceId = "";
    public string imei = "";
    public string anid = "";
    public string idfa = "";
    public string idfv = "";
    public string model = "";
    public string oaid = "";
    public string gaid = "";
}

/// <summary>Where the app was installed from.</summary>
public sealed class InstallSource
{
    public string OriginatingPackageName = "";
    public string InstallingPackageName = "";
    public string InitiatingPackageName = "";
    public int PackageSource = -99999;
}

/// <summary>The environment check's result.</summary>
public sealed class CheckEnvResult
{
    public bool isOpenDebug;
    public string EmuCheckReason = "";
    public bool IsRunEmu;
    public bool IsRunVirtual;
    public bool IsVpnOpen;
    public bool IsRooted;
}

/// <summary>The install referrer; times in milliseconds since the Unix epoch.</summary>
public sealed class ReferrerInfo
{
    public string referrerUrl = "";
    public long referrerClickTime;
    public long appInstallTime;
    public bool instantExperienceLaunched;
}

/// <summary>The remote "_black" document: blacklisted carriers' mobile country codes, searched as text.</summary>
public sealed class StrategyBlackConfig
{
    public bool BanNoSim;
    public string BlackCode = "";
}

internal static class NativeJson
{
    private static readonly System.Text.Json.JsonSerializerOptions Options = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    /// <summary>The record of a native answer; a new (empty) one when the text cannot be read, with a log line.</summary>
    public static T Read<T>(string? json, string what) where T : new()
    {
        if (string.IsNullOrWhiteSpace(json)) return new T();
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<T>(json, Options) ?? new T();
        }
        catch (System.Text.Json.JsonException e)
        {
            GameLog.Warning($"{what}: the native answer cannot be read ({e.Message}); using an empty record");
            return new T();
        }
    }

    public static string Write<T>(T value) => System.Text.Json.JsonSerializer.Serialize(value, Options);
}
