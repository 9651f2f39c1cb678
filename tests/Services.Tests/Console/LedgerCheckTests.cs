/*
 * Shows that the reconciliation lists an account whose stored balance departs from its ledger
 * entries, and stops listing it once the balance is restored.
 */
using Blokari.Protocol;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests.Console;

public sealed class LedgerCheckTests(SqliteServices fixture) : IClassFixture<SqliteServices>
{
    [Fact]
    public async Task The_check_names_the_accounts_whose_balance_is_not_their_entries_sum()
    {
        UserAccountSettings good = await fixture.Client.StartAsync();
        UserAccountSettings bad = await fixture.Client.StartAsync();
        await fixture.GrantCoinsAsync(good.token!, 500);
        await fixture.GrantCoinsAsync(bad.token!, 500);
        // The starting point must be clean, or an id found later could come from something other
        // than the update below.
        Assert.Empty(Reconciliation.Faulty(fixture.Shards, 10));

        // A balance changed behind the ledger's back, then put right again.
        fixture.Shards[0].Write(s => s.Execute("UPDATE accounts SET coins = coins + 7 WHERE id = @p0", (long)bad.id));
        // The balance is now 7 above the sum of its entries. Comparing the whole list also proves
        // that the untouched account is not named.
        Assert.Equal([(long)bad.id], Reconciliation.Faulty(fixture.Shards, 10));
        fixture.Shards[0].Write(s => s.Execute("UPDATE accounts SET coins = coins - 7 WHERE id = @p0", (long)bad.id));
        Assert.Empty(Reconciliation.Faulty(fixture.Shards, 10));
    }
}
