using System.Text.Json.Nodes;

namespace Blokari.NativeDesktop.Security;

/// <summary>
/// The environment check of the native side. A desktop has no SIM card, install referrer or emulator flag, so
/// these come from settings ("Device:OperatorCode", "Device:OperatorName", "Device:Referrer", "Device:Emulator",
/// "Device:Virtual", "Device:Rooted", "Device:DeveloperMode", "Device:Vpn", "Device:FlaggedApps"), and a tester can
/// drive every verdict. Results of <see cref="CheckEnv"/> and <see cref="GetReferrerUrl"/> arrive on the check's own thread.
/// </summary>
public sealed class SecurityApiNative : IDisposable
{
    private readonly NativeSettings _settings;
    private readonly NativeThread _thread;
    private readonly DateTimeOffset _installedAt;

    public SecurityApiNative(NativeSettings settings, INativeClock clock, INativeLog log, DateTimeOffset installedAt)
    {
        _settings = settings;
        _installedAt = installedAt;
        _thread = new NativeThread("security check", clock, log);
    }

    public int ThreadId => _thread.ManagedThreadId;

    public void CheckEnv(Action<string> onResult)
    {
        // Read now, so a bad setting is reported to the caller's thread at once rather than lost on ours.
        string result = new JsonObject
        {
            ["isOpenDebug"] = _settings.Flag("Device:DeveloperMode"),
            ["EmuCheckReason"] = _settings.Flag("Device:Emulator") ? _settings.Text("Device:EmulatorReason", "set by Device:Emulator") : "",
            ["IsRunEmu"] = _settings.Flag("Device:Emulator"),
            ["IsRunVirtual"] = _settings.Flag("Device:Virtual"),
            ["IsVpnOpen"] = _settings.Flag("Device:Vpn"),
            ["IsRooted"] = _settings.Flag("Device:Rooted"),
        }.ToJsonString();
        _thread.Post(() => onResult(result));
    }

    public void GetReferrerUrl(Action<string> onResult)
    {
        long installMs = _installedAt.ToUnixTimeMilliseconds();
        string result = new JsonObject
        {
            ["referrerUrl"] = _settings.Text("Device:Referrer"),
            ["referrerClickTime"] = _settings.Whole("Device:ReferrerClickTime", installMs, 0),
            ["appInstallTime"] = installMs,
            ["instantExperienceLaunched"] = false,
        }.ToJsonString();
        _thread.Post(() => onResult(result));
    }

    public string getNetworkOperator() => _settings.Text("Device:OperatorCode");

    public string getNetworkOperatorName() => _settings.Text("Device:OperatorName");

    /// <summary>The flagged apps, each "detail|name", as a JSON array.</summary>
    public string GetAppList()
    {
        var list = new JsonArray();
        foreach (var entry in _settings.List("Device:FlaggedApps")) list.Add(entry);
        return list.ToJsonString();
    }

    public void Dispose() => _thread.Dispose();
}
