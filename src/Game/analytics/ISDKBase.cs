using Vexel.Net;

namespace Vexel.Analytics;

public enum ThirdType
{
    TST_HOSTED = 0,
}

/// <summary>An analytics adapter of <see cref="ThirdSDK"/>. Calls may come from any thread.</summary>
public interface ISDKBase
{
    bool HasInited();
    void OnInitFinish();
    void SetCustomParams(PelliqData data);
    void Init(Action onInitFinish, IDictionary<string, object?>? initParam);
    void SetRemoteConfig(Vexel.Config.ThirdConfig? config);
    void SendAnalyticsEvent(string eventName, string? eventLabel = "", IDictionary<string, object?>? dicParam = null);
    void OnPause();
    void OnResume();
    void UserSet(bool isOnce, IDictionary<string, object?> dicParam);
    string? GetInstallInfo();
    void UpdateProperties(IDictionary<string, object?> properties);

    /// <summary>The application quits: last chance to hand over what is queued.</summary>
    void OnQuit() { }
}

public static class ThirdFactory
{
    /// <summary>The adapter of a kind; none for a kind this build does not have.</summary>
    public static ISDKBase? CreateSDK(ThirdType type) => type switch
    {
        ThirdType.TST_HOSTED => new HostedAnalyticsSDK(),
        _ => null,
    };
}

/// <summary>The analytics part of the key configuration (JSON keys are the field names).</summary>
public sealed class ThirdDefine
{
    public bool EnableHostedSDK;
    public string? HOSTED_APPID;
    public string? HOSTED_URL;
    public string? HOSTED_APPCODE;
    public string? AttributionApiKey;
}
