namespace Vexel.Analytics;

/// <summary>
/// The one facade every part reports analytics through. Safe to call from any thread: calls pass straight to
/// <see cref="ThirdSDK"/>, whose adapters guard their own state.
/// </summary>
public sealed class AnalyticsTool
{
    public static readonly AnalyticsTool inst = new();

    private AnalyticsTool() { }

    /// <summary>An event with alternating keys and values; an array of odd length is dropped.</summary>
    public void EventBuild(string eventType, object?[]? eventParams)
    {
        var map = ToMap(eventParams);
        if (map is not null) EventBuild(eventType, map);
    }

    public void EventBuild(string eventType, IDictionary<string, object?>? eventParameter = null, string? eventLabel = null)
        => ThirdSDK.Live?.SendAnalyticsEvent(eventType, eventLabel, eventParameter is null ? new() : new Dictionary<string, object?>(eventParameter));

    /// <summary>Common properties attached to every later event.</summary>
    public void UpdateProperties(object?[]? eventParams)
    {
        var map = ToMap(eventParams);
        if (map is not null) ThirdSDK.Live?.UpdateProperties(map);
    }

    /// <summary>User properties; with <paramref name="isOnce"/> the first value ever sent for a key is kept.</summary>
    public void UserSet(bool isOnce, object?[]? eventParams)
    {
        var map = ToMap(eventParams);
        if (map is not null) ThirdSDK.Live?.UserSet(isOnce, map);
    }

    private static Dictionary<string, object?>? ToMap(object?[]? pairs)
    {
        pairs ??= [];
        if (pairs.Length % 2 != 0) return null;
        var map = new Dictionary<string, object?>(pairs.Length / 2);
        for (int i = 0; i < pairs.Length; i += 2) map[Convert.ToString(pairs[i], System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty] = pairs[i + 1];
        return map;
    }
}
