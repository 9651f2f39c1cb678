using System.Collections.Concurrent;
using Blokari.Services.Storage;

namespace Blokari.Services.Signals;

/// <summary>The refusals counted as abuse signals, by the name the console shows.</summary>
public static class SignalKind
{
    /// <summary>A request refused by the rate limit; subject "addr:…" (and "account:…" when the token's account is known).</summary>
    public const string RateLimited = "rate-limited";

    /// <summary>A credit refused for its ad receipt (already paid, or not valid); subject "account:…".</summary>
    public const string AdRefused = "ad-refused";
}

/// <summary>One counted hour of a signal.</summary>
public sealed record SignalCount(long HourMs, string Kind, string Subject, long Count);

/// <summary>
/// Counts refusals per kind, subject and hour in memory and writes them to the first shard every few seconds
/// (<see cref="SignalFlusher"/>), so a flood of refused requests costs no write each. The number of distinct
/// subjects waiting is bounded; past it, counts go to the subject "other".
/// </summary>
public sealed class AbuseSignals(TimeProvider clock)
{
    public const string Other = "other";
    private const int MaxPending = 20_000;
    private ConcurrentDictionary<(long Hour, string Kind, string Subject), long> _pending = new();

    public static string Address(System.Net.IPAddress? address) => "addr:" + Hosting.ClientAddress.Key(address);

    public static string Account(long id) => "account:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Each signal as it is counted, for the metrics.</summary>
    public event Action<string, string>? Counted;

    public void Count(string kind, string subject)
    {
        Counted?.Invoke(kind, subject);
        long hour = clock.GetUtcNow().ToUnixTimeMilliseconds() / 3_600_000L * 3_600_000L;
        ConcurrentDictionary<(long, string, string), long> pending = _pending;
        if (pending.Count >= MaxPending && !pending.ContainsKey((hour, kind, subject)))
            subject = Other;
        pending.AddOrUpdate((hour, kind, subject), 1, (_, n) => n + 1);
    }

    /// <summary>Takes what was counted since the last call.</summary>
    internal List<SignalCount> Drain()
    {
        ConcurrentDictionary<(long, string, string), long> taken = Interlocked.Exchange(ref _pending, new());
        return taken.Select(p => new SignalCount(p.Key.Item1, p.Key.Item2, p.Key.Item3, p.Value)).ToList();
    }

    /// <summary>Adds counts to the stored ones (several instances add to the same rows).</summary>
    internal static void Store(SqlSession s, IReadOnlyList<SignalCount> counts)
    {
        foreach (SignalCount c in counts)
            s.Execute(
                "INSERT INTO abuse_signals (bucket_ms, kind, subject, count) VALUES (@p0, @p1, @p2, @p3) " +
                "ON CONFLICT (bucket_ms, kind, subject) DO UPDATE SET count = abuse_signals.count + @p3",
                c.HourMs, c.Kind, Texts.Cut(c.Subject, 200), c.Count);
    }
}
