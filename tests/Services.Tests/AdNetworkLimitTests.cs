/*
 * Checks the ad network's rate limits over HTTP, with a fixture that sets them low and a clock
 * that moves only when the test advances it. One test spends the booking and completion bursts,
 * reads the refusals, then advances the clock to see both refill. The steps share the buckets and
 * the fixture's clock, so their order matters.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>Services whose ad network limits are small: three bookings and two completions at once, then one each per ten seconds.</summary>
public sealed class AdNetworkLimitServices : ServicesFixture
{
    protected override IEnumerable<KeyValuePair<string, string?>> Settings() => base.Settings().Concat(
    [
        new("AdNetwork:ImpressionsPerSecond", "0.1"),
        new("AdNetwork:ImpressionBurst", "3"),
        new("AdNetwork:CompletionsPerSecond", "0.1"),
        new("AdNetwork:CompletionBurst", "2"),
    ]);

    protected override IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory) =>
        [new("Storage:Provider", "Sqlite"), new("Storage:DataDirectory", directory), new("Storage:SqliteShards", "1")];
}

public sealed class AdNetworkLimitTests(AdNetworkLimitServices fixture) : IClassFixture<AdNetworkLimitServices>
{
    private Task<HttpResponseMessage> Book() => fixture.Client.Http.PostAsJsonAsync("adnet/v1/impressions", new { format = "Reward", placement = "p" });

    /// <summary>
    /// The account is the same on each call, so completing one impression again is accepted and
    /// only the rate limit can refuse it.
    /// </summary>
    private Task<HttpResponseMessage> Complete(string id) =>
        fixture.Client.Http.PostAsJsonAsync($"adnet/v1/impressions/{id}/complete", new { account = new string('a', 64), rewarded = true });

    [Fact]
    public async Task Bookings_and_completions_past_their_burst_are_refused_per_address_until_the_clock_refills_them()
    {
        var booked = new List<HttpStatusCode>();
        string? id = null;
        for (int i = 0; i < 4; i++)
        {
            using HttpResponseMessage r = await Book();
            booked.Add(r.StatusCode);
            // The refused fourth booking carries no impression, so id keeps the one from the
            // third.
            if (r.IsSuccessStatusCode)
                id = (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("impression").GetString();
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], booked);

        // The completions have a bucket of their own: the spent bookings do not hold them up.
        for (int i = 0; i < 2; i++)
        {
            using HttpResponseMessage r = await Complete(id!);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }
        using (HttpResponseMessage refused = await Complete(id!))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            // An empty bucket that gains 0.1 per second needs ten seconds for its next whole unit.
            Assert.Equal("10", refused.Headers.RetryAfter!.ToString());
            Assert.Contains("Too many completed views from this address", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        // After 9 seconds the bucket holds 0.9, too little for a booking. Two more seconds bring
        // it to 1.1: one booking passes and leaves 0.1, so the next is refused.
        fixture.Clock.Advance(TimeSpan.FromSeconds(9));
        using (HttpResponseMessage early = await Book())
            Assert.Equal(HttpStatusCode.TooManyRequests, early.StatusCode);
        fixture.Clock.Advance(TimeSpan.FromSeconds(2));
        using (HttpResponseMessage refilled = await Book())
            Assert.Equal(HttpStatusCode.OK, refilled.StatusCode);
        using (HttpResponseMessage again = await Book())
            Assert.Equal(HttpStatusCode.TooManyRequests, again.StatusCode);
        // The completion bucket refilled over the same 11 seconds, and the bookings just made took
        // nothing from it.
        using (HttpResponseMessage completed = await Complete(id!))
            Assert.Equal(HttpStatusCode.OK, completed.StatusCode);
    }
}
