/*
 * Checks that changes made on an Account object and posted through Ledger.Post end up the same in
 * memory, in the accounts row and in the ledger table. Each test starts a new user through the
 * client, finds the database that holds it, and works there directly inside db.Write. The abstract
 * class holds the tests, and the sealed classes at the end run them once per database fixture.
 */
using Blokari.Protocol;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>The account's own changes, posted through the ledger on each database: rows, entries and memory agree.</summary>
public abstract class AccountLedgerTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    [SkippableFact]
    public async Task Every_kind_of_change_posted_together_leaves_the_row_as_the_account_holds_it()
    {
        RequireDatabase();
        (Database db, string tokenHash) = await AccountAsync();

        Account held = db.Write(s =>
        {
            Account a = AccountStore.FindByToken(s, tokenHash, forUpdate: true)!;
            // Coins go 900, then 1100 with 200 released from the bank, 100 after the payout of
            // 1000, and 500 after the refund of 400. The bank goes from 300 to 100. The two
            // credits make RedCount 2, while the release, payout and refund leave DayCoins at 900
            // and BankToday at 300.
            Ledger.Post(s,
            [
                new LedgerEntry(a.Credit(1, 900, 300), "sign-1", "credit/coin?1#a", 1000),
                new LedgerEntry(a.ReleaseBank(200), null, "credit/bank?2#b", 2000),
                new LedgerEntry(a.PayOut(1000), null, "pay?3#c", 3000),
                new LedgerEntry(a.Refund(400), null, "settle:1", 4000),
                new LedgerEntry(a.Credit(1, 0, 0), null, "credit/coin?4#d", 5000),
            ]);
            return a;
        });

        // Read in a new session after the write has ended, so the comparison is with the stored
        // row and not with the object held above.
        Account stored = db.Read(s => AccountStore.FindByToken(s, tokenHash, forUpdate: false)!);
        Assert.Equal((500L, 100L, 2, 900L, 300L), (held.Coins, held.Bank, held.RedCount, held.DayCoins, held.BankToday));
        Assert.Equal((held.Coins, held.Bank, held.RedCount, held.DayCoins, held.BankToday),
            (stored.Coins, stored.Bank, stored.RedCount, stored.DayCoins, stored.BankToday));
        // The empty credit counts a packet but leaves no entry.
        Assert.Equal(4, db.Read(s => s.ScalarLong("SELECT COUNT(*) FROM ledger WHERE account_id = @p0", held.Id)));
    }

    [SkippableFact]
    public async Task Two_copies_of_one_account_each_add_their_change_to_the_row()
    {
        RequireDatabase();
        (Database db, string tokenHash) = await AccountAsync();

        long coins = db.Write(s =>
        {
            // Both copies are loaded before either posts, so each starts from zero coins. Were the
            // row overwritten with a copy's own total, the second post would leave 30; adding each
            // change gives 70 + 30 = 100.
            Account first = AccountStore.FindByToken(s, tokenHash, forUpdate: true)!;
            Account second = AccountStore.FindByToken(s, tokenHash, forUpdate: true)!;
            Ledger.Post(s, first.Credit(1, 70, 0), null, "credit/coin?1#a", 1000);
            Ledger.Post(s, second.Credit(1, 30, 0), null, "credit/coin?2#b", 1000);
            return s.ScalarLong("SELECT coins FROM accounts WHERE token_hash = @p0", tokenHash);
        });

        Assert.Equal(100, coins);
    }

    [SkippableFact]
    public async Task A_change_the_balance_cannot_cover_is_refused_before_it_reaches_the_ledger()
    {
        RequireDatabase();
        (Database db, string tokenHash) = await AccountAsync();

        db.Write(s =>
        {
            Account a = AccountStore.FindByToken(s, tokenHash, forUpdate: true)!;
            // A new account holds nothing, so a payout or release of 1 is already too much. A
            // refund of 0 is refused as well, unlike a credit of 0, which the first test posts.
            Assert.Throws<ArgumentOutOfRangeException>(() => a.PayOut(1));
            Assert.Throws<ArgumentOutOfRangeException>(() => a.ReleaseBank(1));
            Assert.Throws<ArgumentOutOfRangeException>(() => a.Credit(1, -5, 0));
            Assert.Throws<ArgumentOutOfRangeException>(() => a.Refund(0));
            Assert.Equal((0L, 0L, 0), (a.Coins, a.Bank, a.RedCount));
            return 0;
        });
    }

    /// <summary>
    /// The token's hash picks the shard, so the tests open the same database in which the service
    /// stored the account.
    /// </summary>
    private async Task<(Database Db, string TokenHash)> AccountAsync()
    {
        UserAccountSettings user = await Client.StartAsync();
        string tokenHash = AccountStore.HashToken(user.token!);
        return (Fixture.Shards[Fixture.Shards.OfToken(tokenHash)], tokenHash);
    }
}

public sealed class SqliteAccountLedgerTests(SqliteServices fixture) : AccountLedgerTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class PostgresAccountLedgerTests(PostgresServices fixture) : AccountLedgerTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
