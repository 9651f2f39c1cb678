/*
 * Keeps analytics events in one table and works out what they cost in storage. An event's size is
 * fixed when its record is built and stored beside the row, so the sums for the stored total and
 * for dropped rows need not measure texts again. The methods work on the session the caller passes
 * in, and CreateSchema has to run before the others. The id gives arrival order for reading back,
 * while the received time decides what is old enough to drop.
 */
using System.Text;
using System.Text.Json;
using Blokari.Services.Storage;

namespace Blokari.Services.Analytics;

/// <summary>One analytics event as the game's adapter sends it; the two property objects as their JSON text.</summary>
public sealed record AnalyticsEvent(string Event, string DistinctId, long Time, string Properties, string SuperProperties)
{
    /// <summary>What the event costs in storage, near enough: its texts' UTF-8 bytes and a row's overhead.</summary>
    public long Size { get; } = 64 + Encoding.UTF8.GetByteCount(Event) + Encoding.UTF8.GetByteCount(DistinctId)
        + Encoding.UTF8.GetByteCount(Properties) + Encoding.UTF8.GetByteCount(SuperProperties);
}

/// <summary>A stored event as the read endpoint answers it.</summary>
public sealed record StoredEvent(long Id, long ReceivedMs, string Event, string DistinctId, long Time, JsonElement Properties, JsonElement SuperProperties);

/// <summary>The events table of the ingest's own store (<see cref="EventLog"/>).</summary>
public static class EventStore
{
    public static void CreateSchema(SqlSession s)
    {
        // An existing table is left as it is, so a column added here does not reach a database
        // that already has the table.
        s.Execute($"""
            CREATE TABLE IF NOT EXISTS ingest_events (
                id {s.Dialect.IdentityColumn},
                received_ms BIGINT NOT NULL,
                event TEXT NOT NULL,
                distinct_id TEXT NOT NULL,
                time_ms BIGINT NOT NULL,
                properties TEXT NOT NULL,
                super_properties TEXT NOT NULL,
                size_bytes BIGINT NOT NULL)
            """);
        // Serves Latest for one sender: rows of a distinct_id lie in id order, so the newest are
        // found without a sort.
        s.Execute("CREATE INDEX IF NOT EXISTS ingest_events_distinct ON ingest_events(distinct_id, id)");
        s.Execute("CREATE INDEX IF NOT EXISTS ingest_events_age ON ingest_events(received_ms)");
    }

    /// <summary>
    /// The whole batch gets the same nowMs as its received time; the sender's own clock goes only
    /// into time_ms.
    /// </summary>
    public static void Insert(SqlSession s, IReadOnlyList<AnalyticsEvent> events, long nowMs)
    {
        var rows = new List<object?[]>(events.Count);
        // Values are matched by position, so their order must follow the column list below. An
        // event "start" from "u1" with two "{}" objects stores a size of 64 + 5 + 2 + 2 + 2 = 75.
        foreach (AnalyticsEvent e in events)
            rows.Add([nowMs, e.Event, e.DistinctId, e.Time, e.Properties, e.SuperProperties, e.Size]);
        s.ExecuteRows("INSERT INTO ingest_events (received_ms, event, distinct_id, time_ms, properties, super_properties, size_bytes)", "", rows);
    }

    /// <summary>
    /// SUM over an empty table is NULL, which COALESCE turns into 0.
    /// </summary>
    public static long StoredBytes(SqlSession s) => s.ScalarLong("SELECT COALESCE(SUM(size_bytes), 0) FROM ingest_events");

    /// <summary>Drops up to <paramref name="limit"/> of the oldest events received before <paramref name="cutoffMs"/>; answers their count and bytes.</summary>
    public static (long Count, long Bytes) DropOlderThan(SqlSession s, long cutoffMs, int limit)
    {
        // Finds the highest id among the oldest expired rows. With cutoff 1000, limit 2 and rows 1
        // (900), 2 (950) and 3 (990), it gives 2, and row 3 waits for another call.
        long maxId = s.ScalarLong(
            "SELECT COALESCE(MAX(id), 0) FROM (SELECT id FROM ingest_events WHERE received_ms < @p0 ORDER BY received_ms LIMIT @p1) AS old", cutoffMs, limit);
        if (maxId == 0)
            return (0, 0);
        long count = 0, bytes = 0;
        // Counts with the same condition as the DELETE and before it, since the sizes are gone
        // afterwards. The time test is repeated so that a row with a low id but a recent arrival
        // stays.
        using (var r = s.Query("SELECT COUNT(*), COALESCE(SUM(size_bytes), 0) FROM ingest_events WHERE id <= @p0 AND received_ms < @p1", maxId, cutoffMs))
        {
            if (r.Read())
                (count, bytes) = (r.GetInt64(0), r.GetInt64(1));
        }
        s.Execute("DELETE FROM ingest_events WHERE id <= @p0 AND received_ms < @p1", maxId, cutoffMs);
        return (count, bytes);
    }

    public static List<StoredEvent> Latest(SqlSession s, string? distinctId, int limit)
    {
        const string columns = "id, received_ms, event, distinct_id, time_ms, properties, super_properties";
        // A null or empty id lists the events of all senders.
        return string.IsNullOrEmpty(distinctId)
            ? s.List($"SELECT {columns} FROM ingest_events ORDER BY id DESC LIMIT @p0", Read, limit)
            : s.List($"SELECT {columns} FROM ingest_events WHERE distinct_id = @p0 ORDER BY id DESC LIMIT @p1", Read, distinctId, limit);
    }

    /// <summary>
    /// Reads by position, in the order of the column list in Latest; change both together.
    /// </summary>
    private static StoredEvent Read(System.Data.Common.DbDataReader r) => new(
        r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetInt64(4), Json(r.GetString(5)), Json(r.GetString(6)));

    private static JsonElement Json(string text)
    {
        using JsonDocument doc = JsonDocument.Parse(text);
        // The clone outlives the document, whose memory is given back when this method returns.
        return doc.RootElement.Clone();
    }
}
