using Blokari.Services.Storage;

namespace Blokari.LoadGen;

/// <summary>
/// The services' bounds on storage and floods, on or off for a run, and what the stores hold: so each bound's
/// cost shows in credits/s and p99 beside the same run without it, and its effect in bytes stored.
/// </summary>
internal static class Bounds
{
    /// <summary>Settings of a run: off lifts each bound; "capped" keeps the shipped caps of the players' source.</summary>
    public static IEnumerable<KeyValuePair<string, string?>> Settings(bool on, bool capped)
    {
        if (!capped)
        {
            // Every credit pays the range: the load measures the credit path, not the caps.
            yield return new("Reward:DailyCoinCap", "2000000000");
            yield return new("Reward:Sources:过关红包:DailyCap", "100000000");
        }
        if (on)
            yield break;
        yield return new("Reward:LimitedCreditsPerDay", "0");
        yield return new("Ingest:SenderShare", "1");
        yield return new("Ingest:AddressShare", "1");
        yield return new("AdNetwork:MaxOpenImpressionsPerAccount", "1000000000");
    }

    /// <summary>The bytes the stores hold: SQLite's pages in use (the write-ahead log's included), PostgreSQL's database size.</summary>
    public static long StoredBytes(Shards shards)
    {
        if (shards.Dialect is not SqliteDialect)
            return shards[0].Read(s => s.ScalarLong("SELECT pg_database_size(current_database())"));
        return shards.Stores.Sum(db => db.Read(s =>
            (s.ScalarLong("PRAGMA page_count") - s.ScalarLong("PRAGMA freelist_count")) * s.ScalarLong("PRAGMA page_size")));
    }
}
