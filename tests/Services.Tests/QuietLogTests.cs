/*
 * Provokes bad requests and storage outages, then counts the log lines they leave and checks that
 * service resumes. The tests share one set of services, one clock and one captured log, so the
 * counting tests clear the log first. An outage is made by renaming a table and ended by renaming
 * it back in a finally block, which must happen before the next test runs. Two plain checks on the
 * Server header and the development cipher pair close the class.
 */
using System.Net;
using Blokari.Protocol;
using Blokari.Services.Hosting;
using Blokari.Services.Tests.Support;
using Microsoft.Extensions.Configuration;

namespace Blokari.Services.Tests;

/// <summary>Services of their own: a test here breaks the storage for a while.</summary>
public sealed class QuietLogServices : ServicesFixture
{
    protected override IEnumerable<KeyValuePair<string, string?>> Settings()
        // The outage test has a hundred views of one account open at once.
        => base.Settings().Append(new("Logging:LogLevel:Default", "Information")).Append(new("AdNetwork:MaxOpenImpressionsPerAccount", "200"));

    /// <summary>
    /// With a single shard, renaming a table in shard 0 takes it away from every account.
    /// </summary>
    protected override IEnumerable<KeyValuePair<string, string?>> StorageSettings(string directory) =>
        [new("Storage:Provider", "Sqlite"), new("Storage:DataDirectory", directory), new("Storage:SqliteShards", "1")];
}

public sealed class QuietLogTests(QuietLogServices fixture) : IClassFixture<QuietLogServices>
{
    [Fact]
    public async Task A_flood_of_bad_bodies_writes_one_line_and_the_next_one_counts_the_rest()
    {
        fixture.Clock.Advance(TimeSpan.FromMinutes(1));
        // Lines written by the start of the services or by other tests would spoil the count
        // below.
        fixture.Logs.Clear();
        for (int i = 0; i < 200; i++)
            Assert.Equal((int)ERROR_CODE.ERROR_BODY_INVALID, fixture.Client.Codec.DecodeReply(
                await fixture.Client.PostRawAsync(OPERATION.PERFORM_COIN, "garbage-" + i, "", fixture.Client.NextStamp())).code);
        // Moving the clock by exactly one interval is enough for the next refusal to write a line
        // again.
        fixture.Clock.Advance(QuietLog.Interval);
        await fixture.Client.PostRawAsync(OPERATION.PERFORM_COIN, "garbage", "", fixture.Client.NextStamp());

        string[] lines = [.. fixture.Logs.Texts("RewardPipeline")];
        // Of 201 bad bodies two are written: the first, and the one after the interval. The second
        // line reports the 200 - 1 = 199 held back between them and does not count itself.
        Assert.Equal(2, lines.Length);
        Assert.Contains("credit/coin: body refused", lines[0]);
        Assert.Contains("(and 199 more like it since the last line)", lines[1]);
    }

    [Fact]
    public async Task A_storage_outage_fails_requests_with_a_few_lines_and_loses_nothing_once_it_is_over()
    {
        fixture.Faults.Expect("credit/coin: the request failed");
        // The account is made while storage still works, so the outage meets the rewards and not
        // the start.
        string token = (await fixture.Client.StartAsync()).token!;
        fixture.Clock.Advance(TimeSpan.FromMinutes(1));
        fixture.Logs.Clear();
        Rename("ledger", "ledger_away");
        try
        {
            // The requests run at once for one account. A hundred views here and one after the
            // outage make 101, below the configured 200.
            ReplyEnvelope[] failed = await Task.WhenAll(Enumerable.Range(0, 100).Select(async _ =>
                await fixture.Client.PostAsync(OPERATION.PERFORM_COIN, await fixture.Client.PaidRewardAsync(COIN_FROM.过关红包, token), token)));
            Assert.All(failed, r => Assert.Equal((int)ERROR_CODE.ERROR, r.code));
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the remaining tests would find no
            // ledger table.
            Rename("ledger_away", "ledger");
        }
        // Two kinds (the writer's refusal, the request's failure), one line each; far from two lines a request.
        Assert.InRange(fixture.Logs.Lines.Count(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning), 1, 4);
        ReplyEnvelope after = await fixture.Client.PostAsync(OPERATION.PERFORM_COIN, await fixture.Client.PaidRewardAsync(COIN_FROM.过关红包, token), token);
        Assert.Equal(200, after.code);
        // The total read back must match the credit the reply reported, and the reconciliation
        // after it would show a balance that a failed request changed without an entry.
        Assert.Equal(after.ReadData<BaseResponseInfo>()!.credit,
            (await fixture.Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total);
        fixture.AssertLedgerReconciles();
    }

    [Fact]
    public async Task An_outage_of_the_events_store_answers_busy_with_a_line_or_two_and_the_batches_are_taken_again_after()
    {
        fixture.Faults.Expect("Storing events failed");
        string token = (await fixture.Client.StartAsync()).token!;
        // Needed for its File: the events are kept in a database file that the shard helper Rename
        // does not reach.
        Blokari.Services.Analytics.EventLog events = fixture.Service<Blokari.Services.Analytics.EventLog>();
        fixture.Clock.Advance(TimeSpan.FromMinutes(1));
        fixture.Logs.Clear();
        RenameEvents("ingest_events", "ingest_events_away");
        try
        {
            for (int i = 0; i < 10; i++)
            {
                using HttpResponseMessage refused = await fixture.Client.Http.SendAsync(IngestTests<SqliteServices>.Batch([IngestTests<SqliteServices>.Event("outage")], token));
                Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            }
        }
        finally
        {
            RenameEvents("ingest_events_away", "ingest_events");
        }
        // The lower bound proves the outage is reported at all, the upper one that ten refusals do
        // not write ten lines.
        Assert.InRange(fixture.Logs.Lines.Count(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning), 1, 2);
        using HttpResponseMessage taken = await fixture.Client.Http.SendAsync(IngestTests<SqliteServices>.Batch([IngestTests<SqliteServices>.Event("outage")], token));
        Assert.Equal(HttpStatusCode.OK, taken.StatusCode);

        void RenameEvents(string from, string to)
        {
            // Opens the events file beside the running service. Without pooling, disposing the
            // connection really closes the file.
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + events.File + ";Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            // The service may hold a lock on the file, so the rename waits up to 10 seconds for it
            // before it fails. Table names cannot be parameters.
            command.CommandText = $"PRAGMA busy_timeout=10000; ALTER TABLE {from} RENAME TO {to}";
            command.ExecuteNonQuery();
        }
    }

    [Fact]
    public async Task Replies_do_not_name_the_server_software()
    {
        using HttpResponseMessage response = await fixture.Client.Http.GetAsync("v1/remote-config");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Empty(response.Headers.Server);
    }

    [Fact]
    public void The_development_cipher_pair_is_recognised_and_a_pair_of_its_own_is_not()
    {
        // An empty list of settings leaves the defaults, which carry the development pair.
        // Changing the key text alone is enough to no longer count as that pair.
        Assert.True(DevelopmentCipher.InUse(ServiceConfiguration.WithDefaults([])));
        Assert.False(DevelopmentCipher.InUse(ServiceConfiguration.WithDefaults([new("Crypto:KeyText", "a deployment's own key text")])));
    }

    /// <summary>
    /// Statements that name the table fail while it is away, but the accounts and their tokens can
    /// still be read.
    /// </summary>
    private void Rename(string from, string to)
        => fixture.Shards[0].Write(s => s.Execute($"ALTER TABLE {from} RENAME TO {to}"));
}
