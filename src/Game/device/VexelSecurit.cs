using System.Text.Json;
using Blokari.NativeDesktop.Security;
using Blokari.Protocol;
using Vexel.Analytics;

namespace Vexel.Device;

/// <summary>
/// The facade over the native security check. Its answers come on the check's thread and are brought to the
/// main thread here, so everything that follows (the strategy steps and their saves) runs there. Without a
/// native side the answers are empty records, on the next frame.
/// </summary>
public static class VexelSecurit
{
    private static SecurityApiNative? Native => NativeBridge.Platform?.Security;

    public static void CheckEnv(Action<CheckEnvResult> onResult) => Ask(Native is { } n ? n.CheckEnv : null, "CheckEnv res = ", text =>
        onResult(NativeJson.Read<CheckEnvResult>(text, "CheckEnv")));

    public static void GetReferrerUrl(Action<ReferrerInfo> onResult) => Ask(Native is { } n ? n.GetReferrerUrl : null, "GetReferrerUrl res = ", text =>
        onResult(NativeJson.Read<ReferrerInfo>(text, "GetReferrerUrl")));

    private static void Ask(Action<Action<string>>? ask, string logPrefix, Action<string> onText)
    {
        void Deliver(string text) => Loom.QueueOnMainThread(() =>
        {
            GameLog.Log(logPrefix + text);
            onText(text);
        });
        if (ask is null)
        {
            Deliver("{}");
            return;
        }
        try
        {
            ask(Deliver);
        }
        catch (FormatException e)
        {
            // A device setting that does not parse: logged, and the check answers as a clean device would.
            GameLog.Error("Security check: " + e.Message);
            Deliver("{}");
        }
    }

    public static string getNetworkOperator() => Native?.getNetworkOperator() ?? "";

    public static string getNetworkOperatorName() => Native?.getNetworkOperatorName() ?? "";

    public static List<string> GetAppList()
    {
        try
        {
            return JsonSerializer.Deserialize<List<string>>(Native?.GetAppList() ?? "[]") ?? new List<string>();
        }
        catch (JsonException)
        {
            return new List<string>();
        }
    }

    /// <summary>Reports each flagged app ("detail|name") as "Security_Client_ToBan"; entries without a bar are skipped.</summary>
    public static void ReportAppList(Action<string, Dictionary<string, object>> sendEvent)
    {
        var list = GetAppList();
        GameLog.Log("appList:\n" + JsonSerializer.Serialize(list, new JsonSerializerOptions { WriteIndented = true }));
        var queued = new List<Dictionary<string, object>>();
        foreach (var entry in list)
        {
            int bar = entry.IndexOf('|');
            if (bar < 0) continue;
            queued.Add(new Dictionary<string, object> { ["reason"] = "script", ["detail"] = entry[..bar], ["detailName"] = entry[(bar + 1)..] });
        }
        foreach (var properties in queued) sendEvent("Security_Client_ToBan", properties);
    }

    /// <summary>
    /// The environment snapshot: the check's flags, the operating system and the operator, as the backend client
    /// sends them; with <paramref name="reportEvent"/> the check is also reported as "Security_CheckEnv".
    /// </summary>
    public static void GetSecurity(Action<SecurityInfo>? onFinish, bool reportEvent)
    {
        CheckEnv(result =>
        {
            if (reportEvent)
                AnalyticsTool.inst.EventBuild("Security_CheckEnv", new Dictionary<string, object?>
                {
                    ["isOpenDebug"] = result.isOpenDebug,
                    ["EmuCheckReason"] = result.EmuCheckReason,
                    ["IsRunEmu"] = result.IsRunEmu,
                    ["IsRunVirtual"] = result.IsRunVirtual,
                    ["IsVpnOpen"] = result.IsVpnOpen,
                    ["IsRooted"] = result.IsRooted,
                });
            onFinish?.Invoke(new SecurityInfo
            {
                isEmulator = result.IsRunEmu ? 1 : 0,
                isRoot = result.IsRooted ? 1 : 0,
                isVirtual = result.IsRunVirtual ? 1 : 0,
                isDevelperMode = result.isOpenDebug ? 1 : 0,
                sdkName = DeviceUtils.GetOperateVersion(),
                sdkVersion = DeviceUtils.GetOperateVersionCode(),
                carrierCode = getNetworkOperator(),
                carrierName = getNetworkOperatorName(),
                isOpenVpn = result.IsVpnOpen ? 1 : 0,
            });
        });
    }

    /// <summary>The seven launch properties of a snapshot ("IsVpnOpen" … "CarrierName").</summary>
    public static Dictionary<string, object> LaunchProperties(SecurityInfo s) => new()
    {
        ["IsVpnOpen"] = s.isOpenVpn == 1,
        ["IsRooted"] = s.isRoot == 1,
        ["IsOpenDebug"] = s.isDevelperMode == 1,
        ["IsSimulator"] = s.isEmulator == 1 || s.isVirtual == 1,
        ["isVirtual"] = s.isVirtual == 1,
        ["CarrierCode"] = s.carrierCode ?? "",
        ["CarrierName"] = s.carrierName ?? "",
    };
}
