using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Blokari.Services.Analytics;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>
/// The events store shared out: 64 KiB in all, a sender may hold 45 % of it (one batch) and an address 80 % (two); batches of about
/// 25 KiB. A flood replaces its own oldest events, and a batch that finds no room is refused for the game to keep.
/// </summary>
public abstract class StoreShareTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    internal static readonly KeyValuePair<string, string?>[] ShareSettings =
    [
        new("Ingest:MaxStoredMegabytes", "0.0625"),
        new("Ingest:SenderShare", "0.45"),
        new("Ingest:AddressShare", "0.8"),
    ];

    [SkippableFact]
    public async Task A_flooding_sender_and_address_replace_their_own_oldest_events_and_a_full_store_answers_503_with_retry_after()
    {
        RequireDatabase();
        string[] tokens = [.. await Task.WhenAll(Enumerable.Range(0, 4).Select(async _ => (await Client.StartAsync()).token!))];
        string a = tokens[0], b = tokens[1], c = tokens[2], d = tokens[3];
        using HttpClient elsewhere = FromAddress(IPAddress.Parse("127.0.0.2"));

        var outcomes = new List<HttpStatusCode>();
        foreach ((HttpClient http, string token, string name) in new[]
        {
            (Client.Http, a, "a1"), (Client.Http, a, "a2"), (Client.Http, b, "b1"), (Client.Http, c, "c1"), (elsewhere, d, "d1"),
        })
        {
            using HttpResponseMessage answer = await http.SendAsync(Batch(token, name));
            outcomes.Add(answer.StatusCode);
            if (answer.StatusCode == HttpStatusCode.ServiceUnavailable)
                Assert.True(answer.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1), "a refusal says when to come back");
            else
                Assert.Equal(12, (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accepted").GetInt32());
        }
        // a2 took the place of a's own a1; c1 took the place of the address's oldest, a2; d1 (another address) finds no room.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.ServiceUnavailable], outcomes);
        using HttpClient admin = Fixture.AdminClient();
        async Task<int> Stored(string name) => (await admin.GetFromJsonAsync<JsonElement[]>("v1/events?limit=1000&distinctId=" + name))!.Length;
        var stored = new List<int>();
        foreach (string name in new[] { "a1", "a2", "b1", "c1", "d1" })
            stored.Add(await Stored(name));
        Assert.Equal([0, 0, 12, 12, 0], stored);
        EventLogStats stats = Fixture.Service<EventLog>().Stats;
        Assert.Equal(24, stats.Evicted);
        Assert.Equal(12, stats.DroppedPastCap);
        Assert.InRange(stats.StoredBytes, 1, stats.MaxStoredBytes);

        // A start reads back what the store holds.
        long held = Fixture.Service<EventLog>().Read(s => s.ScalarLong("SELECT COALESCE(SUM(size_bytes), 0) FROM ingest_events"));
        Assert.Equal(held, stats.StoredBytes);
        await using var twin = await Fixture.StartTwinAsync();
        Assert.Equal(held, Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions.GetRequiredService<EventLog>(twin.Services).Stats.StoredBytes);
    }

    private static HttpRequestMessage Batch(string token, string name)
        => IngestTests<TFixture>.Batch(Enumerable.Range(0, 12).Select(_ => IngestTests<TFixture>.Event(name, padding: 2000)).ToArray(), token);

    /// <summary>A client whose connections come from another loopback address: to the services, another address.</summary>
    private HttpClient FromAddress(IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(local, 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        },
    }) { BaseAddress = new Uri(Fixture.BaseUrl) };
}

public sealed class ShareSqliteServices : SqliteServices
{
    protected override IEnumerable<KeyValuePair<string, string?>> Settings() => base.Settings().Concat(StoreShareTests<ShareSqliteServices>.ShareSettings);
}

public sealed class SharePostgresServices : PostgresServices
{
    protected override IEnumerable<KeyValuePair<string, string?>> Settings() => base.Settings().Concat(StoreShareTests<SharePostgresServices>.ShareSettings);
}

public sealed class SqliteStoreShareTests(ShareSqliteServices fixture) : StoreShareTests<ShareSqliteServices>(fixture), IClassFixture<ShareSqliteServices>;

public sealed class PostgresStoreShareTests(SharePostgresServices fixture) : StoreShareTests<SharePostgresServices>(fixture), IClassFixture<SharePostgresServices>;

/// <summary>The shares' arithmetic on its own: a sender past its share evicts its own, the operator's relay only meets the cap.</summary>
public sealed class StoreShareArithmeticTests
{
    [Fact]
    public void A_sender_past_its_share_plans_to_evict_its_own_and_the_relay_is_held_to_the_cap_only()
    {
        var shares = new StoreShares(capBytes: 100, senderShareBytes: 10, addressShareBytes: 50);
        StoreShares.Plan first = shares.Reserve("player", "10.0.0.1", 8)!;
        Assert.Equal((0L, 0L), (first.SenderEvict, first.AddressEvict));
        StoreShares.Plan second = shares.Reserve("player", "10.0.0.1", 8)!;
        Assert.Equal(6, second.SenderEvict);
        // The relay holds far more than a sender's or an address's share, and still evicts nothing.
        for (int i = 0; i < 4; i++)
            Assert.Equal((0L, 0L), (shares.Reserve(IngestGate.KeySender, "10.0.0.2", 20)!.SenderEvict, 0L));
        Assert.Null(shares.Reserve(IngestGate.KeySender, "10.0.0.2", 20));
        // What was really evicted settles the plan.
        shares.Settle(second, [new Holding("player", "10.0.0.1", 8)]);
        Assert.Equal(88, shares.Total);
    }
}
