using Blokari.Services.Signals;
using Blokari.Services.Storage;

namespace Blokari.Services.Console.Data;

/// <summary>Abuse signals: counted refusals (rate limit, ad receipts) and accounts opened per device and per address.</summary>
public static class SignalQueries
{
    /// <summary>The subjects with the most refusals of a kind since <paramref name="sinceMs"/>.</summary>
    public static List<(string Subject, long Count)> Top(Shards shards, string kind, long sinceMs, int limit) => shards[0].Read(s => s.List(
        "SELECT subject, SUM(count) AS n FROM abuse_signals WHERE kind = @p0 AND bucket_ms >= @p1 GROUP BY subject ORDER BY n DESC, subject LIMIT @p2",
        r => (r.GetString(0), r.GetInt64(1)), kind, sinceMs, limit));

    /// <summary>Refusals of every kind counted for one subject since <paramref name="sinceMs"/>.</summary>
    public static List<(string Kind, long Count)> ForSubject(Shards shards, string subject, long sinceMs) => shards[0].Read(s => s.List(
        "SELECT kind, SUM(count) FROM abuse_signals WHERE subject = @p0 AND bucket_ms >= @p1 GROUP BY kind ORDER BY kind",
        r => (r.GetString(0), r.GetInt64(1)), subject, sinceMs));

    /// <summary>
    /// Refusals of a kind per bucket (an hour or a day), the last <paramref name="count"/> buckets, each refusal once:
    /// a rate-limit refusal is counted for its address and again for its account when that is known, so only the
    /// other subjects are summed.
    /// </summary>
    public static List<(string Label, long Value)> Over(Shards shards, string kind, long nowMs, long bucketMs, int count)
        => Stats.Fill([shards[0].Read(Stats.Buckets("SELECT bucket_ms / @p1, SUM(count) FROM abuse_signals WHERE kind = @p2 AND bucket_ms >= @p0 " +
            "AND (@p2 <> @p3 OR subject NOT LIKE 'account:%') GROUP BY bucket_ms / @p1",
            nowMs, bucketMs, count, kind, SignalKind.RateLimited))], nowMs, bucketMs, count, bucketMs == Stats.Day ? Stats.DayLabel : Stats.HourLabel);

    /// <summary>Devices or addresses that opened more than one account since <paramref name="sinceMs"/>, most first.</summary>
    public static List<(string Value, long Accounts)> Repeated(Shards shards, string column, long sinceMs, int limit)
    {
        string field = column == "device" ? "opened_device" : "opened_address";
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (Database db in shards.All)
        {
            foreach ((string value, long n) in db.Read(s => s.List(
                $"SELECT {field}, COUNT(*) FROM accounts WHERE created_ms >= @p0 AND {field} <> '' GROUP BY {field}", r => (r.GetString(0), r.GetInt64(1)), sinceMs)))
                counts[value] = counts.GetValueOrDefault(value) + n;
        }
        return counts.Where(c => c.Value > 1).OrderByDescending(c => c.Value).ThenBy(c => c.Key, StringComparer.Ordinal).Take(limit)
            .Select(c => (c.Key, c.Value)).ToList();
    }

    /// <summary>For each account, how many accounts were opened on its device and from its address (itself included).</summary>
    public static Dictionary<long, (long Device, long Address)> Openings(Shards shards, IReadOnlyCollection<long> accountIds)
    {
        var opened = new Dictionary<long, (string Device, string Address)>();
        foreach (IGrouping<int, long> inShard in accountIds.Distinct().GroupBy(shards.OfId))
        {
            foreach (long[] chunk in inShard.Chunk(shards[inShard.Key].Dialect.RowsPerStatement))
            {
                foreach ((long id, string device, string address) in shards[inShard.Key].Read(s => s.List(
                    $"SELECT id, opened_device, opened_address FROM accounts WHERE id IN ({SqlSession.List(0, chunk.Length)})",
                    r => (r.GetInt64(0), r.GetString(1), r.GetString(2)), chunk.Cast<object?>().ToArray())))
                    opened[id] = (device, address);
            }
        }
        Dictionary<string, long> devices = CountOpened(shards, "opened_device", opened.Values.Select(o => o.Device));
        Dictionary<string, long> addresses = CountOpened(shards, "opened_address", opened.Values.Select(o => o.Address));
        return opened.ToDictionary(o => o.Key, o => (devices.GetValueOrDefault(o.Value.Device, 1), addresses.GetValueOrDefault(o.Value.Address, 1)));
    }

    private static Dictionary<string, long> CountOpened(Shards shards, string field, IEnumerable<string> values)
    {
        string[] distinct = [.. values.Where(v => v.Length > 0).Distinct(StringComparer.Ordinal)];
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (Database db in shards.All)
        {
            foreach (string[] chunk in distinct.Chunk(db.Dialect.RowsPerStatement))
            {
                foreach ((string value, long n) in db.Read(s => s.List(
                    $"SELECT {field}, COUNT(*) FROM accounts WHERE {field} IN ({SqlSession.List(0, chunk.Length)}) GROUP BY {field}",
                    r => (r.GetString(0), r.GetInt64(1)), chunk.Cast<object?>().ToArray())))
                    counts[value] = counts.GetValueOrDefault(value) + n;
            }
        }
        return counts;
    }
}
