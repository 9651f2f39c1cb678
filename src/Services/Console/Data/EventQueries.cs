using Blokari.Services.Analytics;
using Blokari.Services.Storage;

namespace Blokari.Services.Console.Data;

public sealed record EventRow(long Id, long ReceivedMs, string Event, string DistinctId, long TimeMs, string Properties);

/// <summary>The stored analytics events (the ingest's own store), browsed and counted by name over time.</summary>
public static class EventQueries
{
    private const string Columns = "id, received_ms, event, distinct_id, time_ms, properties";

    /// <summary>Newest first, filtered by name, distinct id and event time [<paramref name="fromMs"/>, <paramref name="toMs"/>), older than <paramref name="before"/>.</summary>
    public static List<EventRow> Browse(EventLog events, string name, string distinctId, long fromMs, long toMs, long before, int limit) => events.Read(s => s.List(
        $"SELECT {Columns} FROM ingest_events WHERE (@p0 = '' OR event = @p0) AND (@p1 = '' OR distinct_id = @p1) AND time_ms >= @p2 AND time_ms < @p3 " +
        "AND id < @p4 ORDER BY id DESC LIMIT @p5", Read, name, distinctId, fromMs, toMs, before, limit));

    public static List<EventRow> ForIds(EventLog events, string[] distinctIds, int limit) => events.Read(s => s.List(
        $"SELECT {Columns} FROM ingest_events WHERE distinct_id IN ({SqlSession.List(0, distinctIds.Length)}) ORDER BY id DESC LIMIT @p{distinctIds.Length}",
        Read, [.. distinctIds, limit]));

    /// <summary>Events per name and bucket of event time, for the names with most events in the range.</summary>
    public static List<(string Name, long Bucket, long Count)> CountsByName(EventLog events, string name, string distinctId, long fromMs, long toMs, long bucketMs)
        => events.Read(s => s.List(
            "SELECT event, time_ms / @p4, COUNT(*) FROM ingest_events WHERE (@p0 = '' OR event = @p0) AND (@p1 = '' OR distinct_id = @p1) " +
            "AND time_ms >= @p2 AND time_ms < @p3 GROUP BY event, time_ms / @p4",
            r => (r.GetString(0), r.GetInt64(1), r.GetInt64(2)), name, distinctId, fromMs, toMs, bucketMs));

    private static EventRow Read(System.Data.Common.DbDataReader r) => new(
        r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetInt64(4), Texts.Cut(r.GetString(5), 400));
}
