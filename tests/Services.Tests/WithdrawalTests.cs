/*
 * Each test starts a session through the client, grants it coins, posts payouts, then reads
 * balance, slots or history back through the same protocol, so it checks what a client would see.
 * The expected totals count only the granted coins. The abstract class holds the tests and the
 * sealed classes at the end run them, each on its own kind of fixture. After a test, the base
 * class reconciles the ledger and checks the logged faults.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Blokari.Protocol;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>Withdrawals: the checks, the deduction, review and settlement, and no overdraw under concurrency.</summary>
public abstract class WithdrawalTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    /// <summary>
    /// Rows two to four hold 500,000 coins, more than their payout, so low balance cannot be what
    /// refuses them. The first and last rows sit on the boundary: 99,999 coins do not buy a 100,000
    /// payout, while exactly 100,000 do and leave 0.
    /// </summary>
    [SkippableTheory]
    [InlineData(100000, "US", "PayPal", false, 99_999, (int)ERROR_CODE.ERROR_PAY_AMOUNT_ERROR)] // balance too low
    [InlineData(123456, "US", "PayPal", false, 500_000, (int)ERROR_CODE.ERROR_PAY_AMOUNT_ERROR)] // no such slot
    [InlineData(100000, "US", "DANA", false, 500_000, (int)ERROR_CODE.ERROR_PAY_AMOUNT_ERROR)] // channel of another region
    [InlineData(150000, "US", "PayPal", true, 500_000, (int)ERROR_CODE.ERROR_PAY_AMOUNT_ERROR)] // custom amount below its limit
    [InlineData(250000, "US", "PayPal", true, 500_000, 200)]
    [InlineData(100000, "US", "PayPal", false, 100_000, 200)]
    public async Task A_payout_is_checked_against_slot_and_balance(long amount, string region, string payment, bool custom, long balance, int expected)
    {
        // Comes first because it skips by throwing, before the client is used. Only the Skippable
        // attributes report that exception as a skip; under a plain Fact it would be a failure.
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        await Fixture.GrantCoinsAsync(token, balance);
        ReplyEnvelope reply = await Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(amount, region, payment, custom), token);
        Assert.Equal(expected, reply.code);
        // Read back with a separate request, so a refusal that still took coins would show up
        // here.
        int left = (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total;
        Assert.Equal(expected == 200 ? balance - amount : balance, left);
    }

    /// <summary>
    /// Each row puts one field a single character past its limit; a zero leaves that field as
    /// Payout filled it, so the refusal can only come from the field under test.
    /// </summary>
    [SkippableTheory]
    [InlineData(PayeeLimits.Name + 1, 0, 0)]
    [InlineData(0, PayeeLimits.Mail + 1, 0)]
    [InlineData(0, 0, PayeeLimits.Phone + 1)]
    public async Task Payee_details_past_their_limit_are_refused_never_cut(int name, int mail, int phone)
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        await Fixture.GrantCoinsAsync(token, 500_000);
        var payout = RewardClient.Payout(100000);
        if (name > 0) payout.name = new string('n', name);
        // The 12 characters of the domain are taken off and added again, so the address has
        // exactly the requested length and still looks like a mail address.
        if (mail > 0) payout.mail = new string('m', mail - "@example.org".Length) + "@example.org";
        if (phone > 0) payout.phone = new string('5', phone);
        ReplyEnvelope reply = await Client.PostAsync(OPERATION.PERFORM_REDPAY, payout, token);
        Assert.Equal((int)ERROR_CODE.ERROR_BODY_INVALID, reply.code);
        // The code alone could stand for another fault in the body; the message ties the refusal
        // to the length.
        Assert.Contains("too long", reply.msg);
        Assert.Equal(500_000, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total);
        // At the limit it goes through, whole.
        payout.name = new string('n', PayeeLimits.Name);
        // The same payout object still carries the overlong value of this row, so mail and phone
        // must be replaced as well before it can pass.
        payout.mail = "payee@example.org";
        payout.phone = "";
        Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_REDPAY, payout, token)).code);
        using HttpClient admin = Fixture.AdminClient();
        // The three rows share one fixture and can each leave a payout under the same name, hence
        // a generous limit and Contains instead of Single. Comparing the whole name shows that it
        // was stored uncut.
        var waiting = await admin.GetFromJsonAsync<System.Text.Json.JsonElement[]>("admin/withdrawals?status=review&limit=1000");
        Assert.Contains(waiting!, w => w.GetProperty("payeeName").GetString() == payout.name);
    }

    [SkippableFact]
    public async Task A_payout_waits_in_review_counts_down_its_slot_and_a_refusal_refunds_it()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        await Fixture.GrantCoinsAsync(token, 300_000);
        BaseResponseInfo paid = (await Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(100000), token)).ReadData<BaseResponseInfo>()!;
        // The coins leave the balance on request, before any review: 300,000 - 100,000.
        Assert.Equal(200_000, paid.total);
        Assert.Equal(BaseConfig.STATUS_RED_REACH_ING, paid.status);
        // The remaining 200,000 coins would cover a second payout, so this refusal comes from the
        // slot's count and not from the balance.
        Assert.Equal((int)ERROR_CODE.ERROR_PAY_MAX_ERROR, (await Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(100000), token)).code);

        ResRedPaymentInfo paypal = Assert.Single((await Client.PostAsync(OPERATION.REDPAY_CNT, PostRedrawList.NewInstance("", "US", "USD"), token))
            .ReadData<ResRedPaymentInfo[]>()!, c => c.payment == "PayPal");
        Assert.Equal(0, Assert.Single(paypal.payList!, s => s.amount == 100000).last);
        Assert.DoesNotContain(paypal.payList!, s => s.newer == 1); // the first-withdrawal slot is gone

        // Single also proves that the refused second request left no entry in the history.
        CoinPayHistoryInfo entry = Assert.Single((await Client.PostAsync(OPERATION.REDPAY_HISTORY, PostRedrawList.NewInstance(), token)).ReadData<CoinPayHistoryInfo[]>()!);
        Assert.Equal(BaseConfig.STATUS_RED_REACH_ING, entry.status);
        Assert.Equal(100000, entry.pay);
        // The tax is 2 % of 100,000. It is not charged on top: the balance above fell by 100,000,
        // not by 102,000.
        Assert.Equal(2000, entry.tax);

        using HttpClient admin = Fixture.AdminClient();
        // The admin route takes desc without its first character. The anonymous call runs before
        // the real one, while the payout is still open, so only the missing login can stop it.
        using (HttpResponseMessage anonymous = await Client.Http.PostAsJsonAsync($"admin/withdrawals/{entry.desc![1..]}/settle", new { status = "rejected" }))
            Assert.Equal(System.Net.HttpStatusCode.Unauthorized, anonymous.StatusCode);
        using (HttpResponseMessage settled = await admin.PostAsJsonAsync($"admin/withdrawals/{entry.desc![1..]}/settle", new { status = "rejected", note = "test" }))
            Assert.True(settled.IsSuccessStatusCode);
        // A settled payout is no longer found for settling, so coins already refunded cannot be
        // followed by a payment.
        using (HttpResponseMessage twice = await admin.PostAsJsonAsync($"admin/withdrawals/{entry.desc![1..]}/settle", new { status = "paid" }))
            Assert.Equal(System.Net.HttpStatusCode.NotFound, twice.StatusCode);

        // Still one entry with the same desc: the refusal changes the status of the entry and adds
        // no second one for the refund.
        CoinPayHistoryInfo after = Assert.Single((await Client.PostAsync(OPERATION.REDPAY_HISTORY, PostRedrawList.NewInstance(), token)).ReadData<CoinPayHistoryInfo[]>()!);
        Assert.Equal(BaseConfig.STATUS_RED_REACH_ERROR, after.status);
        Assert.Equal(entry.desc, after.desc);
        Assert.Equal(300_000, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total);
        // A refused payout gives its turn of the slot back.
        Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_REDPAY, RewardClient.Payout(100000), token)).code);
    }

    [SkippableFact]
    public async Task Two_hundred_concurrent_payouts_never_overdraw()
    {
        RequireDatabase();
        string token = (await Client.StartAsync(country: "TT")).token!;
        // Enough for 57 payouts of 1,000, with 500 left over that can never pay for another.
        await Fixture.GrantCoinsAsync(token, 57_500);
        PostGlobalRedPayInfo payout = RewardClient.Payout(1000, "TT", "Unlimited");
        // WhenAll walks the lazy Select to its end before anything is awaited, so all 200 requests
        // are started without waiting for each other's replies.
        ReplyEnvelope[] replies = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => Client.PostAsync(OPERATION.PERFORM_REDPAY, payout, token)));
        Assert.Equal(57, replies.Count(r => r.code == 200));
        // The losers must be refused for the amount; a request that failed on a database conflict
        // would carry another code and fail here.
        Assert.All(replies.Where(r => r.code != 200), r => Assert.Equal((int)ERROR_CODE.ERROR_PAY_AMOUNT_ERROR, r.code));
        Assert.Equal(500, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total);
        // The history must agree with the replies: one entry for each accepted payout and none for
        // the 143 refused ones.
        Assert.Equal(57, (await Client.PostAsync(OPERATION.REDPAY_HISTORY, PostRedrawList.NewInstance(), token)).ReadData<CoinPayHistoryInfo[]>()!.Length);
    }
}

/// <summary>
/// xUnit does not run an abstract class, so each sealed class inherits the tests and names its
/// fixture. IClassFixture creates that fixture once and shares it among the tests of the class, so
/// data from one test can be seen by the next.
/// </summary>
public sealed class SqliteWithdrawalTests(SqliteServices fixture) : WithdrawalTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class ShardedSqliteWithdrawalTests(ShardedSqliteServices fixture) : WithdrawalTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

public sealed class PostgresWithdrawalTests(PostgresServices fixture) : WithdrawalTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
public sealed class ShardedPostgresWithdrawalTests(ShardedPostgresServices fixture) : WithdrawalTests<ShardedPostgresServices>(fixture), IClassFixture<ShardedPostgresServices>;
