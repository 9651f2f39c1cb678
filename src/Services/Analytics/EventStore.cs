using System.Text.Json;
using Blokari.Services.Storage;

namespace Blokari.Services.Analytics;

/// <summary>One analytics event as the game's adapter sends it.</summary>
public sealed record AnalyticsEvent(string Event, string DistinctId, long Time, JsonElement Properties, JsonElement SuperProperties);

/// <summary>A stored event as the read endpoint answers it.</summary>
public sealed record StoredEvent(long Id, long ReceivedMs, string Event, string DistinctId, long Time, JsonElement Properties, JsonElement SuperProperties);

public static class EventStore
{
    public static void Insert(SqlSession s, IEnumerable<AnalyticsEvent> events, long nowMs)
    {
        foreach (AnalyticsEvent e in events)
            s.Execute(
                "INSERT INTO analytics_events (received_ms, event, distinct_id, time_ms, properties, super_properties) VALUES (@p0, @p1, @p2, @p3, @p4, @p5)",
                nowMs, e.Event, e.DistinctId, e.Time, e.Properties.GetRawText(), e.SuperProperties.GetRawText());
    }

    public static List<StoredEvent> Latest(SqlSession s, string? distinctId, int limit)
    {
        const string columns = "id, received_ms, event, distinct_id, time_ms, properties, super_properties";
        return string.IsNullOrEmpty(distinctId)
            ? s.List($"SELECT {columns} FROM analytics_events ORDER BY id DESC LIMIT @p0", Read, limit)
            : s.List($"SELECT {columns} FROM analytics_events WHERE distinct_id = @p0 ORDER BY id DESC LIMIT @p1", Read, distinctId, limit);
    }

    private static StoredEvent Read(System.Data.Common.DbDataReader r) => new(
        r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetInt64(4), Json(r.GetString(5)), Json(r.GetString(6)));

    private static JsonElement Json(string text)
    {
        using JsonDocument doc = JsonDocument.Parse(text);
        return doc.RootElement.Clone();
    }
}
