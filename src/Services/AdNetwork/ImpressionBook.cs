using System.Security.Cryptography;
using Blokari.Services.Hosting;
using Blokari.Services.Storage;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.AdNetwork;

/// <summary>
/// The impressions handed out, kept in the services' storage (the shard their id leads to), so that an impression
/// booked on one instance can be completed on another, and across a restart. Each can be completed once; a
/// repeated completion by the same account answers the same receipt. Never throws: a storage failure is an outcome.
/// </summary>
public sealed class ImpressionBook(AdNetworkOptions options, AdNetworkKeys keys, Shards shards, WriteQueue writes, TimeProvider clock, ILogger<ImpressionBook> log)
{
    private readonly QuietLog _log = new(log, clock);

    public enum Outcome { Issued, Unknown, OtherAccount, Unavailable }

    /// <summary>A new impression and its expiry; null when the storage is out of reach.</summary>
    public async Task<(string Id, long ExpiresMs)?> BookAsync(string format, string placement)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        long expires = now + options.ImpressionSeconds * 1000L;
        string id = NewId();
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await writes.Submit(shards.OfText(id), id, s =>
                {
                    ImpressionStore.Insert(s, id, format, placement, now, expires);
                    return 0;
                }).ConfigureAwait(false);
                return (id, expires);
            }
            catch (Exception e)
            {
                // An impression names no account yet, so any shard may keep it: once more on one that answers.
                int failed = shards.OfText(id);
                int[] up = Enumerable.Range(0, shards.Count).Where(k => k != failed && shards.Health.IsUp(k)).ToArray();
                if (attempt == 1 && up.Length > 0)
                {
                    id = Shards.MakeFor(up[RandomNumberGenerator.GetInt32(up.Length)], shards.Count, NewId);
                    continue;
                }
                _log.Note(LogLevel.Error, "An impression could not be booked", e.GetType().Name + ": " + e.Message);
                return null;
            }
        }
    }

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The signed receipt of a completed view of <paramref name="id"/> for <paramref name="account"/>.</summary>
    public async Task<(Outcome Outcome, string? Receipt)> CompleteAsync(string id, string account, bool rewarded)
    {
        // Ids are 32 lower-case hex digits: anything else names no impression and costs no read.
        if (id.Length != 32 || !id.All(char.IsAsciiHexDigitLower))
            return (Outcome.Unknown, null);
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        int shard = shards.OfText(id);
        try
        {
            StoredImpression? found = shards[shard].Read(s => ImpressionStore.Find(s, id));
            if (found is null || found.ExpiresMs < now || found.Receipt is not null)
                return Answer(found, account, now);
            // Signed off the writer; of two completions at once only the one that records first is kept.
            string receipt = new AdReceipt(id, account, found.Placement, found.Format, rewarded, now, now + options.ReceiptSeconds * 1000L)
                .Sign(keys.Signing!);
            StoredImpression? after = await writes.Submit(shard, id, s => ImpressionStore.Complete(s, id, account, receipt, now)
                ? found with { Account = account, Receipt = receipt }
                : ImpressionStore.Find(s, id)).ConfigureAwait(false);
            return Answer(after, account, now);
        }
        catch (Exception e)
        {
            _log.Note(LogLevel.Error, "An impression could not be completed", e.GetType().Name + ": " + e.Message);
            return (Outcome.Unavailable, null);
        }
    }

    /// <summary>
    /// Drops the impressions past their expiry from every shard, and the oldest past "AdNetwork:MaxOpenImpressions"
    /// (shared out among the shards). Run by the housekeeping.
    /// </summary>
    public async Task<int> DropExpiredAsync()
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        int keep = (options.MaxOpenImpressions + shards.Count - 1) / shards.Count;
        int dropped = 0;
        for (int shard = 0; shard < shards.Count; shard++)
            dropped += await writes.Submit(shard, "housekeeping", s => ImpressionStore.DropExpired(s, now, keep)).ConfigureAwait(false);
        return dropped;
    }

    private static (Outcome, string?) Answer(StoredImpression? impression, string account, long now)
    {
        if (impression is null || impression.ExpiresMs < now || impression.Receipt is null)
            return (Outcome.Unknown, null);
        return impression.Account == account ? (Outcome.Issued, impression.Receipt) : (Outcome.OtherAccount, null);
    }
}
