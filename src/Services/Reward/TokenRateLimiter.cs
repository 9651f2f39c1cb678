using System.Collections.Concurrent;
using Blokari.Services.Storage;

namespace Blokari.Services.Reward;

/// <summary>The limits of the reward exchange ("RateLimit" section); a rate of 0 switches that limit off.</summary>
public sealed class RateLimitOptions
{
    /// <summary>Steady rate a live token may send (and a client address without any token).</summary>
    public double RequestsPerSecond { get; set; } = 20;

    /// <summary>Requests a token may send at once after a quiet spell.</summary>
    public double Burst { get; set; } = 60;

    /// <summary>Starts without a live token per client address: each may open an account.</summary>
    public double NewSessionsPerMinute { get; set; } = 10;
    public double NewSessionBurst { get; set; } = 30;

    /// <summary>
    /// Accounts one client address may open per UTC day, counted from the accounts themselves (so every instance and
    /// a restart see the same count); 0 switches it off.
    /// </summary>
    public int NewAccountsPerAddressPerDay { get; set; } = 100;

    /// <summary>Requests whose token names no account, per client address.</summary>
    public double UnknownTokensPerMinute { get; set; } = 60;
    public double UnknownTokenBurst { get; set; } = 30;

    internal void Check()
    {
        if (RequestsPerSecond < 0 || NewSessionsPerMinute < 0 || UnknownTokensPerMinute < 0 || NewAccountsPerAddressPerDay < 0)
            throw new InvalidOperationException("The \"RateLimit\" rates must be 0 (off) or more.");
        if ((RequestsPerSecond > 0 && Burst < 1) || (NewSessionsPerMinute > 0 && NewSessionBurst < 1) || (UnknownTokensPerMinute > 0 && UnknownTokenBurst < 1))
            throw new InvalidOperationException("The \"RateLimit\" bursts must be 1 or more where their rate is on.");
    }
}

/// <summary>
/// The three buckets of the reward exchange: per live token, per address for new sessions, per address for unknown
/// tokens. They refill on the services' clock. The two per address guard account creation and token guessing, so
/// with <paramref name="shared"/> (several instances on one database) every instance draws from the same ones. The
/// per-token bucket stays each instance's own: it guards an instance's load, the money a token can take is bounded
/// by the ledger's daily caps, which every instance shares, and sharing it would cost a write per request.
/// </summary>
public sealed class RequestLimits(RateLimitOptions options, TimeProvider clock, SharedBuckets? shared = null)
{
    public TokenRateLimiter PerToken { get; } = new(options.RequestsPerSecond, options.Burst, clock);
    public TokenRateLimiter NewSessions { get; } = new(options.NewSessionsPerMinute / 60, options.NewSessionBurst, clock, shared, "session");
    public TokenRateLimiter UnknownTokens { get; } = new(options.UnknownTokensPerMinute / 60, options.UnknownTokenBurst, clock, shared, "unknown");
}

/// <summary>
/// A token bucket per caller key (a token hash, or a client address). Idle buckets are dropped now and then so
/// that a flood of made-up keys cannot grow the table without bound. Buckets refill on <paramref name="clock"/>
/// (the system's unless given), so a test that steps its clock by hand decides when they refill. With
/// <paramref name="shared"/> the bucket lives in the database under <paramref name="scope"/> and the key, drawn
/// from by every instance; this one's own bucket decides only while the database does not answer.
/// </summary>
public sealed class TokenRateLimiter(double perSecond, double burst, TimeProvider? clock = null, SharedBuckets? shared = null, string scope = "")
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private long _lastSweep = (clock ?? TimeProvider.System).GetTimestamp();

    public bool TryAcquire(string key) => TryAcquire(key, 1);

    /// <summary>Takes <paramref name="cost"/> units at once (a batch's bytes); a cost above the burst is refused.</summary>
    public bool TryAcquire(string key, double cost)
    {
        if (perSecond <= 0)
            return true;
        if (shared?.TryTake(scope + ":" + key, cost, perSecond, burst) is { } taken)
            return taken;
        long now = _clock.GetTimestamp();
        SweepNowAndThen(now);
        Bucket bucket = _buckets.GetOrAdd(key, static (_, start) => new Bucket(start.burst, start.now), (burst, now));
        lock (bucket)
        {
            double seconds = (now - bucket.Stamp) / (double)_clock.TimestampFrequency;
            bucket.Stamp = now;
            bucket.Tokens = Math.Min(burst, bucket.Tokens + seconds * perSecond);
            if (bucket.Tokens < cost)
                return false;
            bucket.Tokens -= cost;
            return true;
        }
    }

    private void SweepNowAndThen(long now)
    {
        long last = Interlocked.Read(ref _lastSweep);
        if ((now - last) < _clock.TimestampFrequency * 60 || Interlocked.CompareExchange(ref _lastSweep, now, last) != last)
            return;
        double idleForFull = burst / perSecond + 1;
        foreach ((string key, Bucket bucket) in _buckets)
        {
            if ((now - Volatile.Read(ref bucket.Stamp)) / (double)_clock.TimestampFrequency > idleForFull)
                _buckets.TryRemove(key, out _);
        }
    }

    private sealed class Bucket(double tokens, long stamp)
    {
        public double Tokens = tokens;
        public long Stamp = stamp;
    }
}
