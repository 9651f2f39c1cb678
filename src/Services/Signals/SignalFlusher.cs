/*
 * Moves refusal counts from memory to the database: a timer loop drains them and submits each
 * non-empty batch to the write queue as one job, then drains a last time after cancellation.
 */
using Blokari.Services.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Blokari.Services.Signals;

/// <summary>Writes the counted abuse signals to the first shard every few seconds, and once more at stop.</summary>
internal sealed class SignalFlusher(AbuseSignals signals, WriteQueue writes, ILogger<SignalFlusher> log) : BackgroundService
{
    internal static readonly TimeSpan Interval = TimeSpan.FromSeconds(5);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval);
        try
        {
            // Each flush is awaited before the next tick, so the loop's flushes never overlap;
            // cancellation ends the wait by throwing.
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
                await FlushAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Stopping: the last counts are written below.
        }
        await FlushAsync().ConfigureAwait(false);
    }

    internal async Task FlushAsync()
    {
        // Draining empties the in-memory table, so this list is then the only copy.
        List<SignalCount> counts = signals.Drain();
        if (counts.Count == 0)
            return;
        try
        {
            await writes.Submit(0, "signals", s =>
            {
                AbuseSignals.Store(s, counts);
                return 0;
            }).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Swallowing the failure keeps the loop running; this batch is dropped, not retried.
            log.LogWarning("Abuse signal counts not stored ({Count} rows): {Error}", counts.Count, e.Message);
        }
    }
}
