using System.Text;
using System.Text.Json;
using Blokari.Services.Storage;

namespace Blokari.Services.Analytics;

/// <summary>
/// One analytics event as the game's adapter sends it; the two property objects as their JSON text. The sender
/// (an account's token hash, or the ingest key) and its client address are what the event counts against.
/// </summary>
public sealed record AnalyticsEvent(string Event, string DistinctId, long Time, string Properties, string SuperProperties)
{
    public string Sender { get; init; } = "";
    public string Address { get; init; } = "";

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
        s.Execute("CREATE INDEX IF NOT EXISTS ingest_events_distinct ON ingest_events(distinct_id, id)");
        s.Execute("CREATE INDEX IF NOT EXISTS ingest_events_age ON ingest_events(received_ms)");
        // Who sent each event, for the shares of the store; rows stored before hold "".
        foreach (string column in new[] { "sender", "address" })
        {
            string exists = s.Dialect is SqliteDialect
                ? "SELECT COUNT(*) FROM pragma_table_info('ingest_events') WHERE name = @p0"
                : "SELECT COUNT(*) FROM information_schema.columns WHERE table_name = 'ingest_events' AND column_name = @p0 AND table_schema = current_schema()";
            if (s.ScalarLong(exists, column) == 0)
                s.Execute($"ALTER TABLE ingest_events ADD COLUMN {column} TEXT NOT NULL DEFAULT ''");
            s.Execute($"CREATE INDEX IF NOT EXISTS ingest_events_{column} ON ingest_events({column}, id)");
        }
    }

    public static void Insert(SqlSession s, IReadOnlyList<AnalyticsEvent> events, long nowMs)
    {
        var rows = new List<object?[]>(events.Count);
        foreach (AnalyticsEvent e in events)
            rows.Add([nowMs, e.Event, e.DistinctId, e.Time, e.Properties, e.SuperProperties, e.Size, e.Sender, e.Address]);
        s.ExecuteRows("INSERT INTO ingest_events (received_ms, event, distinct_id, time_ms, properties, super_properties, size_bytes, sender, address)", "", rows);
    }

    /// <summary>What each sender from each address holds (the store's shares at start).</summary>
    public static List<Holding> Holdings(SqlSession s) => s.List(
        "SELECT sender, address, SUM(size_bytes) FROM ingest_events GROUP BY sender, address", r => new Holding(r.GetString(0), r.GetString(1), r.GetInt64(2)));

    /// <summary>
    /// Drops the oldest events of one sender or address (<paramref name="column"/> "sender" or "address") until at
    /// least <paramref name="bytes"/> are gone or none is left; answers what they held.
    /// </summary>
    public static List<Holding> EvictOldest(SqlSession s, string column, string value, long bytes)
    {
        var evicted = new List<Holding>();
        long freed = 0;
        while (freed < bytes)
        {
            var oldest = s.List($"SELECT id, sender, address, size_bytes FROM ingest_events WHERE {column} = @p0 ORDER BY id LIMIT 256",
                r => (Id: r.GetInt64(0), Row: new Holding(r.GetString(1), r.GetString(2), r.GetInt64(3))), value);
            if (oldest.Count == 0)
                break;
            long lastId = 0;
            foreach (var (id, row) in oldest)
            {
                if (freed >= bytes)
                    break;
                evicted.Add(row);
                freed += row.Bytes;
                lastId = id;
            }
            s.Execute($"DELETE FROM ingest_events WHERE {column} = @p0 AND id <= @p1", value, lastId);
        }
        return evicted;
    }

    /// <summary>Drops up to <paramref name="limit"/> of the oldest events received before <paramref name="cutoffMs"/>; answers their count and what they held.</summary>
    public static (long Count, List<Holding> Held) DropOlderThan(SqlSession s, long cutoffMs, int limit)
    {
        long maxId = s.ScalarLong(
            "SELECT COALESCE(MAX(id), 0) FROM (SELECT id FROM ingest_events WHERE received_ms < @p0 ORDER BY received_ms LIMIT @p1) AS old", cutoffMs, limit);
        if (maxId == 0)
            return (0, []);
        long count = s.ScalarLong("SELECT COUNT(*) FROM ingest_events WHERE id <= @p0 AND received_ms < @p1", maxId, cutoffMs);
        List<Holding> held = s.List("SELECT sender, address, SUM(size_bytes) FROM ingest_events WHERE id <= @p0 AND received_ms < @p1 GROUP BY sender, address",
            r => new Holding(r.GetString(0), r.GetString(1), r.GetInt64(2)), maxId, cutoffMs);
        s.Execute("DELETE FROM ingest_events WHERE id <= @p0 AND received_ms < @p1", maxId, cutoffMs);
        return (count, held);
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
