using Blokari.Protocol;

namespace Blokari.Services.Reward;

/// <summary>Everything an operation knows of one request; texts here are never logged.</summary>
public sealed class OperationContext
{
    public required OperationInfo Info { get; init; }

    /// <summary>The deciphered request record, of the operation's request type (null when it sends none).</summary>
    public required object? Record { get; init; }

    /// <summary>The "token" header; empty before the first start.</summary>
    public required string Token { get; init; }
    public required string TokenHash { get; init; }

    /// <summary>The URL's time stamp (everything after "?"), part of the retry key.</summary>
    public required string Stamp { get; init; }

    /// <summary>SHA-256 of the request body as sent.</summary>
    public required string BodyHash { get; init; }

    public required long NowMs { get; init; }

    /// <summary>The client's address as text ("" when unknown), recorded where an account is opened.</summary>
    public string Caller { get; init; } = "";

    /// <summary>The shard of the caller's account (of its device before the first start).</summary>
    public int Shard { get; init; }

    /// <summary>Today's UTC date as yyyymmdd: the day of the daily counters and limits.</summary>
    public int Today => TodayOf(NowMs);

    /// <summary>Written into ledger entries, so an entry names the request that made it.</summary>
    public string RequestKey => Info.Path.TrimStart('/') + "?" + Stamp + "#" + BodyHash[..16];

    public T RecordAs<T>() where T : class => Record as T ?? throw new InvalidOperationException($"The request is no {typeof(T).Name}.");

    public static int TodayOf(long ms)
    {
        DateTime d = DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;
        return d.Year * 10000 + d.Month * 100 + d.Day;
    }
}
