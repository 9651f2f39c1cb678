/*
 * Checks both ways by which an account token could end up in stored events. The first test posts a
 * batch through the ingest and reads it back over the admin API, where tokens must have turned
 * into player ids. The second writes raw rows straight into both event tables, starts a second
 * instance on the same storage and expects the start to have rewritten them. The sealed classes
 * repeat both on SQLite, sharded SQLite and PostgreSQL.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Blokari.Protocol;
using Blokari.Services.Analytics;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>No live account token reaches the events store: the ingest replaces it by its player id, and a start cleans what older versions stored.</summary>
public abstract class EventTokenTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    [SkippableFact]
    public async Task The_ingest_stores_the_player_id_where_an_event_carries_a_live_token()
    {
        RequireDatabase();
        string sender = (await Client.StartAsync()).token!;
        // A second player's token, to show that the ingest replaces any live token it meets and
        // not just the sender's.
        string other = (await Client.StartAsync()).token!;
        string notAToken = Guid.NewGuid().ToString("N");
        var events = new object[]
        {
            new { @event = "RED_INIT", distinctId = sender, properties = new { user_token = sender, friend = other, nested = new[] { new { t = "x_" + sender } } },
                superProperties = new { account_id = "blk@" + sender } },
            new { @event = "Level_Finish", distinctId = "d-" + notAToken, properties = new { impression = notAToken, level = 3 }, superProperties = new { } },
        };
        using (HttpResponseMessage posted = await Client.Http.SendAsync(IngestTests<TFixture>.Batch(events, sender)))
            Assert.Equal(2, (await posted.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accepted").GetInt32());

        using HttpClient admin = Fixture.AdminClient();
        // Searches the raw reply text, so a token left in any field of any listed event would be
        // found.
        string api = await admin.GetStringAsync("v1/events?limit=1000");
        Assert.DoesNotContain(sender, api, StringComparison.Ordinal);
        Assert.DoesNotContain(other, api, StringComparison.Ordinal);
        // Finding the event by player id shows that its distinct id was replaced too; Single fails
        // on a duplicate.
        JsonElement stored = (await admin.GetFromJsonAsync<JsonElement[]>("v1/events?distinctId=" + PlayerIds.Of(sender)))!.Single();
        JsonElement props = stored.GetProperty("properties");
        Assert.Equal(PlayerIds.Of(sender), props.GetProperty("user_token").GetString());
        Assert.Equal(PlayerIds.Of(other), props.GetProperty("friend").GetString());
        // The token sits inside an array and behind a prefix: only the token part may change, and
        // the "x_" stays.
        Assert.Equal("x_" + PlayerIds.Of(sender), props.GetProperty("nested")[0].GetProperty("t").GetString());
        Assert.Equal("blk@" + PlayerIds.Of(sender), stored.GetProperty("superProperties").GetProperty("account_id").GetString());
        // A text of the same shape that is no token stays as it was sent.
        JsonElement kept = (await admin.GetFromJsonAsync<JsonElement[]>("v1/events?distinctId=d-" + notAToken))!.Single();
        Assert.Equal(notAToken, kept.GetProperty("properties").GetProperty("impression").GetString());
    }

    [SkippableFact]
    public async Task A_start_cleans_the_tokens_out_of_events_stored_by_older_versions()
    {
        RequireDatabase();
        string live = (await Client.StartAsync()).token!;
        EventLog log = Fixture.Service<EventLog>();
        long now = Fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        string props = JsonSerializer.Serialize(new { user_token = live, level = 2 });
        string super = JsonSerializer.Serialize(new { account_id = "blk@" + live });
        // Events live in two places, the event log's own store and the analytics table of a shard,
        // and each is filled and checked.
        foreach ((Blokari.Services.Storage.Database db, string table) in new[] { (log.Store, "ingest_events"), (Fixture.Shards[0], "analytics_events") })
        {
            db.Write(s =>
            {
                // Drops the table that may mark this database as cleaned, so that the next start
                // does not take the work as done.
                s.Execute("DROP TABLE IF EXISTS stored_tokens_cleaned");
                // Only ingest_events is given a size, so the column and its value are added
                // together or not at all.
                string sizeColumn = table == "ingest_events" ? ", size_bytes" : "";
                string sizeValue = table == "ingest_events" ? ", 100" : "";
                return s.Execute($"INSERT INTO {table} (received_ms, event, distinct_id, time_ms, properties, super_properties{sizeColumn}) " +
                                 $"VALUES (@p3, 'APP_Open', @p0, 1, @p1, @p2{sizeValue})", live, props, super, now);
            });
        }

        // The checks run while the twin is up, since its start is what cleans the rows.
        await using (await Fixture.StartTwinAsync())
        {
            foreach ((Blokari.Services.Storage.Database db, string table) in new[] { (log.Store, "ingest_events"), (Fixture.Shards[0], "analytics_events") })
            {
                var rows = db.Read(s => s.List($"SELECT distinct_id, properties, super_properties FROM {table}", r => r.GetString(0) + r.GetString(1) + r.GetString(2)));
                // Assert.All passes on an empty list, so this makes sure that there are rows to
                // check.
                Assert.NotEmpty(rows);
                Assert.All(rows, row => Assert.DoesNotContain(live, row, StringComparison.Ordinal));
                // Shows that the token was replaced in place; deleting the rows or blanking the
                // field would fail here.
                Assert.Contains(rows, row => row.Contains("blk@" + PlayerIds.Of(live), StringComparison.Ordinal));
            }
        }
    }
}

public sealed class SqliteEventTokenTests(SqliteServices fixture) : EventTokenTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class ShardedSqliteEventTokenTests(ShardedSqliteServices fixture) : EventTokenTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

public sealed class PostgresEventTokenTests(PostgresServices fixture) : EventTokenTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
