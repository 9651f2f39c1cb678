/*
 * Runs one set of newcomer-money scenarios against three storage fixtures: the abstract class
 * holds the tests, and the sealed classes at the end only bind it to a fixture. The tests act
 * through the service's client and judge by credits and reply codes; they reach into the fixture
 * only to grant coins, move the clock, count accounts and change a limit. The two concurrency
 * tests share a path: TwinAccountsAsync opens pairs of live accounts, then PaidPerDeviceAsync
 * fires the attempts and counts the paid ones per device. A fixture serves a whole test class, so
 * device names carry a fresh Guid and a changed limit has to be put back.
 */
using Blokari.Protocol;
using Blokari.Services.Reward;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>Newcomer farms: resets of one device and fresh devices from one address do not multiply the newcomer money.</summary>
public abstract class FarmTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    [SkippableFact]
    public async Task A_device_reset_again_and_again_is_paid_the_newcomer_sources_and_a_first_withdrawal_once()
    {
        RequireDatabase();
        string device = "farm-" + Guid.NewGuid();
        var paid = new List<(int Welfare1, int Welfare2, int FirstPayout)>();
        var tokens = new List<string>();
        for (int round = 0; round < 3; round++)
        {
            // The same device string in each round; the reset that ends a round is what makes this
            // start open a new account.
            string token = (await Client.StartAsync(device)).token!;
            tokens.Add(token);
            int welfare1 = (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.新人福利1), token)).ReadData<BaseResponseInfo>()!.credit;
            int welfare2 = (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.新人福利2), token)).ReadData<BaseResponseInfo>()!.credit;
            // Covers the payout by itself, since from the second round on the two sources add only
            // 1 coin each (1 + 1 + 3000 = 3002). A refusal is then due to the device's earlier
            // payout, not to a short balance.
            await Fixture.GrantCoinsAsync(token, 3000);
            int payout = (await Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(3000), token)).code;
            paid.Add((welfare1, welfare2, payout));
            Assert.Equal(200, (await Client.PostAsync(OPERATION.USER_RESET, BasePostInfo.NewInstance(), token)).code);
        }
        // Three different tokens show that each reset really led to another account; with a reused
        // one the low credits below would say nothing about the device.
        Assert.Equal(3, tokens.Distinct().Count());
        int refused = (int)ERROR_CODE.ERROR_PAY_MAX_ERROR;
        // Only the first round gets the full 3000 and 5000 and its payout. Repeats still get an
        // answer with a credit, but of 1 coin, and their payout is refused.
        Assert.Equal([(3000, 5000, 200), (1, 1, refused), (1, 1, refused)], paid);

        // Another device is a newcomer of its own.
        string other = (await Client.StartAsync()).token!;
        Assert.Equal(3000, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.新人福利1), other)).ReadData<BaseResponseInfo>()!.credit);
        await Fixture.GrantCoinsAsync(other, 3000);
        Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(3000), other)).code);
    }

    [SkippableFact]
    public async Task Two_live_accounts_of_one_device_crediting_a_newcomer_source_at_once_are_paid_it_once()
    {
        RequireDatabase();
        // An account that asked for a payout keeps its token, and the device's next start opens a second one.
        List<string[]> pairs = await TwinAccountsAsync("twin-", async first =>
        {
            await Fixture.GrantCoinsAsync(first, 3000);
            Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(3000), first)).code);
        });
        // Two accounts with 4 attempts each make 8 requests per device: one has to answer 3000 and
        // the other seven 1.
        int[] paid = await PaidPerDeviceAsync(pairs, 4, paid: 3000, refused: 1, async token =>
            (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.新人福利1), token)).ReadData<BaseResponseInfo>()!.credit);
        Assert.Equal(Enumerable.Repeat(1, pairs.Count).ToArray(), paid);
    }

    [SkippableFact]
    public async Task Two_live_accounts_of_one_device_asking_for_the_first_withdrawal_at_once_are_paid_it_once()
    {
        RequireDatabase();
        const int attemptsPerAccount = 3;
        // A bound account keeps its token, and the device's next start opens a second one beside it.
        List<string[]> pairs = await TwinAccountsAsync("twin-payout-", first => Client.BindAsync(first));
        // 3 attempts of 3000 need 9000 per account, so even if all were paid the balance would
        // suffice and cannot be what refuses them.
        foreach (string token in pairs.SelectMany(p => p))
            await Fixture.GrantCoinsAsync(token, 3000 * attemptsPerAccount);
        // The attempt returns the reply code here, not a credit, so paid and refused are codes
        // too.
        int[] paid = await PaidPerDeviceAsync(pairs, attemptsPerAccount, paid: 200, refused: (int)ERROR_CODE.ERROR_PAY_MAX_ERROR, async token =>
            (await Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(3000), token)).code);
        Assert.Equal(Enumerable.Repeat(1, pairs.Count).ToArray(), paid);
    }

    /// <summary>Six devices, each with two live accounts: the first kept live by <paramref name="keep"/>, the second opened beside it.</summary>
    private async Task<List<string[]>> TwinAccountsAsync(string prefix, Func<string, Task> keep)
    {
        var pairs = new List<string[]>();
        for (int d = 0; d < 6; d++)
        {
            string device = prefix + Guid.NewGuid();
            string first = (await Client.StartAsync(device)).token!;
            // Has to run between the two starts: it puts the first account into the state in which
            // the next start leaves it alive.
            await keep(first);
            UserAccountSettings second = await Client.StartAsync(device);
            // Guards the setup: if the start had handed back the first account, the pair would be
            // one account twice and the race would not cross accounts.
            Assert.True(second.newUser);
            pairs.Add([first, second.token!]);
        }
        return pairs;
    }

    /// <summary>
    /// Every attempt of every account at once, so that the two accounts of a device go side by side, as a rule on two
    /// writer lanes; each answer is <paramref name="paid"/> or <paramref name="refused"/>. Answers the paid ones per device.
    /// </summary>
    private static async Task<int[]> PaidPerDeviceAsync(List<string[]> pairs, int attemptsPerAccount, int paid, int refused, Func<string, Task<int>> attempt)
    {
        // The arrays are built at once, which starts every request before the first is awaited.
        // Left as a lazy query, each later enumeration would send the requests again. The outer
        // index keeps the order of the pairs.
        Task<int>[][] attempts = [.. pairs.Select(tokens => tokens.SelectMany(token => Enumerable.Range(0, attemptsPerAccount).Select(_ => attempt(token))).ToArray())];
        await Task.WhenAll(attempts.SelectMany(t => t));
        // Without this check a third kind of answer, such as a server error, would pass as merely
        // not paid.
        Assert.All(attempts.SelectMany(t => t), t => Assert.Contains(t.Result, new[] { paid, refused }));
        return [.. attempts.Select(device => device.Count(t => t.Result == paid))];
    }

    [SkippableFact]
    public async Task New_accounts_per_address_are_bounded_per_day()
    {
        RequireDatabase();
        RateLimitOptions limits = Fixture.Service<RateLimitOptions>();
        string known = "known-" + Guid.NewGuid();
        string knownToken = (await Client.StartAsync(known)).token!;
        // Integer division drops the time of day, giving UTC midnight: 90,000,000 / 86,400,000 is
        // 1, so the day starts at 86,400,000.
        long dayStart = Fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds() / 86_400_000L * 86_400_000L;
        // Summed over all shards, because accounts opened earlier on this fixture count as well.
        // With 5 opened today the limit becomes 7: two more fit and the third is refused.
        long openedToday = Fixture.Shards.All.Sum(db => db.Read(s => s.ScalarLong("SELECT COUNT(*) FROM accounts WHERE created_ms >= @p0", dayStart)));
        limits.NewAccountsPerAddressPerDay = (int)openedToday + 2;
        try
        {
            Assert.Equal(200, (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("fresh-" + Guid.NewGuid(), "US"), "")).code);
            Assert.Equal(200, (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("fresh-" + Guid.NewGuid(), "US"), "")).code);
            ReplyEnvelope third = await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("fresh-" + Guid.NewGuid(), "US"), "");
            Assert.Equal((Reply.RateLimitedCode, "too many new accounts from this address today; try again tomorrow"), (third.code, third.msg));
            // Accounts opened before still start, with their token or by their device.
            Assert.Equal(200, (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser(known, "US"), knownToken)).code);
            Assert.Equal(200, (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser(known, "US"), "")).code);

            Fixture.Clock.Advance(TimeSpan.FromDays(1));
            Assert.Equal(200, (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("fresh-" + Guid.NewGuid(), "US"), "")).code);
        }
        finally
        {
            // Done even when an assertion fails: the options object belongs to the shared fixture,
            // and the tight limit would otherwise refuse accounts in later tests.
            limits.NewAccountsPerAddressPerDay = 0;
        }
    }

    [SkippableFact]
    public async Task The_payout_queue_flags_the_payout_of_an_account_whose_device_opened_others()
    {
        RequireDatabase();
        string device = "flagged-" + Guid.NewGuid();
        string first = (await Client.StartAsync(device)).token!;
        // The reset makes the next start of this device open its second account, the one expected
        // to be flagged; the honest account is the control.
        Assert.Equal(200, (await Client.PostAsync(OPERATION.USER_RESET, BasePostInfo.NewInstance(), first)).code);
        string farmed = (await Client.StartAsync(device)).token!;
        string honest = (await Client.StartAsync()).token!;
        var rows = new Dictionary<string, string>();
        using var console = new ConsoleHttp(Fixture.BaseUrl);
        (await console.SignInAsync()).Dispose();
        foreach (string token in new[] { farmed, honest })
        {
            await Fixture.GrantCoinsAsync(token, 100_000);
            Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(100_000), token)).code);
            string desc = (await Client.PostAsync(OPERATION.REDPAY_HISTORY, BasePostInfo.NewInstance(), token)).ReadData<CoinPayHistoryInfo[]>()![0].desc!;
            rows[token] = desc;
        }
        string page = await console.Http.GetStringAsync("console/payouts?status=review");
        // Cuts the page from the payout's own cell to the end of its row, so a flag in a
        // neighbouring row cannot be mistaken for this one. A description missing from the page
        // gives index -1, and the slice throws.
        string Row(string desc)
        {
            string from = page[page.IndexOf("<td>" + desc + "</td>", StringComparison.Ordinal)..];
            return from[..from.IndexOf("</tr>", StringComparison.Ordinal)];
        }
        Assert.Contains("farm? 2 accounts on its device", Row(rows[farmed]), StringComparison.Ordinal);
        Assert.DoesNotContain("farm?", Row(rows[honest]), StringComparison.Ordinal);
    }
}

public sealed class SqliteFarmTests(SqliteServices fixture) : FarmTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

/// <summary>
/// Here the day's count of accounts has to be added up across shards.
/// </summary>
public sealed class ShardedSqliteFarmTests(ShardedSqliteServices fixture) : FarmTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

public sealed class PostgresFarmTests(PostgresServices fixture) : FarmTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
