using Vexel.Analytics;

namespace Vexel.Ads;

/// <summary>
/// How the ad and device layers report: through the analytics facade (events, set-once user properties, common
/// properties), and to <see cref="Sent"/>, where tests listen.
/// </summary>
public static class PlatformAnalytics
{
    /// <summary>Every event, user property set and common property update: (kind, name, properties).</summary>
    public static event Action<string, string, Dictionary<string, object>>? Sent;

    static PlatformAnalytics() => ProcessStatics.Register(static () => Sent = null);

    public static void EventBuild(string name, Dictionary<string, object>? properties = null)
    {
        var copy = properties is null ? new Dictionary<string, object>() : new Dictionary<string, object>(properties);
        Sent?.Invoke("event", name, copy);
        AnalyticsTool.inst.EventBuild(name, Nullable(copy));
    }

    public static void UserSet(bool isOnce, Dictionary<string, object> properties)
    {
        Sent?.Invoke(isOnce ? "userSetOnce" : "userSet", "", properties);
        ThirdSDK.Live?.UserSet(isOnce, Nullable(properties));
    }

    public static void UpdateProperties(Dictionary<string, object> properties)
    {
        Sent?.Invoke("properties", "", properties);
        ThirdSDK.Live?.UpdateProperties(Nullable(properties));
    }

    private static Dictionary<string, object?> Nullable(Dictionary<string, object> map)
    {
        var copy = new Dictionary<string, object?>(map.Count);
        foreach (var (k, v) in map) copy[k] = v;
        return copy;
    }
}
