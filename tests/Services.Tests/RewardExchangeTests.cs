/*
 * Plays the game's main exchanges against the running services: opening an account, earning coins,
 * collecting the bank share, resetting, and listing payment channels. PostAsync sends a record and
 * returns the decoded envelope, while PostRawAsync sends a prepared body with a chosen stamp,
 * which the tests need to repeat a request exactly. Amounts are drawn from ranges, so the tests
 * check bounds and compare replies with the totals that SYNC_DATA reports afterwards. The abstract
 * class holds the tests, and the sealed classes at the end bind them to a storage kind.
 */
using Blokari.Protocol;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>Round trips through the enciphered envelope for the operations the game calls.</summary>
public abstract class RewardExchangeTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    /// <summary>
    /// Covers the two ways into an account: by device, which finds the same id and issues a new
    /// token, and by token.
    /// </summary>
    [SkippableFact]
    public async Task Start_opens_an_account_once_per_device_and_a_token_finds_it_again()
    {
        RequireDatabase();
        string device = Guid.NewGuid().ToString();
        UserAccountSettings first = await Client.StartAsync(device);
        Assert.True(first.newUser);
        Assert.Equal(32, first.token!.Length);
        Assert.NotEmpty(first.gId!);

        // Earns coins between the two starts, so that a positive balance on the second proves the
        // account itself came back and not merely its id.
        await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(COIN_FROM.过关红包, first.token), first.token);
        UserAccountSettings again = await Client.StartAsync(device);
        Assert.False(again.newUser);
        Assert.Equal(first.id, again.id);
        Assert.NotEqual(first.token, again.token);
        Assert.True(again.coin > 0);

        // The device name here belongs to no account of this test, yet the reply carries the first
        // account's id: when a valid token is sent, it decides the account and the device does
        // not.
        ReplyEnvelope withToken = await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("other-device", "US"), again.token);
        Assert.Equal(again.id, withToken.ReadData<UserAccountSettings>()!.id);
        // The replaced token opens nothing any more.
        Assert.Equal((int)ERROR_CODE.ERROR_USER_NOT_FOUND, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), first.token)).code);
    }

    [SkippableFact]
    public async Task Credit_pays_the_source_range_saves_the_bank_share_and_counts_packets()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        int total = 0;
        for (int i = 1; i <= 3; i++)
        {
            ReplyEnvelope reply = await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(COIN_FROM.过关红包, token), token);
            Assert.Equal(200, reply.code);
            BaseResponseInfo r = reply.ReadData<BaseResponseInfo>()!;
            Assert.InRange(r.credit, 400, 1200);
            // A fifth of the credit goes to the bank, rounded down: a credit of 999 gives 199.8
            // and so a save of 199.
            Assert.Equal((int)Math.Floor(r.credit * 0.2), r.save);
            Assert.Equal((int)COIN_FROM.过关红包, r.from);
            // The count is the number of credits from this source so far, including this one, so
            // it runs 1, 2, 3 on a fresh account.
            Assert.Equal(i, r.count);
            // Only the credit is summed. The saved share is not part of the total until it is
            // collected from the bank.
            total += r.credit;
            Assert.Equal(total, r.total);
        }
        ResSyncData sync = (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!;
        Assert.Equal(total, sync.total);
        // The history must hold one entry per credit and add up to the same balance, so a credit
        // that changes one without the other fails here.
        CoinHistoryInfo[] history = (await Client.PostAsync(OPERATION.COIN_HISTORY, BasePostInfo.NewInstance(), token)).ReadData<CoinHistoryInfo[]>()!;
        Assert.Equal(3, history.Length);
        Assert.Equal(total, history.Sum(h => h.coin));
    }

    [SkippableFact]
    public async Task A_retry_with_the_same_stamp_and_body_gets_the_first_reply_and_is_credited_once()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        // A source paid without an ad: the same body at another time pays again (an ad's receipt would pay once).
        string body = Client.Codec.EncodeRequest(RewardClient.Reward(COIN_FROM.任务红包));
        long stamp = Client.NextStamp();
        string first = await Client.PostRawAsync(OPERATION.PERFORM_COIN, body, token, stamp);
        string retry = await Client.PostRawAsync(OPERATION.PERFORM_COIN, body, token, stamp);
        // Amounts are random within a range, so identical text shows the first reply was returned
        // and the reward was not drawn again.
        Assert.Equal(first, retry);
        int credit = Client.Codec.DecodeReply(first).ReadData<BaseResponseInfo>()!.credit;

        // The same body at another time is another request.
        string later = await Client.PostRawAsync(OPERATION.PERFORM_COIN, body, token, Client.NextStamp());
        int laterCredit = Client.Codec.DecodeReply(later).ReadData<BaseResponseInfo>()!.credit;
        ResSyncData sync = (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!;
        // Exactly two payments are in the balance. Had the retry been credited too, the total
        // would exceed this sum.
        Assert.Equal(credit + laterCredit, sync.total);
    }

    [SkippableFact]
    public async Task Concurrent_copies_of_one_request_or_one_signature_are_credited_once()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        string body = Client.Codec.EncodeRequest(await Client.PaidRewardAsync(COIN_FROM.过关红包, token));
        long stamp = Client.NextStamp();
        // All twenty share stamp, body and token and run at once, so several may arrive before any
        // reply has been stored. They must still all receive one identical text.
        string[] copies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Client.PostRawAsync(OPERATION.PERFORM_COIN, body, token, stamp)));
        Assert.Single(copies.Distinct());
        int credit = Client.Codec.DecodeReply(copies[0]).ReadData<BaseResponseInfo>()!.credit;

        // Same signature, different requests: one is paid, the rest are told it was.
        string sign = await Client.ReceiptAsync(token);
        // Here PostAsync makes separate requests, so the stored reply cannot merge them and the
        // receipt alone must hold payment to one.
        ReplyEnvelope[] replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, sign), token)));
        // One reply pays and the other nineteen answer ERROR_INVALID_ID. Any other code, such as
        // one from a storage conflict, fails the test.
        ReplyEnvelope paid = Assert.Single(replies, r => r.code == 200);
        Assert.All(replies.Where(r => r != paid), r => Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, r.code));

        int total = (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!.total;
        // The balance holds one credit from each round of twenty. This catches a payment that was
        // booked although its reply said otherwise.
        Assert.Equal(credit + paid.ReadData<BaseResponseInfo>()!.credit, total);
    }

    [SkippableFact]
    public async Task An_ad_signature_is_paid_once_whoever_presents_it()
    {
        RequireDatabase();
        string a = (await Client.StartAsync()).token!;
        string b = (await Client.StartAsync()).token!;
        string sign = await Client.ReceiptAsync(a);
        Assert.Equal(200, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, sign), a)).code);
        // The receipt is spent whichever source it is presented for: a different source on the
        // same account is refused just as a different account is on the next line.
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.翻倍红包, sign), a)).code);
        Assert.Equal((int)ERROR_CODE.ERROR_INVALID_ID, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包, sign), b)).code);
        // Checks the second account's balance as well as its reply, since a refusal must also
        // leave no coins behind.
        Assert.Equal(0, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), b)).ReadData<ResSyncData>()!.total);
    }

    [SkippableFact]
    public async Task Past_the_daily_cap_a_credit_pays_the_limited_amount_and_an_unknown_source_nothing()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        BaseResponseInfo first = (await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(COIN_FROM.新手红包, token), token)).ReadData<BaseResponseInfo>()!;
        BaseResponseInfo second = (await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(COIN_FROM.新手红包, token), token)).ReadData<BaseResponseInfo>()!;
        Assert.Equal(8000, first.credit);
        // Past its limit the source still answers with a credit, but of 1 coin. For this source
        // the limit lasts: ReplayAndOnceOnlyTests shows it still paying 1 a day later.
        Assert.Equal(1, second.credit);

        PostRewardInfo unknown = RewardClient.Reward(COIN_FROM.过关红包);
        // The helper takes only named sources, so the number is overwritten afterwards with one
        // outside the list. Such a request is refused outright, unlike a source past its limit.
        unknown.from = 12345;
        Assert.Equal((int)ERROR_CODE.ERROR_RED_UNREACH, (await Client.PostAsync(OPERATION.PERFORM_COIN, unknown, token)).code);
    }

    [SkippableFact]
    public async Task The_bank_share_is_collectable_from_the_next_day()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        BaseResponseInfo credit = (await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(COIN_FROM.过关插屏, token), token)).ReadData<BaseResponseInfo>()!;
        // Guards the rest of the test: with a share of zero, the later comparisons would pass
        // without showing anything.
        Assert.True(credit.save > 0);
        BaseResponseInfo sameDay = (await Client.PostAsync(OPERATION.PERFORM_BANK, BasePostInfo.NewInstance(), token)).ReadData<BaseResponseInfo>()!;
        // Collecting too early is not an error; it pays 0 and must leave the share in place for
        // tomorrow.
        Assert.Equal(0, sameDay.credit);

        Fixture.Clock.Advance(TimeSpan.FromDays(1));
        // Starting with the token opens the same account whatever the device, and its bank field
        // shows what can now be collected.
        UserAccountSettings login = (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("any", "US"), token)).ReadData<UserAccountSettings>()!;
        Assert.Equal(credit.save, login.bank);
        BaseResponseInfo collected = (await Client.PostAsync(OPERATION.PERFORM_BANK, BasePostInfo.NewInstance(), token)).ReadData<BaseResponseInfo>()!;
        Assert.Equal(credit.save, collected.credit);
        // The share is added on top of the credit: a credit of 1000 with a save of 200 ends at
        // 1200. The next collect pays 0 because the bank is then empty.
        Assert.Equal(credit.credit + credit.save, collected.total);
        Assert.Equal(0, (await Client.PostAsync(OPERATION.PERFORM_BANK, BasePostInfo.NewInstance(), token)).ReadData<BaseResponseInfo>()!.credit);
    }

    [SkippableFact]
    public async Task A_collect_sent_again_as_it_was_is_answered_from_the_first_reply_and_pays_once()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        BaseResponseInfo credit = (await Client.PostAsync(OPERATION.PERFORM_COIN, await Client.PaidRewardAsync(COIN_FROM.过关插屏, token), token)).ReadData<BaseResponseInfo>()!;
        Fixture.Clock.Advance(TimeSpan.FromDays(1));
        // The reply is not needed; the call repeats the order of the test above, where the account
        // is started on the new day before it collects.
        await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("any", "US"), token);

        // The transport's retries: the same stamp and body, one after the other and two at once.
        string body = Client.Codec.EncodeRequest(BasePostInfo.NewInstance());
        long stamp = Client.NextStamp();
        // The first call is awaited alone, so that the two concurrent copies below meet a finished
        // reply. Its text is what they must match.
        string first = await Client.PostRawAsync(OPERATION.PERFORM_BANK, body, token, stamp);
        string[] again = await Task.WhenAll(Client.PostRawAsync(OPERATION.PERFORM_BANK, body, token, stamp), Client.PostRawAsync(OPERATION.PERFORM_BANK, body, token, stamp));
        Assert.All(again, reply => Assert.Equal(first, reply));
        BaseResponseInfo collected = Client.Codec.DecodeReply(first).ReadData<BaseResponseInfo>()!;
        // A second collect that was really carried out would pay 0, so a repeat must return this
        // reply, with the amount, and not a fresh result.
        Assert.Equal(credit.save, collected.credit);
        ResSyncData sync = (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), token)).ReadData<ResSyncData>()!;
        Assert.Equal(credit.credit + credit.save, sync.total);
        UserAccountSettings login = (await Client.PostAsync(OPERATION.START_USER_ACCOUNT, RewardClient.NewUser("any", "US"), token)).ReadData<UserAccountSettings>()!;
        // The bank is empty after the collect, and the balance above contains the share once, so
        // the coins moved and were not copied.
        Assert.Equal(0, login.bank);
    }

    [SkippableFact]
    public async Task Reset_closes_the_account()
    {
        RequireDatabase();
        UserAccountSettings user = await Client.StartAsync();
        // The same token that was accepted for the reset must find no user immediately afterwards.
        Assert.Equal(200, (await Client.PostAsync(OPERATION.USER_RESET, BasePostInfo.NewInstance(), user.token)).code);
        Assert.Equal((int)ERROR_CODE.ERROR_USER_NOT_FOUND, (await Client.PostAsync(OPERATION.SYNC_DATA, BasePostInfo.NewInstance(), user.token)).code);
    }

    [SkippableFact]
    public async Task Every_operation_answers_an_envelope()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        // Any declared error code passes, as does 200, because the records sent are blank and many
        // operations may rightly refuse them. What fails is a reply that cannot be decoded or a
        // code outside the enum.
        var known = new HashSet<int>(Enum.GetValues<ERROR_CODE>().Select(c => (int)c)) { 200 };
        foreach (OperationInfo op in PelliqDefine.Operations)
        {
            // Activator needs a public parameterless constructor, so a request type without one
            // makes this test throw. Operations with no request type are posted with null.
            object? record = op.RequestType is null ? null : Activator.CreateInstance(op.RequestType);
            ReplyEnvelope reply = await Client.PostAsync(op.Op, record, token);
            Assert.True(known.Contains(reply.code), $"{op.Op} answered {reply.code}");
        }
    }

    /// <summary>
    /// The cases fail at different depths: text that is not base64, an empty body, and well-formed
    /// base64 of 16 bytes that is no enciphered record. The reply is still an envelope the client
    /// can decode.
    /// </summary>
    [SkippableTheory]
    [InlineData("not base64 at all")]
    [InlineData("")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public async Task A_body_that_does_not_decipher_is_refused(string body)
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        string reply = await Client.PostRawAsync(OPERATION.PERFORM_COIN, body, token, Client.NextStamp());
        Assert.Equal((int)ERROR_CODE.ERROR_BODY_INVALID, Client.Codec.DecodeReply(reply).code);
    }

    [SkippableFact]
    public async Task A_body_of_the_wrong_shape_or_a_missing_token_is_refused()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        // Enciphered correctly, so the body opens and fails only when the text is read as the
        // number field. It must give the same code as a body that does not open.
        string wrongShape = Client.Codec.EncipherRequestJson("{\"from\":\"not a number\"}");
        Assert.Equal((int)ERROR_CODE.ERROR_BODY_INVALID,
            Client.Codec.DecodeReply(await Client.PostRawAsync(OPERATION.PERFORM_COIN, wrongShape, token, Client.NextStamp())).code);
        // An empty token and one that was never issued give the same answer, so a caller cannot
        // tell the two apart by the code.
        Assert.Equal((int)ERROR_CODE.ERROR_USER_NOT_FOUND, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包), "")).code);
        Assert.Equal((int)ERROR_CODE.ERROR_USER_NOT_FOUND, (await Client.PostAsync(OPERATION.PERFORM_COIN, RewardClient.Reward(COIN_FROM.过关红包), "no-such-token")).code);
    }

    [SkippableFact]
    public async Task Payment_regions_offer_their_channels_and_slots()
    {
        RequireDatabase();
        string token = (await Client.StartAsync()).token!;
        PaymentInfo[] regions = (await Client.PostAsync(OPERATION.PAYMENT_LIST, BasePostInfo.NewInstance(), token)).ReadData<PaymentInfo[]>()!;
        Assert.True(regions.Length >= 3);
        PaymentInfo id = Assert.Single(regions, r => r.region == "ID");
        Assert.Equal("IDR", id.currency);
        Assert.Contains("DANA", id.payment!);

        ResRedPaymentInfo[] channels = (await Client.PostAsync(OPERATION.REDPAY_CNT, PostRedrawList.NewInstance("", "ID", "IDR"), token)).ReadData<ResRedPaymentInfo[]>()!;
        // Assert.Single also guards against a channel being listed twice for the region.
        ResRedPaymentInfo dana = Assert.Single(channels, c => c.payment == "DANA");
        // An amount of -1 marks the slot where the player chooses the sum, and its limit is the
        // smallest sum allowed, so it must be above zero.
        Assert.Contains(dana.payList!, s => s.amount == -1 && s.limit > 0);
        Assert.All(dana.payList!, s => Assert.Equal("Rp", s.unit));
    }
}

/// <summary>
/// The base class is generic over the fixture, so each storage kind needs its own concrete class
/// for xUnit to find. Tests within a class share one fixture.
/// </summary>
public sealed class SqliteRewardExchangeTests(SqliteServices fixture) : RewardExchangeTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class ShardedSqliteRewardExchangeTests(ShardedSqliteServices fixture) : RewardExchangeTests<ShardedSqliteServices>(fixture), IClassFixture<ShardedSqliteServices>;

public sealed class PostgresRewardExchangeTests(PostgresServices fixture) : RewardExchangeTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
public sealed class ShardedPostgresRewardExchangeTests(ShardedPostgresServices fixture) : RewardExchangeTests<ShardedPostgresServices>(fixture), IClassFixture<ShardedPostgresServices>;
