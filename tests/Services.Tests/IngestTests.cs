/*
 * Sends batches of events to the analytics endpoint and checks who is let in, how long events
 * stay, what the storage report says and when senders are slowed down. The static helpers Batch
 * and Event build the requests for the generic suite and also for the two classes at the end,
 * which have fixtures with very small limits. Access and retention are confirmed by reading the
 * events back through the admin client. Each test there uses a distinct id of its own, so events
 * from other tests do not disturb the counts.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Blokari.Services.Analytics;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>The analytics ingest: who may send, what is kept, and that it keeps to a store of its own.</summary>
public abstract class IngestTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    /// <summary>
    /// Either credential may be left out: the account token goes in its own header and the ingest
    /// key in Authorization. With neither, the request is anonymous.
    /// </summary>
    internal static HttpRequestMessage Batch(object[] events, string? token = null, string? bearer = null)
    {
        var post = new HttpRequestMessage(HttpMethod.Post, "v1/events") { Content = JsonContent.Create(new { events }) };
        if (token is not null)
            post.Headers.Add("token", token);
        if (bearer is not null)
            post.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        return post;
    }

    /// <summary>
    /// The padding makes an event larger by a known number of characters, which the byte budget
    /// test uses to control the size of a batch.
    /// </summary>
    internal static object Event(string distinct, string name = "Level_Finish", int padding = 0)
        => new { @event = name, distinctId = distinct, properties = new { level = 3, pad = new string('x', padding) } };

    [SkippableFact]
    public async Task Only_a_live_account_or_the_ingest_key_may_send_events()
    {
        RequireDatabase();
        string distinct = "ingest-" + Guid.NewGuid().ToString("N");
        string token = (await Client.StartAsync()).token!;
        // Each row is a token, a bearer value and the expected status. An unknown token and a
        // wrong key are refused, and so is the admin password, which is valid elsewhere but grants
        // nothing here.
        foreach ((string? t, string? bearer, HttpStatusCode expected) in new (string?, string?, HttpStatusCode)[]
        {
            (null, null, HttpStatusCode.Unauthorized),
            (Guid.NewGuid().ToString("N"), null, HttpStatusCode.Unauthorized),
            (null, "not-the-ingest-key-at-all", HttpStatusCode.Unauthorized),
            (null, ServicesFixture.AdminPasswordText, HttpStatusCode.Unauthorized),
            (token, null, HttpStatusCode.OK),
            (null, ServicesFixture.IngestKey, HttpStatusCode.OK),
        })
        {
            using HttpResponseMessage response = await Client.Http.SendAsync(Batch([Event(distinct)], t, bearer));
            Assert.Equal(expected, response.StatusCode);
        }
        using HttpClient admin = Fixture.AdminClient();
        JsonElement[] stored = (await admin.GetFromJsonAsync<JsonElement[]>($"v1/events?distinctId={distinct}"))!;
        // All six batches carried the same distinct id, so two stored events mean that the four
        // refused ones left nothing behind.
        Assert.Equal(2, stored.Length);
    }

    [SkippableFact]
    public async Task Events_live_apart_from_the_ledger_and_go_after_their_retention_window()
    {
        RequireDatabase();
        string distinct = "retention-" + Guid.NewGuid().ToString("N");
        string token = (await Client.StartAsync()).token!;
        EventLog log = Fixture.Service<EventLog>();
        using (HttpResponseMessage posted = await Client.Http.SendAsync(Batch([Event(distinct), Event(distinct)], token)))
            Assert.Equal(2, (await posted.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accepted").GetInt32());
        // Files can be compared only with SQLite, where the event log must not share its file with
        // any store of the ledger.
        if (Fixture.Shards.Dialect is Blokari.Services.Storage.SqliteDialect)
        {
            Assert.NotNull(log.File);
            Assert.DoesNotContain(Fixture.Shards.Stores, db => db.File == log.File);
        }

        Fixture.Clock.Advance(TimeSpan.FromDays(31));
        // After 31 days both events are past the retention window. The count may be higher than 2,
        // as other tests on this fixture write events too.
        Assert.True(await log.DropExpiredAsync() >= 2);
        using HttpClient admin = Fixture.AdminClient();
        Assert.Empty((await admin.GetFromJsonAsync<JsonElement[]>($"v1/events?distinctId={distinct}"))!);
    }

    [SkippableFact]
    public async Task The_storage_report_gives_free_disk_and_each_file_s_log_size()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        // A paid reward gives the stores fresh writes, ahead of the check below that some
        // write-ahead log is not empty.
        await Client.PostAsync(Blokari.Protocol.OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(Blokari.Protocol.COIN_FROM.过关红包, token), token);
        using HttpClient admin = Fixture.AdminClient();
        using JsonDocument doc = JsonDocument.Parse(await admin.GetStringAsync("admin/storage"));
        JsonElement report = doc.RootElement;
        Assert.True(report.GetProperty("events").GetProperty("maxStoredBytes").GetInt64() > 0);
        // Postgres keeps its own files, so the report lists none and the file checks after this
        // block do not apply.
        if (Fixture.Shards.Dialect is not Blokari.Services.Storage.SqliteDialect)
        {
            Assert.Equal("postgres", report.GetProperty("store").GetString());
            Assert.Empty(report.GetProperty("files").EnumerateArray());
            return;
        }
        JsonElement[] files = [.. report.GetProperty("files").EnumerateArray()];
        // Every shard and signature store, and the events' own file.
        Assert.Equal(Fixture.Shards.Stores.Count + 1, files.Length);
        Assert.All(files, f => Assert.True(f.GetProperty("bytes").GetInt64() > 0));
        Assert.Contains(files, f => f.GetProperty("walBytes").GetInt64() > 0);
        // The total has to be the plain sum over the files, the events' file included.
        Assert.Equal(files.Sum(f => f.GetProperty("walBytes").GetInt64()), report.GetProperty("walBytes").GetInt64());
        Assert.Equal(16000, report.GetProperty("checkpointPages").GetInt32());
        // 64 shifted left by 20 bits is 67,108,864 bytes, or 64 MiB.
        Assert.Equal(64L << 20, report.GetProperty("journalSizeLimitBytes").GetInt64());
        // The stores and the events' file lie under one data directory, so their disk must be
        // reported once and not once per file.
        JsonElement disk = Assert.Single(report.GetProperty("disks").EnumerateArray());
        Assert.InRange(disk.GetProperty("freeBytes").GetInt64(), 1, disk.GetProperty("totalBytes").GetInt64());
    }
}

public sealed class SqliteIngestTests(SqliteServices fixture) : IngestTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class ShardedSqliteIngestTests(ShardedSqliteServices fixture) : IngestTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

public sealed class PostgresIngestTests(PostgresServices fixture) : IngestTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;

/// <summary>An ingest with tight limits: three batches per sender, five per address.</summary>
public sealed class TightIngestServices : ServicesFixture
{
    /// <summary>
    /// At 0.001 requests a second one more batch is earned only after 1000 seconds, so within the
    /// test just the bursts of 3 and 5 count.
    /// </summary>
    protected override IEnumerable<KeyValuePair<string, string?>> Settings() => base.Settings().Concat(
    [
        new("Ingest:RequestsPerSecond", "0.001"),
        new("Ingest:Burst", "3"),
        new("Ingest:AddressRequestsPerSecond", "0.001"),
        new("Ingest:AddressBurst", "5"),
    ]);

    protected override IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory) =>
        [new("Storage:Provider", "Sqlite"), new("Storage:DataDirectory", directory), new("Storage:SqliteShards", "1")];
}

/// <summary>
/// Needs a fixture of its own, because both the limits and the accepted total carry over between
/// tests that share one.
/// </summary>
public sealed class TightIngestTests(TightIngestServices fixture) : IClassFixture<TightIngestServices>
{
    [Fact]
    public async Task Batches_are_limited_per_sender_and_per_address()
    {
        string a = (await fixture.Client.StartAsync()).token!, b = (await fixture.Client.StartAsync()).token!;
        var codes = new List<HttpStatusCode>();
        // The order matters: a's fourth batch is refused by its own limit but still uses one of
        // the address's five. That makes b's first batch the fifth and its second one too many,
        // although b has sent only two.
        foreach (string token in new[] { a, a, a, a, b, b })
        {
            using HttpResponseMessage response = await fixture.Client.Http.SendAsync(IngestTests<SqliteServices>.Batch([IngestTests<SqliteServices>.Event("tight")], token));
            codes.Add(response.StatusCode);
        }
        // a: three, then its own limit; b: one, then the address's five are used up.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
        // Four batches of one event each got through; the two refused ones add nothing.
        Assert.Equal(4, fixture.Service<EventLog>().Stats.Accepted);
    }
}

/// <summary>An ingest whose byte budget for all senders together is about 20 KiB at once, refilling at 10 KiB/s.</summary>
public sealed class BusyIngestServices : ServicesFixture
{
    /// <summary>
    /// 0.01 megabytes a second is roughly 10 KiB, small enough for a few padded events to use up.
    /// </summary>
    protected override IEnumerable<KeyValuePair<string, string?>> Settings() => base.Settings().Append(new("Ingest:MaxMegabytesPerSecond", "0.01"));

    protected override IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory) =>
        [new("Storage:Provider", "Sqlite"), new("Storage:DataDirectory", directory), new("Storage:SqliteShards", "1")];
}

public sealed class BusyIngestTests(BusyIngestServices fixture) : IClassFixture<BusyIngestServices>
{
    [Fact]
    public async Task Past_the_byte_budget_of_all_senders_together_a_batch_is_refused_before_it_is_read()
    {
        // The accounts are started beforehand so that the batches follow each other closely,
        // leaving the budget little time to refill. Three senders show that the budget is shared
        // and not kept per account.
        string[] tokens = [.. await Task.WhenAll(Enumerable.Range(0, 3).Select(async _ => (await fixture.Client.StartAsync()).token!))];
        var codes = new List<HttpStatusCode>();
        // About 15 KiB, 15 KiB and 30 KiB from three senders: the second finds the budget spent (it refills for most
        // of a second first), the third is larger than the budget can ever hold at once.
        foreach ((string token, int events) in tokens.Zip([5, 5, 10]))
        {
            using HttpResponseMessage response = await fixture.Client.Http.SendAsync(IngestTests<SqliteServices>.Batch(
                Enumerable.Range(0, events).Select(_ => IngestTests<SqliteServices>.Event("budget", padding: 3000)).ToArray(), token));
            codes.Add(response.StatusCode);
            // A refusal must say when to try again, also for the third batch.
            if (!response.IsSuccessStatusCode)
                Assert.NotNull(response.Headers.RetryAfter);
        }
        // The shared budget answers 503, unlike the limits per sender and per address, which
        // answer 429.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable], codes);
        // Accepted counts events and not batches: the five are those of the first batch.
        Assert.Equal(5, fixture.Service<EventLog>().Stats.Accepted);
    }
}
