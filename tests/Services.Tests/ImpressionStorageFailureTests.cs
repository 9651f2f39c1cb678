using System.Net;
using System.Net.Http.Json;
using Blokari.Services.AdNetwork;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>The ad network with its impressions out of reach: a clear 503 and a log line, never an exception out of the endpoint.</summary>
public sealed class ImpressionStorageFailureTests(SqliteServices fixture) : IClassFixture<SqliteServices>
{
    [Fact]
    public async Task Booking_and_completing_answer_503_when_the_impressions_cannot_be_read_or_written()
    {
        fixture.Faults.Expect("An impression could not be booked");
        fixture.Faults.Expect("An impression could not be completed");
        // This fixture is this class's own: its impressions table goes away for good.
        fixture.Shards[0].Write(s => s.Execute("DROP TABLE ad_impressions"));
        fixture.Logs.Clear();

        using var booked = await fixture.Client.Http.PostAsJsonAsync("adnet/v1/impressions", new { format = "Reward", placement = "p" });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, booked.StatusCode);
        using var completed = await fixture.Client.Http.PostAsJsonAsync($"adnet/v1/impressions/{new string('a', 32)}/complete",
            new { account = new string('b', 64), rewarded = true });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, completed.StatusCode);
        Assert.Contains("cannot reach its storage", await completed.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        string[] lines = [.. fixture.Logs.Texts(nameof(ImpressionBook))];
        Assert.Contains(lines, l => l.StartsWith("An impression could not be booked", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("An impression could not be completed", StringComparison.Ordinal));
    }
}
