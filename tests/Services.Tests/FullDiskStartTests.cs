/*
 * Imitates a full disk by making inserts into the idempotency table fail, then checks how starting
 * an account behaves. An account is opened and given coins while writes still work,
 * FailWrites(true) puts a trigger on each shard, and one start is sent with the token and one
 * without. FailWrites(false) must follow even after a failed assertion, because the shards belong
 * to a fixture that outlives the test.
 */
using Blokari.Protocol;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>While nothing can be written (a full disk), an existing account still logs in with its token; nothing new is opened.</summary>
public abstract class FullDiskStartTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    [SkippableFact]
    public async Task An_existing_account_starts_from_what_is_stored_when_its_write_cannot_commit()
    {
        // The start without a token, further down, is meant to fail on the server and to be logged
        // with this text.
        Faults.Expect("user/start: the request failed");
        RequireDatabase();
        UserAccountSettings opened = await Client.StartAsync("full-disk-" + Guid.NewGuid());
        await Fixture.GrantCoinsAsync(opened.token!, 4321);
        FailWrites(true);
        try
        {
            ReplyEnvelope again = await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("full-disk-other", "US"), opened.token);
            Assert.Equal(200, again.code);
            UserAccountSettings settings = again.ReadData<UserAccountSettings>()!;
            // The 4321 coins were granted after the first start, so they can only come from
            // storage; newUser is false because the account was found, not opened.
            Assert.Equal((opened.token, opened.id, 4321, false), (settings.token, settings.id, settings.coin, settings.newUser));
            // Opening an account does need its write: that start fails, and nothing is opened.
            long accounts = Accounts();
            // An empty token asks for a new account. The count is compared before and after, as
            // the shards already hold at least the account opened above.
            Assert.Equal((int)ERROR_CODE.ERROR, (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("full-disk-" + Guid.NewGuid(), "US"), "")).code);
            Assert.Equal(accounts, Accounts());
        }
        finally
        {
            FailWrites(false);
        }
        // With the trigger gone the same token starts again, so the failed write left nothing
        // behind that blocks the account.
        Assert.Equal(200, (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("x", "US"), opened.token)).code);
    }

    /// <summary>
    /// A new account may land on any shard, so only the sum over them shows that none was opened.
    /// </summary>
    private long Accounts() => Fixture.Shards.All.Sum(db => db.Read(s => s.ScalarLong("SELECT COUNT(*) FROM accounts")));

    /// <summary>Every write with a retry key fails at its commit, as on a full disk.</summary>
    private void FailWrites(bool on)
    {
        foreach (Database db in Fixture.Shards.All)
        {
            // The switch itself passes through Write in both directions, since the trigger fires
            // on inserts into idempotency and not on schema changes.
            db.Write(s =>
            {
                if (s.Dialect is SqliteDialect)
                    return s.Execute(on
                        ? "CREATE TRIGGER fail_writes BEFORE INSERT ON idempotency BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END"
                        : "DROP TRIGGER fail_writes");
                if (on)
                {
                    // A Postgres trigger needs a function to call, so that is made first. OR
                    // REPLACE lets this run again, as switching off drops the trigger but keeps
                    // the function.
                    s.Execute("CREATE OR REPLACE FUNCTION fail_writes() RETURNS trigger AS $$ BEGIN RAISE EXCEPTION 'could not extend file: No space left on device'; END $$ LANGUAGE plpgsql");
                    return s.Execute("CREATE TRIGGER fail_writes BEFORE INSERT ON idempotency FOR EACH ROW EXECUTE FUNCTION fail_writes()");
                }
                return s.Execute("DROP TRIGGER fail_writes ON idempotency");
            });
        }
    }
}

public sealed class SqliteFullDiskStartTests(SqliteServices fixture) : FullDiskStartTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class ShardedSqliteFullDiskStartTests(ShardedSqliteServices fixture) : FullDiskStartTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

public sealed class PostgresFullDiskStartTests(PostgresServices fixture) : FullDiskStartTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
