using Blokari.Services.Analytics;
using Blokari.Services.Storage;

namespace Blokari.Services.Console.Data;

/// <summary>
/// The overview's figures, each summed over every shard from the accounts, the ledger and the payouts; the ledger's
/// through its time index, the all-time credits through <see cref="CreditTotals"/>.
/// </summary>
public sealed record Overview(
    long Players, long NewToday, long CreditsToday, long CoinsToday, long CoinsCredited, long CoinsPaid, long PayoutsWaiting, long CoinsWaiting, double EventsPerMinute);

public static class Stats
{
    public const long Day = 86_400_000;
    public const long Minute = 60_000;

    public static Overview Overview(Shards shards, CreditTotals credited, EventLog eventLog, long nowMs)
    {
        long today = nowMs / Day * Day;
        long[] totals = new long[8];
        foreach (Database db in shards.All)
        {
            db.Read(s =>
            {
                totals[0] += s.ScalarLong("SELECT COUNT(*) FROM accounts WHERE deleted = 0");
                totals[1] += s.ScalarLong("SELECT COUNT(*) FROM accounts WHERE created_ms >= @p0", today);
                long coinsToday;
                using (var r = s.Query("SELECT COUNT(*), COALESCE(SUM(amount), 0) FROM ledger WHERE kind = 'coins' AND source > 0 AND created_ms >= @p0", today))
                {
                    r.Read();
                    totals[2] += r.GetInt64(0);
                    totals[3] += coinsToday = r.GetInt64(1);
                }
                totals[4] += credited.Of(db, s, nowMs, coinsToday);
                totals[5] += s.ScalarLong("SELECT COALESCE(SUM(amount), 0) FROM withdrawals WHERE status = @p0", PayoutStatus.Paid);
                using (var r = s.Query("SELECT COUNT(*), COALESCE(SUM(amount), 0) FROM withdrawals WHERE status = @p0", PayoutStatus.Review))
                {
                    r.Read();
                    totals[6] += r.GetInt64(0);
                    totals[7] += r.GetInt64(1);
                }
                return 0;
            });
        }
        long events = eventLog.Read(s => s.ScalarLong("SELECT COUNT(*) FROM ingest_events WHERE received_ms >= @p0", nowMs - 10 * Minute));
        return new Overview(totals[0], totals[1], totals[2], totals[3], totals[4], totals[5], totals[6], totals[7], events / 10.0);
    }

    /// <summary>New accounts per UTC day, the last <paramref name="days"/> days.</summary>
    public static List<(string Label, long Value)> NewPlayersPerDay(Shards shards, long nowMs, int days)
    {
        var query = Buckets("SELECT created_ms / @p1, COUNT(*) FROM accounts WHERE created_ms >= @p0 GROUP BY created_ms / @p1", nowMs, Day, days);
        return Fill(shards.All.Select(db => db.Read(query)), nowMs, Day, days, DayLabel);
    }

    /// <summary>Coins credited by reward sources per UTC day (settled days kept by <paramref name="credited"/>).</summary>
    public static List<(string Label, long Value)> CoinsPerDay(Shards shards, CreditTotals credited, long nowMs, int days)
    {
        long first = nowMs / Day - days + 1;
        return Fill(shards.All.Select(db => db.Read(s => credited.PerDay(db, s, nowMs, days).Select((v, i) => (first + i, v)).ToList())), nowMs, Day, days, DayLabel);
    }

    /// <summary>Events received per minute, the last <paramref name="minutes"/> minutes.</summary>
    public static List<(string Label, long Value)> EventsPerMinute(EventLog events, long nowMs, int minutes)
        => Fill([events.Read(Buckets("SELECT received_ms / @p1, COUNT(*) FROM ingest_events WHERE received_ms >= @p0 GROUP BY received_ms / @p1",
            nowMs, Minute, minutes))], nowMs, Minute, minutes, MinuteLabel);

    /// <summary>
    /// A query of (bucket number, value) rows: @p0 is the first bucket's start, @p1 the bucket's length, @p2 …
    /// <paramref name="more"/>.
    /// </summary>
    internal static Func<SqlSession, List<(long Bucket, long Value)>> Buckets(string sql, long nowMs, long bucket, int count, params object?[] more)
    {
        // The current, unfinished bucket is the last of the count: in bucket 19675 with 7 buckets,
        // the first is 19669.
        long first = nowMs / bucket - count + 1;
        return s => s.List(sql, r => (r.GetInt64(0), r.IsDBNull(1) ? 0 : r.GetInt64(1)), [first * bucket, bucket, .. more]);
    }

    /// <summary>The rows of every database summed per bucket, every bucket of the range present, oldest first.</summary>
    internal static List<(string Label, long Value)> Fill(IEnumerable<List<(long Bucket, long Value)>> results, long nowMs, long bucket, int count, Func<long, string> label)
    {
        long last = nowMs / bucket;
        long first = last - count + 1;
        // Starts at zero, so buckets without rows still show up in the series.
        var values = new long[count];
        foreach (List<(long Bucket, long Value)> rows in results)
        {
            foreach ((long b, long v) in rows)
            {
                // The queries have no upper bound, so a row stamped later than nowMs's bucket is
                // dropped here instead of overrunning the array. With first at 19669, bucket 19671
                // adds to index 2.
                if (b >= first && b <= last)
                    values[b - first] += v;
            }
        }
        // Turns the index back into the bucket's start time, which is what the label functions
        // expect.
        return values.Select((v, i) => (label((first + i) * bucket), v)).ToList();
    }

    public static string DayLabel(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    public static string HourLabel(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("MM-dd HH:00", System.Globalization.CultureInfo.InvariantCulture);

    public static string MinuteLabel(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture);
}
