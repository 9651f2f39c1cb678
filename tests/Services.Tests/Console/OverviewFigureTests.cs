/*
 * Compares the overview's coin figures with sums taken straight from the ledger, while the test
 * clock is moved across midnight. One CreditTotals is passed to each view, so figures it keeps
 * from an earlier view are tested along with fresh ones. WholeLedger supplies the expected value
 * by adding up the same query over the shards. A second test reads query plans to make sure the
 * time indexes can serve these queries. The abstract class holds the tests, and the sealed classes
 * at the end run them on each store.
 */
using Blokari.Protocol;
using Blokari.Services.Analytics;
using Blokari.Services.Console.Data;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests.Console;

/// <summary>The overview's credit figures, kept without a whole-ledger sum per view, agree with that sum across days.</summary>
public abstract class OverviewFigureTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    /// <summary>
    /// Counts coin entries with a positive source. COALESCE turns the NULL that SUM gives for no
    /// rows into 0, and the text ends inside its WHERE clause so that callers can append further "
    /// AND ..." conditions.
    /// </summary>
    private const string Credited = "SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE kind = 'coins' AND source > 0";

    private long Now => Fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    private long WholeLedger(string where = "", params object[] args)
        => Fixture.Shards.All.Sum(db => db.Read(s => s.ScalarLong(Credited + where, args)));

    private async Task<int> CreditAsync(string token)
    {
        ReplyEnvelope reply = await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.任务红包), token);
        Assert.Equal(200, reply.code);
        return reply.ReadData<BaseResponseInfo>()!.credit;
    }

    [SkippableFact]
    public async Task All_time_and_today_credits_match_the_whole_ledger_before_and_after_midnight()
    {
        RequireDatabase();
        // Must stay the same instance for the whole test. A new one per view would have nothing
        // kept from earlier views, and stale totals would go unnoticed.
        var totals = new CreditTotals();
        EventLog events = Fixture.Service<EventLog>();
        string token = (await Client.StartAsync()).token!;
        // To a minute before midnight, so the day turns between the views.
        long now = Now;
        // At 10:00 this adds 24 h - 10 h - 1 min = 13 h 59 min, which lands on 23:59.
        Fixture.Clock.Advance(TimeSpan.FromMilliseconds(Stats.Day - now % Stats.Day - Stats.Minute));

        await CreditAsync(token);
        Overview before = Stats.Overview(Fixture.Shards, totals, events, Now);
        Assert.Equal(WholeLedger(), before.CoinsCredited);

        // From 23:59 the steps lead to 00:01, 00:10, 00:12 and then 00:12 a day later, so the
        // views cross two midnights and also repeat within one day.
        foreach (int minutes in new[] { 2, 9, 2, 24 * 60 })
        {
            Fixture.Clock.Advance(TimeSpan.FromMinutes(minutes));
            int credit = await CreditAsync(token);
            Overview o = Stats.Overview(Fixture.Shards, totals, events, Now);
            Assert.Equal(WholeLedger(), o.CoinsCredited);
            // Integer division drops the part of the day already gone, leaving 00:00 UTC in
            // milliseconds.
            long today = Now / Stats.Day * Stats.Day;
            Assert.Equal(WholeLedger(" AND created_ms >= @p0", today), o.CoinsToday);
            // The chart's days, the settled ones kept from an earlier view, agree with the ledger day by day.
            List<(string Label, long Value)> days = Stats.CoinsPerDay(Fixture.Shards, totals, Now, 3);
            // Days run oldest first: d = 0 is the day before yesterday and d = 2 is today. The
            // upper bound is exclusive, so an entry made exactly at midnight counts for one day
            // only.
            for (int d = 0; d < 3; d++)
                Assert.Equal(WholeLedger(" AND created_ms >= @p0 AND created_ms < @p1", today - (2 - d) * Stats.Day, today - (1 - d) * Stats.Day), days[d].Value);
            // The credit was made after the latest midnight, so today's figure must contain it.
            // This rules out two sums that agree merely because both miss it.
            Assert.True(o.CoinsToday >= credit);
        }
    }

    [SkippableFact]
    public void The_overview_reads_the_ledger_and_accounts_by_their_time_index()
    {
        RequireDatabase();
        Assert.Contains("ledger_time", Plan(Credited + " AND created_ms >= 0"));
        Assert.Contains("accounts_created", Plan("SELECT COUNT(*) FROM accounts WHERE created_ms >= 0"));
    }

    /// <summary>The query's plan. PostgreSQL scans small tables by choice, so it is told to take an index where it can.</summary>
    private string Plan(string sql) => Fixture.Shards[0].Write(s =>
    {
        // SQLite puts the readable plan step in the fourth column, index 3; PostgreSQL returns its
        // plan as single text lines.
        if (s.Dialect is SqliteDialect)
            return string.Join("; ", s.List("EXPLAIN QUERY PLAN " + sql, r => r.GetString(3)));
        // SET LOCAL lasts until the transaction ends, so it has to share one with the EXPLAIN that
        // follows.
        s.Execute("SET LOCAL enable_seqscan = off");
        return string.Join("; ", s.List("EXPLAIN " + sql, r => r.GetString(0)));
    });
}

/// <summary>
/// xUnit does not run an abstract class, so each store needs a sealed one. IClassFixture supplies
/// one set of services, shared by the tests of that class.
/// </summary>
public sealed class SqliteOverviewFigureTests(SqliteServices fixture) : OverviewFigureTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;
public sealed class ShardedSqliteOverviewFigureTests(ShardedSqliteServices fixture) : OverviewFigureTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;
public sealed class PostgresOverviewFigureTests(PostgresServices fixture) : OverviewFigureTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
