using Vexel.UI;

namespace Vexel.Ads;

/// <summary>
/// Where the ad and device layers send their analytics events and user properties. Until the analytics facade
/// exists this is its one stand-in: events go to the UI manager's analytics hook, user and common properties
/// to the log. The facade replaces this class's three bodies with its own calls; tests listen through <see cref="Sent"/>.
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
        UIManager.SendAnalytics(name, copy);
    }

    public static void UserSet(bool isOnce, Dictionary<string, object> properties)
    {
        Sent?.Invoke(isOnce ? "userSetOnce" : "userSet", "", properties);
        GameLog.Log("UserSet" + (isOnce ? "Once " : " ") + System.Text.Json.JsonSerializer.Serialize(properties));
    }

    public static void UpdateProperties(Dictionary<string, object> properties)
    {
        Sent?.Invoke("properties", "", properties);
        GameLog.Log("UpdateProperties " + System.Text.Json.JsonSerializer.Serialize(properties));
    }
}
