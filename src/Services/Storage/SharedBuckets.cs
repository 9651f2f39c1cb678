using Microsoft.Extensions.Logging;

namespace Blokari.Services.Storage;

/// <summary>
/// Token buckets kept in the first shard, so that every instance of the services on one deployment draws from
/// the same allowance: with buckets in each instance's memory, N instances would give a caller N times every
/// limit. One statement per check refills and takes in a single row update (no read-then-write race between
/// instances). Used for the limits that guard accounts (new sessions, unknown tokens, ad bookings and
/// completions per address); when the database cannot be reached the caller's own bucket decides, logged once
/// a minute, so an outage of the first shard does not refuse everyone.
/// </summary>
public sealed class SharedBuckets(Shards shards, TimeProvider clock, ILogger<SharedBuckets> log)
{
    private readonly Hosting.QuietLog _log = new(log, clock);
    private long _lastSweepMs = clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>True when <paramref name="cost"/> units were taken from the bucket; null when the store did not answer.</summary>
    public bool? TryTake(string key, double cost, double perSecond, double burst)
    {
        if (cost > burst)
            return false;
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        try
        {
            DropIdleNowAndThen(now);
            // The refilled level is computed once in SQL for both the test and the update.
            return shards[0].Read(s => s.Scalar(
                """
                INSERT INTO rate_buckets (bucket, tokens, updated_ms) VALUES (@p0, @p1 - @p2, @p3)
                ON CONFLICT (bucket) DO UPDATE SET
                    tokens = MIN_OF(@p1, rate_buckets.tokens + (@p3 - rate_buckets.updated_ms) * @p4 / 1000.0) - @p2,
                    updated_ms = @p3
                WHERE MIN_OF(@p1, rate_buckets.tokens + (@p3 - rate_buckets.updated_ms) * @p4 / 1000.0) >= @p2
                RETURNING 1
                """.Replace("MIN_OF", s.Dialect.LeastFunction, StringComparison.Ordinal),
                key, burst, cost, now, perSecond)) is not null;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            _log.Note(LogLevel.Warning, "The shared rate limits could not be read; this instance's own decide", e.GetType().Name + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Once a minute per instance: drops the buckets nobody drew from for an hour (all full again by then).</summary>
    private void DropIdleNowAndThen(long now)
    {
        long last = Interlocked.Read(ref _lastSweepMs);
        if (now - last < 60_000 || Interlocked.CompareExchange(ref _lastSweepMs, now, last) != last)
            return;
        shards[0].Read(s => s.Execute("DELETE FROM rate_buckets WHERE updated_ms < @p0", now - 3_600_000L));
    }
}
