/*
 * Books impressions in bulk and checks the two limits on them: one per booker, where the oldest
 * makes way for the new one, and one over all, where a booking may be refused with 503. Book and
 * Complete talk to the HTTP endpoints, while the row counts are read straight from the shards and
 * summed. Time comes from the fixture's clock, which the tests move by hand, so order and age do
 * not depend on how fast they run.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Blokari.Services.AdNetwork;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>Booking floods: open impressions are bounded per account (per address without one) and in all, swept by count as well as by time.</summary>
public abstract class ImpressionBoundTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    /// <summary>
    /// Has to match the configured default: the first test books five more than this and expects
    /// exactly this many to remain.
    /// </summary>
    private const int PerAccount = 20; // the default "AdNetwork:MaxOpenImpressionsPerAccount"

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_account_or_an_address_holds_a_bounded_number_of_open_impressions_and_a_new_one_replaces_its_oldest(bool live)
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        // The 64 letters have the length of a token hash but belong to no started account, so the
        // booking is counted against the caller's address instead.
        string account = live ? AccountStore.HashToken(token) : new string('e', 64);
        var booked = new List<string>();
        for (int i = 0; i < PerAccount + 5; i++)
        {
            booked.Add((await Book(account)).Impression!);
            // A millisecond between bookings gives each its own time, so it is certain which one
            // is the oldest.
            Fixture.Clock.Advance(TimeSpan.FromMilliseconds(1));
        }

        string booker = live ? account : "addr:127.0.0.1";
        // A null account marks an impression that is not completed yet. Of 25 bookings 20 stay, so
        // booked[0] to booked[4] are gone.
        Assert.Equal(PerAccount, Fixture.Shards.All.Sum(db => db.Read(s => s.ScalarLong(
            "SELECT COUNT(*) FROM ad_impressions WHERE booked_by = @p0 AND account IS NULL", booker))));
        Assert.Equal(HttpStatusCode.NotFound, await Complete(booked[0], token));
        // The newest can be completed with the live token even when it was booked under the
        // address: booking does not tie it to an account.
        Assert.Equal(HttpStatusCode.OK, await Complete(booked[^1], token));
    }

    [SkippableFact]
    public async Task Past_the_bound_in_all_a_booking_sweeps_the_oldest_and_is_refused_while_there_is_no_room()
    {
        RequireDatabase();
        // The running service uses this same options object, so a change takes effect at once and
        // has to be put back in the finally block.
        AdNetworkOptions options = Fixture.Service<AdNetworkOptions>();
        int before = options.MaxOpenImpressions;
        options.MaxOpenImpressions = 12;
        try
        {
            var statuses = new List<HttpStatusCode>();
            // 30 bookings against a limit of 12 give both outcomes: the first ones find room,
            // later ones meet a full store. The row count is checked after each, so the limit may
            // not be passed even for a moment between bookings.
            for (int i = 0; i < 30; i++)
            {
                // Each from an account of its own, so only the bound in all stands in the way.
                string token = (await Client.StartAsync()).token!;
                statuses.Add((await Book(AccountStore.HashToken(token))).Status);
                Assert.InRange(Rows(), 0, options.MaxOpenImpressions);
            }
            Assert.Contains(HttpStatusCode.OK, statuses);
            Assert.Contains(HttpStatusCode.ServiceUnavailable, statuses);

            // Eleven seconds later a booking succeeds under the same limit of 12, so the refusal
            // does not last.
            Fixture.Clock.Advance(TimeSpan.FromSeconds(11));
            string later = (await Client.StartAsync()).token!;
            Assert.Equal(HttpStatusCode.OK, (await Book(AccountStore.HashToken(later))).Status);
            Assert.InRange(Rows(), 0, options.MaxOpenImpressions);
        }
        finally
        {
            options.MaxOpenImpressions = before;
        }
    }

    private long Rows() => Fixture.Shards.All.Sum(db => db.Read(ImpressionStore.Count));

    /// <summary>
    /// Returns a null impression on failure. A 503 must also carry Retry-After, which tells the
    /// client when to come back.
    /// </summary>
    private async Task<(HttpStatusCode Status, string? Impression)> Book(string account)
    {
        using HttpResponseMessage answer = await Client.Http.PostAsJsonAsync("adnet/v1/impressions", new { format = "Reward", placement = "flood", account });
        if (answer.StatusCode == HttpStatusCode.ServiceUnavailable)
            Assert.NotNull(answer.Headers.RetryAfter);
        return (answer.StatusCode, answer.IsSuccessStatusCode ? (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("impression").GetString() : null);
    }

    private async Task<HttpStatusCode> Complete(string impression, string token)
    {
        using HttpResponseMessage answer = await Client.Http.PostAsJsonAsync($"adnet/v1/impressions/{impression}/complete",
            new { account = AccountStore.HashToken(token), rewarded = true });
        return answer.StatusCode;
    }
}

public sealed class SqliteImpressionBoundTests(SqliteServices fixture) : ImpressionBoundTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class ShardedSqliteImpressionBoundTests(ShardedSqliteServices fixture) : ImpressionBoundTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

public sealed class PostgresImpressionBoundTests(PostgresServices fixture) : ImpressionBoundTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
