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

    public enum Booking { Booked, Full, Unavailable }

    // Rows counted at the last count (every shard) and booked here since; other instances' bookings show at the next count.
    private long _counted = -1;
    private long _countedAt, _sweptAt;
    private readonly SemaphoreSlim _counting = new(1, 1);
    private static readonly TimeSpan CountEvery = TimeSpan.FromSeconds(5), SweepEvery = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A new impression for <paramref name="booker"/> (a live account's token hash, else "addr:" and its address) and its
    /// expiry. The booker's oldest open impressions past "AdNetwork:MaxOpenImpressionsPerAccount" make room for it; past
    /// "AdNetwork:MaxOpenImpressions" in all, the expired and the oldest are swept first, and the booking is refused
    /// while there is still no room.
    /// </summary>
    public async Task<(Booking Outcome, string? Id, long ExpiresMs)> BookAsync(string format, string placement, string booker)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        try
        {
            if (!await RoomAsync().ConfigureAwait(false))
                return (Booking.Full, null, 0);
        }
        catch (Exception e)
        {
            _log.Note(LogLevel.Error, "An impression could not be booked", e.GetType().Name + ": " + e.Message);
            return (Booking.Unavailable, null, 0);
        }
        long expires = now + options.ImpressionSeconds * 1000L;
        // The id leads to the booker's shard, where its open impressions are counted.
        int shard = shards.OfText(booker);
        string id = Shards.MakeFor(shard, shards.Count, NewId);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await writes.Submit(shard, booker, s =>
                {
                    ImpressionStore.Insert(s, id, format, placement, now, expires, booker, options.MaxOpenImpressionsPerAccount);
                    return 0;
                }).ConfigureAwait(false);
                Interlocked.Increment(ref _counted);
                return (Booking.Booked, id, expires);
            }
            catch (Exception e)
            {
                // An impression names no account yet, so any shard may keep it: once more on one that answers.
                int[] up = Enumerable.Range(0, shards.Count).Where(k => k != shard && shards.Health.IsUp(k)).ToArray();
                if (attempt == 1 && up.Length > 0)
                {
                    shard = up[RandomNumberGenerator.GetInt32(up.Length)];
                    id = Shards.MakeFor(shard, shards.Count, NewId);
                    continue;
                }
                _log.Note(LogLevel.Error, "An impression could not be booked", e.GetType().Name + ": " + e.Message);
                return (Booking.Unavailable, null, 0);
            }
        }
    }

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private async Task<bool> RoomAsync()
    {
        long counted = Interlocked.Read(ref _counted);
        if (counted >= 0 && counted < options.MaxOpenImpressions && clock.GetElapsedTime(Interlocked.Read(ref _countedAt)) < CountEvery)
            return true;
        await _counting.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_counted < 0 || clock.GetElapsedTime(_countedAt) >= CountEvery)
                Recount();
            if (_counted >= options.MaxOpenImpressions && (_sweptAt == 0 || clock.GetElapsedTime(_sweptAt) >= SweepEvery))
            {
                _sweptAt = clock.GetTimestamp();
                try
                {
                    await DropExpiredAsync().ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A shard away: what was swept elsewhere still counts.
                    _log.Note(LogLevel.Warning, "Sweeping impressions by count failed", e.GetType().Name + ": " + e.Message);
                    Recount();
                }
            }
            return _counted < options.MaxOpenImpressions;
        }
        finally
        {
            _counting.Release();
        }
    }

    // A shard that does not answer counts nothing: its outage must not stop the bookings of the others.
    private void Recount()
    {
        Interlocked.Exchange(ref _counted, shards.All.Sum(db =>
        {
            try
            {
                return db.Read(ImpressionStore.Count);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return 0;
            }
        }));
        Interlocked.Exchange(ref _countedAt, clock.GetTimestamp());
    }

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
    /// Drops the impressions past their expiry from every shard, and the oldest past nine tenths of
    /// "AdNetwork:MaxOpenImpressions" (shared out among the shards). Run by the housekeeping, and by a booking that
    /// finds no room.
    /// </summary>
    public async Task<int> DropExpiredAsync()
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // A tenth of the bound is left free, so a sweep by count makes room for new bookings.
        int keep = (options.MaxOpenImpressions - Math.Max(1, options.MaxOpenImpressions / 10)) / shards.Count;
        int dropped = 0;
        for (int shard = 0; shard < shards.Count; shard++)
            dropped += await writes.Submit(shard, "housekeeping", s => ImpressionStore.DropExpired(s, now, keep)).ConfigureAwait(false);
        Recount();
        return dropped;
    }

    private static (Outcome, string?) Answer(StoredImpression? impression, string account, long now)
    {
        if (impression is null || impression.ExpiresMs < now || impression.Receipt is null)
            return (Outcome.Unknown, null);
        return impression.Account == account ? (Outcome.Issued, impression.Receipt) : (Outcome.OtherAccount, null);
    }
}
