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

    /// <summary>Refusals of a kind per bucket (an hour or a day), the last <paramref name="count"/> buckets.</summary>
    public static List<(string Label, long Value)> Over(Shards shards, string kind, long nowMs, long bucketMs, int count)
        => Stats.Fill([shards[0].Read(Stats.Buckets("SELECT bucket_ms / @p1, SUM(count) FROM abuse_signals WHERE kind = @p2 AND bucket_ms >= @p0 GROUP BY bucket_ms / @p1",
            nowMs, bucketMs, count, kind))], nowMs, bucketMs, count, bucketMs == Stats.Day ? Stats.DayLabel : Stats.HourLabel);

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
}
