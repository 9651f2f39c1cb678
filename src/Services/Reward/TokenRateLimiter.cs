using System.Collections.Concurrent;
using System.Diagnostics;

namespace Blokari.Services.Reward;

/// <summary>The per-token limit ("RateLimit" section).</summary>
public sealed class RateLimitOptions
{
    /// <summary>Steady rate a token may send; 0 switches the limit off.</summary>
    public double RequestsPerSecond { get; set; } = 20;

    /// <summary>Requests a token may send at once after a quiet spell.</summary>
    public double Burst { get; set; } = 60;
}

/// <summary>
/// A token bucket per caller key (the token hash, or the client address before an account exists). Idle buckets
/// are dropped now and then so that a flood of made-up tokens cannot grow the table without bound.
/// </summary>
public sealed class TokenRateLimiter(RateLimitOptions options)
{
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private long _lastSweep = Stopwatch.GetTimestamp();

    public bool TryAcquire(string key)
    {
        if (options.RequestsPerSecond <= 0)
            return true;
        long now = Stopwatch.GetTimestamp();
        SweepNowAndThen(now);
        Bucket bucket = _buckets.GetOrAdd(key, static (_, burst) => new Bucket(burst), options.Burst);
        lock (bucket)
        {
            double seconds = (now - bucket.Stamp) / (double)Stopwatch.Frequency;
            bucket.Stamp = now;
            bucket.Tokens = Math.Min(options.Burst, bucket.Tokens + seconds * options.RequestsPerSecond);
            if (bucket.Tokens < 1)
                return false;
            bucket.Tokens -= 1;
            return true;
        }
    }

    private void SweepNowAndThen(long now)
    {
        long last = Interlocked.Read(ref _lastSweep);
        if ((now - last) < Stopwatch.Frequency * 60 || Interlocked.CompareExchange(ref _lastSweep, now, last) != last)
            return;
        double idleForFull = options.Burst / options.RequestsPerSecond + 1;
        foreach ((string key, Bucket bucket) in _buckets)
        {
            if ((now - Volatile.Read(ref bucket.Stamp)) / (double)Stopwatch.Frequency > idleForFull)
                _buckets.TryRemove(key, out _);
        }
    }

    private sealed class Bucket(double tokens)
    {
        public double Tokens = tokens;
        public long Stamp = Stopwatch.GetTimestamp();
    }
}
