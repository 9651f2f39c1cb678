namespace Blokari.Services.Storage;

/// <summary>An impression of the ad network as stored: booked until its expiry, completed at most once, by one account.</summary>
public sealed record StoredImpression(string Format, string Placement, long ExpiresMs, string? Account, string? Receipt);

public static class ImpressionStore
{
    public static void Insert(SqlSession s, string id, string format, string placement, long nowMs, long expiresMs)
        => s.Execute("INSERT INTO ad_impressions (id, format, placement, created_ms, expires_ms) VALUES (@p0, @p1, @p2, @p3, @p4)",
            id, format, placement, nowMs, expiresMs);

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
