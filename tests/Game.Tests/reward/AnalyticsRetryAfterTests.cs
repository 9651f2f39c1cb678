/*
 * Checks what the analytics uploader does when the services refuse a batch for lack of room. Three
 * events are queued in a temporary file and flushed against a store that cannot hold them, and a
 * hand-set clock then moves first inside and later past the requested wait. The store's own drop
 * counter shows whether a flush reached it.
 */
using Blokari.Game.Tests.util;
using Blokari.Services.Analytics;
using Microsoft.Extensions.DependencyInjection;
using Vexel.Analytics;

namespace Blokari.Game.Tests.reward;

/// <summary>The services with an events store too small for any batch: every batch finds it full.</summary>
public sealed class FullIngestServices : ServicesFixture
{
    /// <summary>
    /// 0.0001 megabytes is about a hundred bytes, while the three queued events together run to
    /// some two hundred characters, so the batch cannot fit.
    /// </summary>
    protected override IEnumerable<KeyValuePair<string, string?>> MoreSettings =>
        [new("Ingest:MaxStoredMegabytes", "0.0001"), new("Ingest:RefusalDelaySeconds", "0")];
}

[Collection(MainThreadCollection.Name)]
public sealed class AnalyticsRetryAfterTests(FullIngestServices services) : IClassFixture<FullIngestServices>
{
    [Fact]
    public async Task Events_the_store_has_no_room_for_stay_queued_and_are_sent_again_only_after_the_wait_it_asks_for()
    {
        string token;
        using (var kit = new ClientKit(services.BaseUrl))
            token = kit.Login();
        string file = Path.Combine(Path.GetTempPath(), "blokari-retry-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            var clock = new ManualClock(new DateTime(2026, 5, 1, 12, 0, 0));
            var queue = new AnalyticsQueue(file);
            for (int i = 0; i < 3; i++) queue.Enqueue("{\"event\":\"Level_Start\",\"distinctId\":\"retry\",\"properties\":{\"level\":" + i + "}}");
            using var http = new HttpClient();
            var uploader = new AnalyticsUploader(queue, http, () => token, clock) { ReceiverUrl = services.BaseUrl };
            EventLog ingest = services.Services.Services.GetRequiredService<EventLog>();

            FlushResult first = await uploader.FlushAsync();
            Assert.True(first.Failed);
            Assert.Equal(3, queue.Count);
            long refused = ingest.Stats.DroppedPastCap;
            // The counter counts events, not requests: one refused batch of three gives 3.
            Assert.Equal(3, refused);

            // Within the wait the ingest asked for (Retry-After), nothing is sent; the events stay in the file.
            clock.UtcNow = clock.UtcNow.AddSeconds(60);
            Assert.True((await uploader.FlushAsync()).Deferred);
            Assert.Equal(refused, ingest.Stats.DroppedPastCap);
            // A second queue on the same path shows what is on disk, not just in the first queue's
            // memory.
            Assert.Equal(3, new AnalyticsQueue(file).Count);

            clock.UtcNow = clock.UtcNow.AddMinutes(10);
            FlushResult later = await uploader.FlushAsync();
            Assert.False(later.Deferred);
            // Eleven minutes after the refusal the same three events go out and are refused again:
            // 2 * 3 = 6.
            Assert.Equal(2 * refused, ingest.Stats.DroppedPastCap);
            Assert.Equal(3, queue.Count);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
