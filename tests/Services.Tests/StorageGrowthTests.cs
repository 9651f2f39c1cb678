/*
 * Runs reward credits against real services and counts the rows they leave, to show that storage
 * per account stays bounded. Each test opens its own account through the client, posts credits
 * until the daily allowance is spent, then checks both the replies and the tables. Rows reads the
 * account's own shard, Claims adds up all stores, and Sweep runs the clean-up on demand. Time
 * comes from the fixture's manual clock, which the tests of a class share and only move forward.
 */
using Blokari.Protocol;
using Blokari.Services.AdNetwork;
using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;
using Microsoft.Extensions.Hosting;

namespace Blokari.Services.Tests;

/// <summary>What one account can make the services keep: requests past every cap and spent receipt claims do not grow the store.</summary>
public abstract class StorageGrowthTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    /// <summary>
    /// The fixture's settings do not set this key, so the expected counts hold only while this
    /// equals the services' default.
    /// </summary>
    private const int LimitedPerDay = 20; // the default "Reward:LimitedCreditsPerDay"

    [SkippableFact]
    public async Task Credits_past_a_cap_pay_the_limited_amount_a_bounded_number_of_times_a_day_and_then_are_only_counted()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        var credits = new List<int>();
        // One full credit, 20 limited ones and 5 past the limit make 26 requests, yet only the 21
        // that paid may leave rows.
        for (int i = 0; i < 1 + LimitedPerDay + 5; i++)
            credits.Add((await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.身份认证), token)).ReadData<BaseResponseInfo>()!.credit);
        Assert.Equal([1000, .. Enumerable.Repeat(1, LimitedPerDay), .. Enumerable.Repeat(0, 5)], credits);
        Assert.Equal((1 + LimitedPerDay, 1 + LimitedPerDay), Rows(token));

        // A retry of a counted request is answered the same way and adds nothing either.
        long stamp = Client.NextStamp();
        // Encoded once and sent twice with one stamp, so the second post repeats the first
        // exactly.
        string body = Client.Codec.EncodeRequest(RewardClient.Reward(COIN_FROM.身份认证));
        for (int i = 0; i < 2; i++)
            Assert.Equal(0, Client.Codec.DecodeReply(await Client.PostRawAsync(OPERATION.PERFORM_COIN, body, token, stamp)).ReadData<BaseResponseInfo>()!.credit);
        Assert.Equal((1 + LimitedPerDay, 1 + LimitedPerDay), Rows(token));
        // 1000 from the full credit plus 20 limited credits of 1 gives 1020; the zero credits
        // leave the balance alone.
        Assert.Equal(1000 + LimitedPerDay, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total);

        // A new day pays again.
        Fixture.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(1000, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.身份认证), token)).ReadData<BaseResponseInfo>()!.credit);
    }

    [SkippableFact]
    public async Task A_credit_that_is_only_counted_keeps_no_claim_of_its_receipt()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        // The sign-in source pays once a day, then the limited amount; past that a credit is only counted.
        for (int i = 0; i < 1 + LimitedPerDay; i++)
            Assert.NotEqual(0, (await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(COIN_FROM.签到红包, token), token)).ReadData<BaseResponseInfo>()!.credit);
        // Held in a variable, unlike the receipts spent above, because its claim key is looked up
        // after the refusal to pay.
        string receipt = await Client.ReceiptAsync(token);
        Assert.Equal(0, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.签到红包, receipt), token)).ReadData<BaseResponseInfo>()!.credit);
        Assert.Equal(0, Claims(AdReceipt.ClaimKey(receipt)));
        Assert.Equal((1 + LimitedPerDay, 1 + LimitedPerDay), Rows(token));
    }

    [SkippableFact]
    public async Task A_receipt_claim_is_kept_while_the_receipt_can_pay_and_dropped_after()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        string receipt = await Client.ReceiptAsync(token);
        Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, receipt), token)).code);
        string claim = AdReceipt.ClaimKey(receipt);
        Assert.NotEqual(0, Claims(claim));

        // No time has passed since the claim was made, so the sweep must leave it.
        Assert.Equal(0, await Sweep());
        Assert.NotEqual(0, Claims(claim));
        Fixture.Clock.Advance(TimeSpan.FromMinutes(50));
        Assert.Equal(0, await Sweep());
        // 50 + 20 minutes puts the clock 70 minutes on, so the claim must outlast 50 minutes and
        // be gone by 70.
        Fixture.Clock.Advance(TimeSpan.FromMinutes(20));
        Assert.True(await Sweep() >= 1);
        Assert.Equal(0, Claims(claim));
        // Past its validity the receipt is refused for what it is, and pays nothing.
        ReplyEnvelope again = await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, receipt), token);
        Assert.Equal(((int)ERROR_CODE.ERROR_INVALID_ID, "the ad receipt has expired"), (again.code, again.msg));
    }

    /// <summary>
    /// Both tables are read on the shard the token's hash maps to. The op filter leaves the
    /// account's other requests out of the retry keys, while the ledger count takes in all its
    /// entries.
    /// </summary>
    private (long Entries, long RetryKeys) Rows(string token)
    {
        string hash = AccountStore.HashToken(token);
        Database db = Fixture.Shards[Fixture.Shards.OfToken(hash)];
        return db.Read(s => (
            s.ScalarLong("SELECT COUNT(*) FROM ledger WHERE account_id = (SELECT id FROM accounts WHERE token_hash = @p0)", hash),
            s.ScalarLong("SELECT COUNT(*) FROM idempotency WHERE token_hash = @p0 AND op = @p1", hash, "credit/coin")));
    }

    /// <summary>
    /// Summed over the stores, so the caller need not know which one holds the claim; zero means
    /// that none does.
    /// </summary>
    private long Claims(string claim) => Fixture.Shards.Stores.Sum(db => db.Read(s => s.ScalarLong("SELECT COUNT(*) FROM ad_signs WHERE sign = @p0", claim)));

    /// <summary>
    /// Calls the running housekeeping service directly, so a test decides when the sweep happens.
    /// Single throws unless exactly one such service is registered.
    /// </summary>
    private Task<int> Sweep() => Fixture.Service<IEnumerable<IHostedService>>().OfType<Hosting.Housekeeping>().Single().DropSpentReceiptClaimsAsync();
}

public sealed class SqliteStorageGrowthTests(SqliteServices fixture) : StorageGrowthTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

/// <summary>
/// With four shards, Rows finds the entries only if the token's hash leads to the right one.
/// </summary>
public sealed class ShardedSqliteStorageGrowthTests(ShardedSqliteServices fixture) : StorageGrowthTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

/// <summary>
/// Skipped when the fixture has no PostgreSQL server configured.
/// </summary>
public sealed class PostgresStorageGrowthTests(PostgresServices fixture) : StorageGrowthTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
