/*
 * Drives one scenario of credits, mark advances and a tampered balance through storage, and
 * compares the report of LedgerCheck.Run with that of Reconciliation.Run along the way. The
 * abstract class holds the scenario and the sealed classes below it supply the storage fixture.
 * Time comes from the fixture's clock, so entries settle when the test moves that clock beyond
 * SettleMs and then calls AdvanceAsync.
 */
using Blokari.Protocol;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>The incremental ledger check agrees with the full one, folds only settled entries, and finds a balance changed without an entry.</summary>
public abstract class LedgerCheckIncrementalTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    private long Now => Fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds();
    private WriteQueue Writes => Fixture.Service<WriteQueue>();
    /// <summary>
    /// Each shard keeps its own mark, so a larger sum proves that at least one shard moved forward.
    /// </summary>
    private long Marks => Fixture.Shards.All.Sum(db => db.Read(s => s.ScalarLong("SELECT mark FROM ledger_mark")));

    private async Task CreditAsync(string token)
        => Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.任务红包), token)).code);

    [SkippableFact]
    public async Task The_check_adds_only_newer_entries_to_its_sums_and_agrees_with_the_full_check()
    {
        RequireDatabase();
        var tokens = new List<string>();
        var ids = new List<long>();
        for (int i = 0; i < 6; i++)
        {
            UserAccountSettings account = await Client.StartAsync();
            tokens.Add(account.token!);
            ids.Add(account.id);
            await Fixture.GrantCoinsAsync(account.token!, 1000 + i);
            await CreditAsync(account.token!);
        }
        await LedgerCheck.AdvanceAsync(Fixture.Shards, Writes, Now);
        long before = Marks;
        // Entries younger than the settle time stay after the mark, and are counted all the same.
        Assert.Equal(Reconciliation.Run(Fixture.Shards), LedgerCheck.Run(Fixture.Shards));

        Fixture.Clock.Advance(TimeSpan.FromMilliseconds(LedgerCheck.SettleMs + 1));
        await LedgerCheck.AdvanceAsync(Fixture.Shards, Writes, Now);
        Assert.True(Marks > before, "the mark moved over the settled entries");
        // These credits come after the advance, so the report has to join the stored sums with
        // entries still beyond the mark.
        foreach (string token in tokens)
            await CreditAsync(token);
        ReconciliationReport full = Reconciliation.Run(Fixture.Shards);
        Assert.True(full.IsClean);
        Assert.Equal(full, LedgerCheck.Run(Fixture.Shards));

        // A balance changed without an entry, in an account whose entries are all below the mark.
        Fixture.Clock.Advance(TimeSpan.FromMilliseconds(LedgerCheck.SettleMs + 1));
        await LedgerCheck.AdvanceAsync(Fixture.Shards, Writes, Now);
        long id = ids[3];
        // The raw update must run in the shard that holds the account; elsewhere it would match no
        // such row.
        int shard = Fixture.Shards.OfId(id);
        Fixture.Shards[shard].Write(s => s.Execute("UPDATE accounts SET coins = coins + 7 WHERE id = @p0", id));
        try
        {
            // Seven coins without an entry put one account out of balance, and Faulty must name
            // that very account.
            Assert.Equal(1, LedgerCheck.Run(Fixture.Shards).Mismatched);
            Assert.Contains(id, LedgerCheck.Faulty(Fixture.Shards, 10));
        }
        finally
        {
            // Takes back the same 7 even when an assertion above fails.
            Fixture.Shards[shard].Write(s => s.Execute("UPDATE accounts SET coins = coins - 7 WHERE id = @p0", id));
        }
        // Equal reports again show that the mismatch came from the current balance and was not
        // kept in the stored sums.
        Assert.Equal(Reconciliation.Run(Fixture.Shards), LedgerCheck.Run(Fixture.Shards));
    }
}

/// <summary>
/// xUnit does not run the abstract class itself; these subclasses run its test against their own
/// fixture.
/// </summary>
public sealed class SqliteLedgerCheckIncrementalTests(SqliteServices fixture) : LedgerCheckIncrementalTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;
public sealed class ShardedSqliteLedgerCheckIncrementalTests(ShardedSqliteServices fixture) : LedgerCheckIncrementalTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;
public sealed class PostgresLedgerCheckIncrementalTests(PostgresServices fixture) : LedgerCheckIncrementalTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
