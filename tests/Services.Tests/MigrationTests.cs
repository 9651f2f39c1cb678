/*
 * Builds a database at an older schema version, fills it with accounts and ledger entries,
 * migrates it to the latest version and checks what the old rows have become. Open supplies an
 * empty SQLite file or a newly created PostgreSQL database, Migrations.Apply stops at the version
 * a test wants, and Migrate does the rest. Old rows must be written between those two calls.
 * Dispose removes the directory and the database.
 */
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Blokari.Services.Tests;

/// <summary>A database of the first schema, with entries in it, brought to the current one at start.</summary>
public sealed class MigrationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory case, so the directory and the database name are
    /// not shared between cases.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("blokari-migration-test-").FullName;
    private readonly string? _server = Environment.GetEnvironmentVariable(PostgresServices.Variable);
    private readonly string _pgDatabase = "blokari_migration_" + Guid.NewGuid().ToString("N")[..12];

    [SkippableTheory]
    [InlineData("Sqlite")]
    [InlineData("Postgres")]
    public void EntriesOfTheFirstSchemaKeepReconcilingAfterTheLedgerMigration(string provider)
    {
        Database database = Open(provider);
        Migrations.Apply(database, 1);
        string tokenHash = AccountStore.HashToken("old-token");
        database.Write(s =>
        {
            // The current Create runs on version 1 tables here, so it can use only columns which
            // that version already has.
            Account a = AccountStore.Create(s, tokenHash, "old-device", "US", "test", 1000);
            // A reward credit as the first schema stored it: one entry per balance.
            FirstSchemaEntry(s, a.Id, BalanceKind.Coins, 700, 1, "old-sign", "credit/coin?1#a", 1000);
            FirstSchemaEntry(s, a.Id, BalanceKind.Bank, 300, 1, "old-sign", "credit/coin?1#a", 1000);
            // A payout is a negative entry without a sign. It leaves 700 - 200 = 500 coins, beside
            // 300 in the bank.
            FirstSchemaEntry(s, a.Id, BalanceKind.Coins, -200, LedgerSource.Payout, null, "pay?2#b", 2000);
            Account invitee = AccountStore.Create(s, AccountStore.HashToken("invitee-token"), "invitee-device", "US", "test", 1000);
            s.Execute("INSERT INTO invites (inviter_id, invitee_id, created_ms) VALUES (@p0, @p1, 1500)", a.Id, invitee.Id);
            return 0;
        });
        Assert.Equal(3, database.Read(s => s.ScalarLong("SELECT COUNT(*) FROM ledger")));

        database.Migrate();

        Assert.Equal(Migrations.Latest, database.Read(s => s.ScalarLong("SELECT MAX(version) FROM schema_version")));
        // Two accounts and the three old entries, with nothing out of balance after the migration.
        Assert.Equal(new ReconciliationReport(2, 3, 0, 0), Reconciliation.Run(database));
        Assert.Equal(1, database.Read(s => s.ScalarLong("SELECT COUNT(*) FROM invites WHERE created_ms = 1500")));
        if (provider == "Sqlite")
        {
            // The inviter of an invite may live in another shard's file.
            database.Write(s => s.Execute("INSERT INTO invites (inviter_id, invitee_id, created_ms) VALUES (999, 1, 1600)"));
        }

        // A new credit is one entry carrying both amounts, next to the old two-entry one.
        long accountId = database.Write(s =>
        {
            // The account is found by the hash of its old token, so that hash has to survive the
            // migration.
            Account a = AccountStore.FindByToken(s, tokenHash, forUpdate: true)!;
            Ledger.Post(s, a.Credit(1, 50, 20), "new-sign", "credit/coin?3#c", 3000);
            return a.Id;
        });
        // Four entries and not five: the 50 coins and the 20 for the bank share one entry.
        Assert.Equal(new ReconciliationReport(2, 4, 0, 0), Reconciliation.Run(database));
        (long coins, long bank) = database.Read(s =>
        {
            using var r = s.Query("SELECT coins, bank FROM accounts WHERE id = @p0", accountId);
            r.Read();
            return (r.GetInt64(0), r.GetInt64(1));
        });
        // Old and new entries add up: 700 - 200 + 50 = 550 coins and 300 + 20 = 320 in the bank.
        Assert.Equal((550L, 320L), (coins, bank));
    }

    [SkippableTheory]
    [InlineData("Sqlite")]
    [InlineData("Postgres")]
    public void Newcomer_credits_paid_before_the_lifetime_count_are_counted_by_the_migration(string provider)
    {
        Database database = Open(provider);
        // Stops at version 4, so the credits below are in the ledger before version 5 counts them.
        Migrations.Apply(database, NewcomerCountVersion - 1);
        (long paid, long other) = database.Write(s =>
        {
            Account a = AccountStore.Create(s, AccountStore.HashToken("newcomer"), "newcomer-device", "US", "test", 1000);
            // Two credits that differ in their first argument: the one under 10006 must be
            // counted, the one under 10000 must not.
            Ledger.Post(s, a.Credit(10006, 8000, 0), null, "credit/coin?1#a", 1000);
            Ledger.Post(s, a.Credit(10000, 700, 0), null, "credit/coin?2#b", 1000);
            Account b = AccountStore.Create(s, AccountStore.HashToken("no-newcomer"), "other-device", "US", "test", 1000);
            return (a.Id, b.Id);
        });

        database.Migrate();

        // One credit of 8000 gives (1, 8000). The 700 under 10000 and the account without credits
        // both stay at (0, 0).
        Assert.Equal((1, 8000L), database.Read(s => AccountStore.DailyCount(s, paid, 0, 10006)));
        Assert.Equal((0, 0L), database.Read(s => AccountStore.DailyCount(s, paid, 0, 10000)));
        Assert.Equal((0, 0L), database.Read(s => AccountStore.DailyCount(s, other, 0, 10006)));
    }

    /// <summary>An entry as the first schema stored it: one balance per entry, no bank share column.</summary>
    private static void FirstSchemaEntry(SqlSession s, long accountId, string kind, long amount, int source, string? sign, string requestKey, long nowMs)
    {
        s.Execute("INSERT INTO ledger (account_id, kind, amount, source, ad_sign, request_key, created_ms) VALUES (@p0, @p1, @p2, @p3, @p4, @p5, @p6)",
            accountId, kind, amount, source, sign, requestKey, nowMs);
        // The kind doubles as the column name, so it must be a column of accounts. Moving the
        // balance by the entry's amount keeps the two reconciled.
        s.Execute($"UPDATE accounts SET {kind} = {kind} + @p0 WHERE id = @p1", amount, accountId);
    }

    // The schema version that counts the newcomer credits paid before it.
    private const int NewcomerCountVersion = 5;

    private Database Open(string provider)
    {
        if (provider == "Sqlite")
            return new Database(new SqliteDialect(), new SqliteConnectionStringBuilder { DataSource = Path.Combine(_directory, "old.db") }.ConnectionString);
        // Skips the PostgreSQL case when no server is configured; the SQLite case has returned by
        // now and needs none.
        Skip.If(string.IsNullOrWhiteSpace(_server), $"{PostgresServices.Variable} is not set: no PostgreSQL server to test against.");
        using (var admin = new NpgsqlConnection(_server))
        {
            admin.Open();
            // A database name cannot be a parameter. This one is lower-case letters, underscores
            // and hex digits, so it needs no quoting.
            using var create = new NpgsqlCommand($"CREATE DATABASE {_pgDatabase}", admin);
            create.ExecuteNonQuery();
        }
        return new Database(new PostgresDialect(), new NpgsqlConnectionStringBuilder(_server) { Database = _pgDatabase }.ConnectionString);
    }

    public void Dispose()
    {
        SqliteDirectory.Delete(_directory);
        if (string.IsNullOrWhiteSpace(_server))
            return;
        // Pooled connections stay open on the server after their use and would hold the database
        // being dropped.
        NpgsqlConnection.ClearAllPools();
        using var admin = new NpgsqlConnection(_server);
        admin.Open();
        // Runs from the server's own connection, since PostgreSQL cannot drop the database a
        // session is in. IF EXISTS covers the SQLite case, which created none, and FORCE ends
        // sessions that remain.
        using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_pgDatabase} WITH (FORCE)", admin);
        drop.ExecuteNonQuery();
    }
}
