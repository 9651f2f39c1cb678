using Blokari.Services.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Hosting;

/// <summary>Drops retry keys long past any retry, once an hour, in every shard.</summary>
internal sealed class Housekeeping(Shards shards, WriteQueue writes, ServiceSettings settings, TimeProvider clock, ILogger<Housekeeping> log) : BackgroundService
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
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }
}
