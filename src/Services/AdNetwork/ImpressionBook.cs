/*
 * Tracks impressions in two structures: a dictionary finds them by id, and a queue holds their
 * booking order so the oldest can be dropped first. Book sweeps old entries before adding one, and
 * Complete signs a receipt and stores it on the impression, which stays in the book to answer
 * repeats.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Blokari.Services.AdNetwork;

/// <summary>
/// The impressions handed out and not yet expired, in memory: each can be completed once, and a repeated completion
/// by the same account answers the same receipt. Bounded: past the cap the oldest are dropped.
/// </summary>
public sealed class ImpressionBook(AdNetworkOptions options, AdNetworkKeys keys, TimeProvider clock)
{
    private sealed class Impression(string format, string placement, long createdMs)
    {
        public readonly string Format = format;
        public readonly string Placement = placement;
        public readonly long CreatedMs = createdMs;
        public string? Account;
        /// <summary>
        /// Null until the view is completed; Account and Receipt are read and written under the
        /// impression's lock.
        /// </summary>
        public string? Receipt;
    }

    private readonly ConcurrentDictionary<string, Impression> _open = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Id, long CreatedMs)> _order = new();

    public enum Outcome { Issued, Unknown, OtherAccount }

    public int Count => _open.Count;

    public (string Id, long ExpiresMs) Book(string format, string placement)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        Sweep(now);
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        _open[id] = new Impression(format, placement, now);
        _order.Enqueue((id, now));
        return (id, now + options.ImpressionSeconds * 1000L);
    }

    /// <summary>The signed receipt of a completed view of <paramref name="id"/> for <paramref name="account"/>.</summary>
    public (Outcome Outcome, string? Receipt) Complete(string id, string account, bool rewarded)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Age is tested here as well, because Sweep runs only on a booking and may keep entries
        // longer than ImpressionSeconds.
        if (!_open.TryGetValue(id, out var impression) || now - impression.CreatedMs > options.ImpressionSeconds * 1000L)
            return (Outcome.Unknown, null);
        // Without the lock, two simultaneous completions could each get a receipt, even for
        // different accounts.
        lock (impression)
        {
            // On a repeat the new "rewarded" value is ignored; the first one stays signed.
            if (impression.Receipt is not null)
                return impression.Account == account ? (Outcome.Issued, impression.Receipt) : (Outcome.OtherAccount, null);
            impression.Account = account;
            impression.Receipt = new AdReceipt(id, account, impression.Placement, impression.Format, rewarded, now,
                now + options.ReceiptSeconds * 1000L).Sign(keys.Signing!);
            return (Outcome.Issued, impression.Receipt);
        }
    }

    private void Sweep(long now)
    {
        // The longer lifetime decides: with 3600 and 7200 seconds, entries stay 7200. The long
        // factor keeps the product from overflowing int.
        long cutoff = now - Math.Max(options.ImpressionSeconds, options.ReceiptSeconds) * 1000L;
        // Stopping below the cap leaves room for the impression about to be added.
        while (_order.TryPeek(out var oldest) && (oldest.CreatedMs < cutoff || _open.Count >= options.MaxOpenImpressions))
        {
            if (!_order.TryDequeue(out oldest)) break;
            _open.TryRemove(oldest.Id, out _);
        }
    }
}
