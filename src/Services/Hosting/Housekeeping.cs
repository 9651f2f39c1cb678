using Blokari.Services.AdNetwork;
using Blokari.Services.Analytics;
using Blokari.Services.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Hosting;

/// <summary>
/// Once an hour: drops retry keys long past any retry in every shard, the ad network's expired impressions, and
/// events past their retention window.
/// </summary>
internal sealed class Housekeeping(Shards shards, WriteQueue writes, EventLog events, ImpressionBook impressions, Recovery.RecoveryGuard recoveries, ServiceSettings settings, TimeProvider clock,
    ILogger<Housekeeping> log) : BackgroundService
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
}
