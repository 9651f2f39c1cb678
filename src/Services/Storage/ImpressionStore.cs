namespace Blokari.Services.Storage;

/// <summary>An impression of the ad network as stored: booked until its expiry, completed at most once, by one account.</summary>
public sealed record StoredImpression(string Format, string Placement, long ExpiresMs, string? Account, string? Receipt);

public static class ImpressionStore
{
    /// <summary>
    /// Books an impression for <paramref name="bookedBy"/> (a live account, else its client address), first dropping
    /// that booker's oldest open impressions past <paramref name="keepOpen"/> − 1: a flood replaces its own.
    /// </summary>
    public static void Insert(SqlSession s, string id, string format, string placement, long nowMs, long expiresMs, string bookedBy, int keepOpen)
    {
        s.Execute(
            "DELETE FROM ad_impressions WHERE id IN (SELECT id FROM ad_impressions WHERE booked_by = @p0 AND account IS NULL " +
            "ORDER BY created_ms DESC, id DESC LIMIT @p2 OFFSET @p1)", bookedBy, Math.Max(0, keepOpen - 1), EvictAtOnce);
        s.Execute("INSERT INTO ad_impressions (id, format, placement, created_ms, expires_ms, booked_by) VALUES (@p0, @p1, @p2, @p3, @p4, @p5)",
            id, format, placement, nowMs, expiresMs, bookedBy);
    }

    // More than a booker can hold above its bound at once.
    private const int EvictAtOnce = 1000;

    public static long Count(SqlSession s) => s.ScalarLong("SELECT COUNT(*) FROM ad_impressions");

    public static StoredImpression? Find(SqlSession s, string id)
        => s.List("SELECT format, placement, expires_ms, account, receipt FROM ad_impressions WHERE id = @p0",
            r => new StoredImpression(r.GetString(0), r.GetString(1), r.GetInt64(2), r.IsDBNull(3) ? null : r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4)),
            id).FirstOrDefault();

    /// <summary>
    /// Records the completion unless the impression was completed before or has expired; true when this call did.
    /// The condition is checked by the update itself, so of two completions at once (on any instance) one wins.
    /// </summary>
    public static bool Complete(SqlSession s, string id, string account, string receipt, long nowMs)
        => s.Execute("UPDATE ad_impressions SET account = @p1, receipt = @p2 WHERE id = @p0 AND account IS NULL AND expires_ms >= @p3",
            id, account, receipt, nowMs) == 1;

    /// <summary>Drops the impressions expired before <paramref name="nowMs"/>, then the oldest past <paramref name="keep"/>.</summary>
    public static int DropExpired(SqlSession s, long nowMs, int keep)
        => s.Execute("DELETE FROM ad_impressions WHERE expires_ms < @p0", nowMs)
           + s.Execute("DELETE FROM ad_impressions WHERE expires_ms <= (SELECT expires_ms FROM ad_impressions ORDER BY expires_ms DESC LIMIT 1 OFFSET @p0)", keep);
}
