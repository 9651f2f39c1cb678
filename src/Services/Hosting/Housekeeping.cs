using Blokari.Services.AdNetwork;
using Blokari.Services.Analytics;
using Blokari.Services.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Hosting;

/// <summary>
/// Once an hour: drops retry keys long past any retry in every shard, moves the ledger check's mark on, drops
/// claims of ad receipts past their validity, the ad network's expired impressions, and events past their retention window.
/// </summary>
internal sealed class Housekeeping(Shards shards, WriteQueue writes, EventLog events, ImpressionBook impressions, Recovery.RecoveryGuard recoveries, ServiceSettings settings, TimeProvider clock,
    AdNetworkOptions adNetwork, ILogger<Housekeeping> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1), clock);
        do
        {
            long cutoff = clock.GetUtcNow().ToUnixTimeMilliseconds() - settings.RetryKeyHours * 3_600_000L;
            try
            {
                int dropped = 0;
                for (int shard = 0; shard < shards.Count; shard++)
                    dropped += await writes.Submit(shard, "housekeeping", s => s.Execute("DELETE FROM idempotency WHERE created_ms < @p0", cutoff)).ConfigureAwait(false);
                if (dropped > 0)
                    log.LogInformation("Dropped {Count} old retry keys", dropped);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("Dropping old retry keys failed: {Error}", e.Message);
            }
            try
            {
                int dropped = await DropSpentReceiptClaimsAsync().ConfigureAwait(false);
                if (dropped > 0)
                    log.LogInformation("Dropped {Count} claims of ad receipts past their validity", dropped);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("Dropping spent ad receipt claims failed: {Error}", e.Message);
            }
            try
            {
                // So that the console's ledger check has only the last hour's entries to add.
                await LedgerCheck.AdvanceAsync(shards, writes, clock.GetUtcNow().ToUnixTimeMilliseconds()).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("Moving the ledger check's mark failed: {Error}", e.Message);
            }
            try
            {
                int dropped = await impressions.DropExpiredAsync().ConfigureAwait(false);
                if (dropped > 0)
                    log.LogInformation("Dropped {Count} expired ad impressions", dropped);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("Dropping expired ad impressions failed: {Error}", e.Message);
            }
            try
            {
                await recoveries.SweepAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("Dropping old recovery attempts failed: {Error}", e.Message);
            }
            try
            {
                long expired = await events.DropExpiredAsync(stoppingToken).ConfigureAwait(false);
                if (expired > 0)
                    log.LogInformation("Dropped {Count} events past their retention window", expired);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("Dropping old events failed: {Error}", e.Message);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    // Instances' clocks may differ a little: a claim is kept that much longer.
    private const long ClockMarginMs = 5 * 60_000;

    /// <summary>
    /// A receipt is claimed after it was issued and pays only until it expires: a claim older than a receipt's
    /// validity guards nothing (the receipt is refused as expired), so it goes, from every shard and signature store.
    /// Signs that are no receipts have no expiry and stay.
    /// </summary>
    internal async Task<int> DropSpentReceiptClaimsAsync()
    {
        long cutoff = clock.GetUtcNow().ToUnixTimeMilliseconds() - adNetwork.ReceiptSeconds * 1000L - ClockMarginMs;
        int dropped = 0;
        for (int store = 0; store < shards.Stores.Count; store++)
            dropped += await writes.Submit(store, "housekeeping", s => s.Execute(
                "DELETE FROM ad_signs WHERE sign >= @p0 AND sign < @p1 AND created_ms < @p2", ReceiptClaims.From, ReceiptClaims.Until, cutoff)).ConfigureAwait(false);
        return dropped;
    }
}
