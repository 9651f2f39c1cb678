/*
 * Fills the review queue with twelve payouts from four players and queries it directly through
 * PayoutQueries.Page, without a browser. The local function Find fixes the status filter and a
 * page size of five, so each assertion varies just the text, order or page. Searches are checked
 * first, then the pages are joined and compared with an order worked out in the test. The sealed
 * classes at the end repeat this on each store.
 */
using Blokari.Protocol;
using Blokari.Services.Console.Data;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests.Console;

/// <summary>The payout queue's search, order and pages on every store, shards merged.</summary>
public abstract class PayoutQueryTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    [SkippableFact]
    public async Task The_queue_is_searched_by_id_player_and_payee_ordered_and_paged_across_shards()
    {
        RequireDatabase();
        // The name mixes upper case with LIKE's two wildcards to test case and escaping. Its
        // random end keeps these payouts apart from others in the same store.
        string payee = "Pay_ee%" + Guid.NewGuid().ToString("N")[..6];
        var players = new List<UserAccountSettings>();
        for (int i = 0; i < 4; i++)
        {
            UserAccountSettings player = await Client.StartAsync();
            players.Add(player);
            await Fixture.GrantCoinsAsync(player.token!, 10_000);
            for (int n = 0; n < 3; n++)
            {
                PostGlobalRedPayInfo payout = RewardClient.Payout(1000, "TT", "Unlimited");
                payout.name = payee;
                // The player's index ends the phone number, so a search for "555 2" can match the
                // third player's payouts alone.
                payout.phone = "+1 555 " + i;
                Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_REDPAY, payout, player.token)).code);
            }
        }
        (List<Withdrawal> Rows, long Total) Find(string text, string sort = PayoutQueries.Oldest, int page = 1, int size = 5)
            => PayoutQueries.Page(Fixture.Shards, new PayoutFilter(PayoutStatus.Review, "", "", text, sort), page, size);

        // Total counts the matches on all pages, 4 players x 3 payouts = 12, although a page
        // returns at most five rows. The upper-case text shows that case is ignored.
        Assert.Equal(12, Find(payee.ToUpperInvariant()).Total);
        Assert.Equal(0, Find("pay_ee%x").Total); // LIKE's wildcards in the text are plain characters
        // Were % a wildcard here, this text would match "Pay_ee" and find all twelve.
        Assert.Equal(0, Find("Pay%ee").Total);
        Assert.Equal(3, Find("555 2").Total);
        // A leading # followed by a number searches by account id.
        Assert.All(Find("#" + players[1].id).Rows, w => Assert.Equal(players[1].id, w.AccountId));
        // Takes a payout from the queue and looks it up again by its own Desc.
        Withdrawal one = Find(payee).Rows[2];
        Assert.Contains(Find(one.Desc).Rows, w => w.Id == one.Id);

        // Three pages of five, in one order across the shards, each payout once.
        List<Withdrawal> paged = [.. Enumerable.Range(1, 3).SelectMany(p => Find(payee, page: p).Rows)];
        // The pages hold 5, 5 and 2 rows. A payout repeated or lost at a page border would leave
        // fewer than 12 distinct ids.
        Assert.Equal(12, paged.Select(w => w.Id).Distinct().Count());
        // Id breaks ties between equal request times. Without a fixed second key, such payouts
        // could change places between pages.
        Assert.Equal(paged.OrderBy(w => w.RequestMs).ThenBy(w => w.Id).Select(w => w.Id), paged.Select(w => w.Id));
        List<Withdrawal> newest = [.. Enumerable.Range(1, 3).SelectMany(p => Find(payee, PayoutQueries.Newest, p).Rows)];
        // Newest first must be the exact reverse, so the tie-break on id has to turn round as
        // well.
        Assert.Equal(paged.Select(w => w.Id).Reverse(), newest.Select(w => w.Id));
    }
}

public sealed class SqlitePayoutQueryTests(SqliteServices fixture) : PayoutQueryTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;
public sealed class ShardedSqlitePayoutQueryTests(ShardedSqliteServices fixture) : PayoutQueryTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;
public sealed class PostgresPayoutQueryTests(PostgresServices fixture) : PayoutQueryTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
