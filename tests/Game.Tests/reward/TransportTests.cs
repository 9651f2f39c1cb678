/*
 * Tests how the client's HTTP transport retries, times out and reports failure, against services
 * shared by the class. Each test creates one ClientKit through Kit, plans faults in its handler
 * and then pumps the main thread until the reply message appears on the bus. Planned faults are
 * used up in order by the requests that follow, so tests that log in do so before planning. A
 * request that finally fails shows up twice: as a null payload on its own operation and as
 * RetryData under TRANSPORT_HTTP_ERROR.
 */
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Net;

namespace Blokari.Game.Tests.reward;

[Collection(MainThreadCollection.Name)]
public sealed class TransportTests(ServicesFixture services) : IClassFixture<ServicesFixture>, IDisposable
{
    private ClientKit? _kit;

    /// <summary>
    /// The first call fixes the address; later calls return the same kit and ignore rootUrl.
    /// </summary>
    private ClientKit Kit(string? rootUrl = null) => _kit ??= new ClientKit(rootUrl ?? services.BaseUrl);

    public void Dispose() => _kit?.Dispose();

    private static PostRewardInfo LevelPacket(string sign) =>
        PostRewardInfo.NewInstance(1, "test-ad", sign, 0, (int)COIN_FROM.过关红包, 0.002, 0, null, 0);

    [Fact]
    public void A_reply_lost_after_the_server_answered_is_retried_with_the_same_url_and_body_and_credits_once()
    {
        var kit = Kit();
        kit.Login();
        int before = kit.Client.UserData.totalCoin;
        // One fault for one attempt: the server handles the request but its answer is lost, and
        // the retry goes through normally.
        kit.Handler.Plan(Fault.DropReply);
        kit.Client.QueryCoin((int)COIN_FROM.过关红包, 1, "test-ad", AdReceiptSource.For(services.BaseUrl), 0.002, 0, 0);
        var reply = Assert.IsType<BaseResponseInfo>(kit.Await(OPERATION.PERFORM_COIN));

        var attempts = kit.Handler.AttemptsAt("credit/coin").ToList();
        Assert.Equal(2, attempts.Count);
        // The repeat must be identical in url and body, so that the server can recognise it and
        // not credit a second time.
        Assert.Equal(attempts[0], attempts[1]);
        Assert.Equal(2, kit.Handler.ServerAnswers - 1); // login, then both attempts reached the server
        // Both attempts were answered by the server, yet the total has grown by one credit.
        Assert.Equal(before + reply.credit, reply.total);
        Assert.Equal(reply.total, kit.Client.UserData.totalCoin);

        // The ledger agrees: the balance is the one credit, not two.
        kit.Client.SyncData(null);
        var sync = Assert.IsType<ResSyncData>(kit.Await(OPERATION.SYNC_DATA));
        Assert.Equal(before + reply.credit, sync.total);
        Assert.Empty(kit.Messages("TRANSPORT_HTTP_ERROR"));
    }

    [Fact]
    public void An_unreachable_server_gets_exactly_three_identical_attempts_then_one_failure_of_each_kind()
    {
        var kit = Kit(LocalHttpServer.UnreachableUrl());
        kit.Client.SendHttpPost(OPERATION.SYNC_DATA, BasePostInfo.NewInstance());
        kit.Main.PumpUntil(() => kit.Messages("SYNC_DATA").Count > 0);
        // Extra frames give a fourth attempt or a second failure message the chance to show up
        // before they are counted.
        kit.Main.Host.StepFrames(5);

        var attempts = kit.Handler.Attempts.ToList();
        Assert.Equal(3, attempts.Count);
        Assert.All(attempts, a => Assert.Equal(attempts[0], a));
        Assert.Contains("api/app/fc//user/data?", attempts[0].Url);
        var retry = Assert.IsType<RetryData>(Assert.Single(kit.Messages("TRANSPORT_HTTP_ERROR")));
        Assert.Equal(OPERATION.SYNC_DATA, retry.op);
        Assert.False(string.IsNullOrEmpty(retry.errMsg));
        Assert.Null(Assert.Single(kit.Messages("SYNC_DATA")));
    }

    [Fact]
    public void An_attempt_without_an_answer_times_out_after_ten_seconds_of_the_engine_clock()
    {
        var kit = Kit();
        // One hang for each of the three attempts, so none of them is ever answered.
        kit.Handler.Plan(Fault.Hang, Fault.Hang, Fault.Hang);
        kit.Client.SendHttpPost(OPERATION.PAYMENT_LIST, BasePostInfo.NewInstance());
        for (int attempt = 1; attempt <= 3; attempt++)
        {
            kit.PumpUntilAttempts(attempt);
            // At 9.5 s the attempt must still be pending; the further 0.6 s makes 10.1 s, past the
            // limit, and the next round waits for the following attempt. The engine clock is
            // advanced by hand, so no real time of that length passes.
            kit.Main.Host.Advance(9.5f);
            Assert.Equal(attempt, kit.Handler.Attempts.Count); // still waiting within the ten seconds
            Assert.Empty(kit.Messages("PAYMENT_LIST"));
            kit.Main.Host.Advance(0.6f);
        }
        kit.Main.PumpUntil(() => kit.Messages("PAYMENT_LIST").Count > 0);
        Assert.Null(Assert.Single(kit.Messages("PAYMENT_LIST")));
        Assert.Equal("Request timeout", Assert.IsType<RetryData>(Assert.Single(kit.Messages("TRANSPORT_HTTP_ERROR"))).errMsg);
    }

    [Theory]
    [InlineData(Fault.Status404, 1)]
    [InlineData(Fault.Status503, 3)]
    public void A_4xx_is_not_retried_but_a_5xx_is(Fault fault, int attempts)
    {
        var kit = Kit();
        // Three faults are planned for both cases; a 404 ends the request after the first, while a
        // 503 uses up all three.
        kit.Handler.Plan(fault, fault, fault);
        kit.Client.SendHttpPost(OPERATION.PAYMENT_LIST, BasePostInfo.NewInstance());
        kit.Main.PumpUntil(() => kit.Messages("PAYMENT_LIST").Count > 0);
        kit.Main.Host.StepFrames(5);
        Assert.Equal(attempts, kit.Handler.Attempts.Count);
        Assert.Null(Assert.Single(kit.Messages("PAYMENT_LIST")));
        Assert.Single(kit.Messages("TRANSPORT_HTTP_ERROR"));
    }

    [Fact]
    public void A_garbage_body_ends_the_request_as_a_failure_and_the_next_request_works()
    {
        var kit = Kit();
        kit.Login();
        kit.Handler.Plan(Fault.Garbage);
        kit.Client.SendHttpPost(OPERATION.PAYMENT_LIST, BasePostInfo.NewInstance());
        // An unreadable body is reported like a failed request: null for the operation and one
        // transport error.
        Assert.Null(kit.Await(OPERATION.PAYMENT_LIST));
        Assert.Single(kit.Messages("TRANSPORT_HTTP_ERROR"));

        kit.Client.QueryPaymentList();
        // The null of the failed request is already recorded, so seen: 1 makes Await wait for the
        // message after it.
        var regions = Assert.IsType<PaymentInfo[]>(kit.Await(OPERATION.PAYMENT_LIST, seen: 1));
        Assert.Contains(regions, r => r.region == "US");
    }

    [Fact]
    public void The_login_stores_the_record_and_a_second_login_in_flight_sends_nothing()
    {
        var kit = Kit();
        kit.Client.Login();
        // Sent before the first login is answered, so it must be swallowed; the count of attempts
        // below proves it.
        kit.Client.Login();
        var account = Assert.IsType<UserAccountSettings>(kit.Await(OPERATION.START_USER_ACCOUNT));
        kit.Main.Host.StepFrames(5);
        Assert.Single(kit.Handler.AttemptsAt("user/start"));
        Assert.True(kit.Client.isLogin);
        Assert.Equal(account.token, kit.Client.UserData.token);
        Assert.True(kit.Client.UserData.isNew && kit.Client.UserData.HasFirstCoinGift);
        Assert.Equal(account.time, kit.Client.UserData.registTime);

        string stored = Vexel.Prefs.PrefsManager.inst.GetString(PrefsKeys.KEY_PELLIQUSERINFO, "")!;
        Assert.Equal(account.token, ProtocolJson.Deserialize<PelliqUserData>(stored)!.token);
        // The user request is kept in the engine's settings, apart from the account record, which
        // is in the prefs.
        var postUser = ProtocolJson.Deserialize<PostUserInfo>(kit.Main.Host.World.Services.Settings.GetString(SettingsKeys.KEY_POSTUSERINFO))!;
        Assert.Equal("CN", postUser.location);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", postUser.uuid);

        // A later login of the same installation finds the same account again and keeps the first registration time.
        kit.Client.isLogin = false;
        kit.Client.Login();
        var again = Assert.IsType<UserAccountSettings>(kit.Await(OPERATION.START_USER_ACCOUNT, seen: 1));
        Assert.False(again.newUser);
        Assert.Equal(account.id, again.id);
        Assert.Equal(account.time, kit.Client.UserData.registTime);
        // The server time follows the latest login, while the registration time stays that of the
        // first.
        Assert.Equal(again.time, kit.Client.UserData.serverTime);
        // Skipping the first login must leave exactly one request. Its body is encrypted, so it is
        // decrypted before its uuid is compared with the stored one.
        Assert.Equal(postUser.uuid, Assert.Single(kit.Handler.AttemptsAt("user/start").Skip(1)) is { } a
            ? ProtocolJson.Deserialize<PostUserInfo>(UtilTool.Runtime.AesUtil.decryptWithAES(a.Body))!.uuid : null);
    }
}
