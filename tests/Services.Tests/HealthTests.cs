/*
 * Reads the health, ready and metrics endpoints over plain HTTP and compares them with the state
 * of the stores and the requests sent before. The readiness test spoils the schema version of one
 * store and repairs it in a finally block, because the metrics test shares the fixture. The
 * metrics test first sends one good and one refused coin request, so that the counters it looks
 * for are above zero.
 */
using System.Net;
using System.Text.Json;
using Blokari.Protocol;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>What a load balancer and a scraper read: liveness, readiness of every store, and the metrics.</summary>
public sealed class HealthTests(ShardedSqliteServices fixture) : StorageSuite<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>
{
    [Fact]
    public async Task Ready_names_every_store_and_turns_503_while_one_is_at_another_schema()
    {
        using var http = new HttpClient { BaseAddress = new Uri(Fixture.BaseUrl) };
        Assert.Equal("alive\n", await http.GetStringAsync("health"));
        using (HttpResponseMessage ready = await http.GetAsync("ready"))
        {
            Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
            JsonElement body = JsonDocument.Parse(await ready.Content.ReadAsStringAsync()).RootElement;
            Assert.True(body.GetProperty("ready").GetBoolean());
            Assert.Equal(Fixture.Shards.Stores.Count, body.GetProperty("stores").GetArrayLength());
        }

        Database second = Fixture.Shards[1];
        // A version one above Migrations.Latest makes the store's schema differ from the expected
        // one while it still answers queries. That is how reachable can be true and schemaCurrent
        // false in the same entry.
        second.Write(s => s.Execute("INSERT INTO schema_version (version) VALUES (@p0)", Migrations.Latest + 1));
        try
        {
            using HttpResponseMessage notReady = await http.GetAsync("ready");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, notReady.StatusCode);
            // Index 1 here matches Fixture.Shards[1] above, so the report has to list the stores
            // in the fixture's order.
            JsonElement store = JsonDocument.Parse(await notReady.Content.ReadAsStringAsync()).RootElement.GetProperty("stores")[1];
            Assert.True(store.GetProperty("reachable").GetBoolean());
            Assert.False(store.GetProperty("schemaCurrent").GetBoolean());
        }
        finally
        {
            // Removes just the added row; if it stayed, ready would go on answering 503.
            second.Write(s => s.Execute("DELETE FROM schema_version WHERE version = @p0", Migrations.Latest + 1));
        }
    }

    [Fact]
    public async Task Metrics_count_operations_writer_batches_and_refusals_in_the_prometheus_format()
    {
        UserAccountSettings account = await Client.StartAsync();
        Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(COIN_FROM.过关红包, account.token!), account.token)).code);
        // A receipt that is no receipt: refused, and counted as a signal of the account.
        Assert.NotEqual(200, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, "not-a-receipt"), account.token)).code);

        using var http = new HttpClient { BaseAddress = new Uri(Fixture.BaseUrl) };
        string text = await http.GetStringAsync("metrics");
        string coin = PelliqDefine.Info(OPERATION.PERFORM_COIN).Path;
        // The failure message carries the whole metrics text, as a bare false would not show which
        // label or value differed.
        void Has(string pattern) => Assert.True(System.Text.RegularExpressions.Regex.IsMatch(text, pattern), $"{pattern} is not in:\n{text}");
        // The path is escaped because it goes into a regular expression. [1-9] asks for a first
        // digit above zero: 1 and 12 match, 0 does not.
        Has($"blokari_requests_seconds_count\\{{operation=\"{System.Text.RegularExpressions.Regex.Escape(coin)}\"\\}} [1-9]");
        // The account may live on any shard, so the shard's digit is left open.
        Has("blokari_writer_batch_seconds_count\\{store=\"shard-[0-9]\"\\} [1-9]");
        Has("blokari_writer_queue_depth\\{store=\"signs-0\"\\} 0");
        Has("blokari_shard_up\\{shard=\"3\"\\} 1");
        Has("blokari_abuse_signals_total\\{kind=\"ad-refused\",subject=\"account\"\\} [1-9]");
    }
}
