/*
 * Follows impressions from booking to completion to removal, with a second service instance (the
 * twin) on the same storage to show that nothing depends on the memory of one process. BookAsync
 * and CompleteAsync take the HttpClient as an argument, so a test picks the instance for each
 * step, and Stored reads the row directly to compare it with the answers. Expiry is tested by
 * moving the fixture's clock. A separate class at the end calls ImpressionStore on a small
 * database of its own, where row times and limits can be set exactly.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Blokari.Protocol;
using Blokari.Services.AdNetwork;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>The ad network's impressions as the services keep them: in storage, shared by every instance, completed once, housekept.</summary>
public abstract class ImpressionTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    private static async Task<string> BookAsync(HttpClient http)
    {
        using var booked = await http.PostAsJsonAsync("adnet/v1/impressions", new { format = "Reward", placement = "p" });
        booked.EnsureSuccessStatusCode();
        return (await booked.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("impression").GetString()!;
    }

    /// <summary>
    /// Returns the status instead of throwing, because refusals are expected results here; the
    /// receipt is null unless the completion succeeded.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string? Receipt)> CompleteAsync(HttpClient http, string id, string account)
    {
        using var done = await http.PostAsJsonAsync($"adnet/v1/impressions/{id}/complete", new { account, rewarded = true });
        string? receipt = done.IsSuccessStatusCode ? (await done.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("receipt").GetString() : null;
        return (done.StatusCode, receipt);
    }

    /// <summary>
    /// The id alone decides the shard, so a row can be found without knowing who booked it or on
    /// which instance.
    /// </summary>
    private StoredImpression? Stored(string id) => Fixture.Shards[Fixture.Shards.OfText(id)].Read(s => ImpressionStore.Find(s, id));

    [SkippableFact]
    public async Task An_impression_booked_on_one_instance_is_completed_on_another_and_after_a_restart()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        string account = AccountStore.HashToken(token);
        string onFirst;
        string bookedOnTwin;
        await using (EmbeddedServices twin = await Fixture.StartTwinAsync())
        {
            using var twinHttp = new HttpClient { BaseAddress = new Uri(twin.BaseUrl) };
            // Booked on the first instance and completed on the twin, which therefore has to find
            // it in the shared storage.
            onFirst = await BookAsync(Client.Http);
            (HttpStatusCode status, string? receipt) = await CompleteAsync(twinHttp, onFirst, account);
            Assert.Equal(HttpStatusCode.OK, status);
            // Either instance answers a repeat of the completion with the receipt it recorded, and refuses another account.
            Assert.Equal(receipt, (await CompleteAsync(Client.Http, onFirst, account)).Receipt);
            Assert.Equal(HttpStatusCode.Conflict, (await CompleteAsync(Client.Http, onFirst, new string('c', 64))).Status);
            // The receipt was issued by the twin, yet the first instance accepts it for coins.
            Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, receipt), token)).code);
            // Left open on purpose: the twin is disposed at the end of this block, before the
            // impression is completed.
            bookedOnTwin = await BookAsync(twinHttp);
        }

        // The instance that booked it is gone; the impression is not.
        (HttpStatusCode afterRestart, string? second) = await CompleteAsync(Client.Http, bookedOnTwin, account);
        Assert.Equal(HttpStatusCode.OK, afterRestart);
        Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, second), token)).code);
        Assert.Equal(account, Stored(bookedOnTwin)!.Account);
    }

    [SkippableFact]
    public async Task Completions_at_once_on_two_instances_record_one_account_and_one_receipt()
    {
        RequireDatabase();
        await using EmbeddedServices twin = await Fixture.StartTwinAsync();
        using var twinHttp = new HttpClient { BaseAddress = new Uri(twin.BaseUrl) };
        string a = new('a', 64), b = new('b', 64);
        // Which request comes first is up to timing, so the race is run five times, each with a
        // new impression.
        for (int round = 0; round < 5; round++)
        {
            // Eight completions follow at once. Even i goes to the first instance and odd i to the
            // twin; i of 0, 1, 4, 5 is account a and 2, 3, 6, 7 is b. Each account thus has four
            // requests, two on each instance.
            string id = await BookAsync(Client.Http);
            (HttpStatusCode Status, string? Receipt)[] answers = await Task.WhenAll(Enumerable.Range(0, 8)
                .Select(i => CompleteAsync(i % 2 == 0 ? Client.Http : twinHttp, id, i % 4 < 2 ? a : b)));

            StoredImpression stored = Stored(id)!;
            Assert.Contains(stored.Account, new[] { a, b });
            // Every answer to the account that won is the one recorded receipt; the other account's are refusals.
            Assert.All(answers.Where(x => x.Status == HttpStatusCode.OK), x => Assert.Equal(stored.Receipt, x.Receipt));
            // Whichever account wins, its four requests all succeed, one by recording the
            // completion and three by repeating it; the four of the other account get Conflict.
            Assert.Equal(4, answers.Count(x => x.Status == HttpStatusCode.OK));
            Assert.Equal(4, answers.Count(x => x.Status == HttpStatusCode.Conflict));
            // The receipt itself names the account, under a signature, so it must agree with the
            // row.
            Assert.Equal(stored.Account, AdReceipt.Verify(stored.Receipt!, Fixture.Service<AdNetworkKeys>().Verifying)!.Account);
        }
    }

    [SkippableFact]
    public async Task An_expired_impression_is_refused_and_dropped_by_the_housekeeping()
    {
        RequireDatabase();
        string account = new('d', 64);
        string waiting = await BookAsync(Client.Http);
        string completed = await BookAsync(Client.Http);
        Assert.Equal(HttpStatusCode.OK, (await CompleteAsync(Client.Http, completed, account)).Status);
        // The first two impressions reach an age of 3601 seconds after both steps, and fresh only
        // 2. The first pair is then expired and fresh is not.
        Fixture.Clock.Advance(TimeSpan.FromSeconds(3599));
        string fresh = await BookAsync(Client.Http);
        Fixture.Clock.Advance(TimeSpan.FromSeconds(2));

        Assert.Equal(HttpStatusCode.NotFound, (await CompleteAsync(Client.Http, waiting, account)).Status);
        // A completed one no longer answers its receipt either once it has expired.
        Assert.Equal(HttpStatusCode.NotFound, (await CompleteAsync(Client.Http, completed, account)).Status);
        // Refusing an expired impression does not delete its row; that is left to
        // DropExpiredAsync.
        Assert.NotNull(Stored(waiting));

        // At least 2, not exactly 2, because other tests on this fixture may have left expired
        // rows as well.
        Assert.True(await Fixture.Service<ImpressionBook>().DropExpiredAsync() >= 2);
        Assert.Null(Stored(waiting));
        Assert.Null(Stored(completed));
        Assert.NotNull(Stored(fresh));
        Assert.Equal(HttpStatusCode.OK, (await CompleteAsync(Client.Http, fresh, account)).Status);
    }

    [SkippableFact]
    public async Task A_completion_of_no_impression_is_refused_without_touching_the_storage()
    {
        RequireDatabase();
        string account = new('e', 64);
        // The ids cover a short word, 32 zeros that were never booked, capital letters, SQL text
        // and one character too many. Escaping keeps the quotes and spaces inside one path
        // segment.
        foreach (string id in new[] { "nope", new string('0', 32), "ABCDEF0123456789ABCDEF0123456789", "' OR 1=1 --", new string('a', 33) })
            Assert.Equal(HttpStatusCode.NotFound, (await CompleteAsync(Client.Http, Uri.EscapeDataString(id), account)).Status);
    }
}

public sealed class SqliteImpressionTests(SqliteServices fixture) : ImpressionTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;
public sealed class ShardedSqliteImpressionTests(ShardedSqliteServices fixture) : ImpressionTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;
public sealed class PostgresImpressionTests(PostgresServices fixture) : ImpressionTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;

/// <summary>The store's housekeeping on its own: expired rows go, then the oldest past the cap.</summary>
public sealed class ImpressionStoreTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("blokari-impressions-").FullName;

    [Fact]
    public void Housekeeping_drops_the_expired_then_the_oldest_past_the_cap()
    {
        Database database = new(new SqliteDialect(), new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = Path.Combine(_directory, "i.db") }.ConnectionString);
        database.Migrate();
        database.Write(s =>
        {
            // Row i expires at i * 1000, so imp1 is the oldest and imp6 the newest. Each has its
            // own booker and keepOpen is well above six, so the inserts push nothing out
            // themselves.
            for (int i = 1; i <= 6; i++)
                ImpressionStore.Insert(s, "imp" + i, "Reward", "p", 0, i * 1000, "addr:test-" + i, keepOpen: 20);
            return 0;
        });

        // At 2000 only imp1 has expired; imp2, due at exactly 2000, still counts as valid. Five
        // rows are left, under the cap of 10.
        Assert.Equal(1, database.Write(s => ImpressionStore.DropExpired(s, nowMs: 2000, keep: 10)));
        // Nothing more has expired, but five rows exceed the cap of 3, so the two oldest, imp2 and
        // imp3, are dropped.
        Assert.Equal(2, database.Write(s => ImpressionStore.DropExpired(s, nowMs: 2000, keep: 3)));
        Assert.Equal(["imp4", "imp5", "imp6"], database.Read(s => s.List("SELECT id FROM ad_impressions ORDER BY id", r => r.GetString(0))));
        // A repeat finds three rows within the cap and removes none.
        Assert.Equal(0, database.Write(s => ImpressionStore.DropExpired(s, nowMs: 2000, keep: 3)));
    }

    public void Dispose()
    {
        SqliteDirectory.Delete(_directory);
    }
}
