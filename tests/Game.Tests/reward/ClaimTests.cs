/*
 * Runs red-packet claims from the game's controller through its HTTP client to the real services,
 * while planned faults lose or hold back replies. Start logs in and readies the controller; a test
 * then plans faults, calls Claim and pumps frames until the claim's callback raises _finished. The
 * outcome is judged by that count, by the attempts the handler recorded and by comparing the shown
 * balance with the services' ledger. Faults must be planned after login and before Claim, because
 * each request takes the next one in the queue.
 */
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Config;
using Vexel.Net;
using Vexel.Payment;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>Claims of the red-packet controller against the real services, with faults between client and services.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class ClaimTests(ServicesFixture services) : IClassFixture<ServicesFixture>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test logs in afresh while
    /// the fixture's services are shared.
    /// </summary>
    private readonly ClientKit _kit = Start(services.BaseUrl);
    private int _finished;

    private static ClientKit Start(string url)
    {
        var kit = new ClientKit(url);
        GameData.Init();
        GameData.IsShowCoin = true;
        ProductManager.Config.EnableRed = true;
        PayRegionMgr.Instance.Init();
        kit.Login();
        PayRegionMgr.Instance.OnPaymentList(new[] { RewardKit.Dollars });
        SpriteManager.Instance!.Initialize();
        FlyListener.Instance!.Initialize();
        return kit;
    }

    public void Dispose() => _kit.Dispose();

    private SpriteManager Controller => SpriteManager.Instance!;

    /// <summary>
    /// The fresh GUID gives each claim an ad id of its own, so the services cannot take it for an
    /// earlier one. The last assertion holds only while the reply is outstanding, so nothing may be
    /// pumped before it.
    /// </summary>
    private void Claim()
    {
        Assert.True(SpriteManager.IsRedPacketWorking());
        Controller.showRewardUI = false;
        Controller.ClaimReward(1, "ad-" + Guid.NewGuid(), AdReceiptSource.For(_kit.RootUrl), 0.003, 0, 0, COIN_FROM.过关红包, () => _finished++);
        Assert.True(Controller.IsWaitCoinMsg);
    }

    /// <summary>
    /// This request passes through the same faulty handler, so the planned faults must be used up
    /// before it is called; a leftover Hang would strike the sync instead of the claim.
    /// </summary>
    private int LedgerBalance()
    {
        ResSyncData? sync = null;
        _kit.Client.SyncData(s => sync = s);
        _kit.Main.PumpUntil(() => sync is not null);
        return sync!.total;
    }

    /// <summary>
    /// DropReply lets the services book the credit before the connection fails. The transport's
    /// second attempt must therefore repeat URL and body exactly, or the ledger could book twice.
    /// </summary>
    [Fact]
    public void ALostReplyIsAnsweredOnceAndTheBalanceIsTheLedgers()
    {
        _kit.Handler.Plan(Fault.DropReply);
        Claim();
        _kit.Main.PumpUntil(() => _finished > 0);
        // Two more seconds give a second callback the chance to show up before the count is
        // checked.
        _kit.Dialogs.Host.Advance(2f);
        Assert.Equal(1, _finished);
        Assert.False(Controller.IsWaitCoinMsg);
        var attempts = _kit.Handler.AttemptsAt("/coin").ToList();
        Assert.Equal(2, attempts.Count);
        Assert.Equal(attempts[0].Url, attempts[1].Url);
        Assert.Equal(attempts[0].Body, attempts[1].Body);
        int balance = SpriteManager.Balance;
        Assert.True(balance > 0);
        Assert.Equal(LedgerBalance(), balance);
    }

    /// <summary>
    /// A hung attempt waits inside the handler and is not passed on to the services, which is why
    /// the ledger stays at 0 as well. Three hangs use up the transport's attempts.
    /// </summary>
    [Fact]
    public void ServicesThatNeverAnswerEndTheClaimWithoutCreditAndTheCallerGoesOn()
    {
        _kit.Handler.Plan(Fault.Hang, Fault.Hang, Fault.Hang);
        Claim();
        // Each hung attempt is cancelled on the stepped clock; the cancellation comes back through the main-thread queue.
        float stepped = 0f;
        _kit.Main.PumpUntil(() =>
        {
            _kit.Dialogs.Host.Step(0.25f);
            stepped += 0.25f;
            // The second condition bounds the loop: if the claim never ended, pumping would stop 5
            // seconds past the reply wait and the assertions would report it.
            return _finished > 0 || stepped > SpriteManager.ReplyTimeoutSeconds + 5f;
        });
        Assert.True(stepped < SpriteManager.ReplyTimeoutSeconds, "the transport's failure ends the claim before the reply wait does");
        Assert.Equal(1, _finished);
        Assert.False(Controller.IsWaitCoinMsg);
        Assert.False(Controller.isShowingReward);
        Assert.False(NativeDialogContext.isOpenNetError);
        Assert.Equal(0, SpriteManager.Balance);
        Assert.Equal(0, LedgerBalance());
    }

    /// <summary>Game time runs four times faster than the transport's clock, so the reply wait ends while the transport still tries.</summary>
    private void TimeOutWhileTheTransportTries()
    {
        // With a scale of 4, a step of 0.1 s moves game time by 0.4 s.
        _kit.Dialogs.Host.World.Time.timeScale = 4f;
        float stepped = 0f;
        _kit.Main.PumpUntil(() =>
        {
            _kit.Dialogs.Host.Step(0.1f);
            stepped += 0.1f;
            return NativeDialogContext.isOpenNetError || stepped > 60f;
        });
        Assert.True(NativeDialogContext.isOpenNetError, "the retry dialog opens at the time-out");
        Assert.False(Controller.IsWaitCoinMsg);
        Assert.Equal(0, _finished);
    }

    private void PumpUntil(Func<bool> done) => _kit.Main.PumpUntil(() =>
    {
        _kit.Dialogs.Host.Step(0.1f);
        return done();
    });

    /// <summary>
    /// The single Hang strikes the first attempt, so the transport's next one gets through. Its
    /// late reply finishes the claim and closes the retry dialog without a tap.
    /// </summary>
    [Fact]
    public void AReplyAfterTheTimeOutIsTheAnswerShownOnce()
    {
        _kit.Handler.Plan(Fault.Hang);
        Claim();
        TimeOutWhileTheTransportTries();
        PumpUntil(() => _finished > 0);
        _kit.Dialogs.Host.Advance(3f);
        Assert.Equal(1, _finished);
        Assert.False(NativeDialogContext.isOpenNetError);
        Assert.Equal(LedgerBalance(), SpriteManager.Balance);
        Assert.True(SpriteManager.Balance > 0);
    }

    /// <summary>
    /// The plan covers three attempts: the first is booked but its reply is lost, the next two
    /// hang. The tapped retry finds the plan empty and becomes the fourth attempt.
    /// </summary>
    [Fact]
    public void RetryingAfterTheTimeOutSendsTheSameRequestAndCreditsOnce()
    {
        _kit.Handler.Plan(Fault.DropReply, Fault.Hang, Fault.Hang);
        Claim();
        TimeOutWhileTheTransportTries();
        // The first run of the request fails for good meanwhile; that failure does not end the offered retry.
        PumpUntil(() => _kit.Handler.AttemptsAt("/coin").Count() >= 3 && _kit.Messages(nameof(OPERATION.PERFORM_COIN)).Count > 0);
        Assert.True(NativeDialogContext.isOpenNetError);
        var dialog = _kit.Dialogs.View<CommonDialogView>(UITypeDefine.NativeDialogView);
        _kit.Dialogs.Host.Tap(dialog.btnLeft!.transform);
        PumpUntil(() => _finished > 0);
        _kit.Dialogs.Host.Advance(3f);
        Assert.Equal(1, _finished);
        var attempts = _kit.Handler.AttemptsAt("/coin").ToList();
        Assert.Equal(4, attempts.Count);
        Assert.All(attempts, a => Assert.Equal((attempts[0].Url, attempts[0].Body), (a.Url, a.Body)));
        // The services credited the first attempt and answered the retry from that first reply.
        int balance = SpriteManager.Balance;
        Assert.True(balance > 0);
        Assert.Equal(LedgerBalance(), balance);
        var history = new List<CoinHistoryInfo>();
        _kit.Client.QueryCoinHistory(h => history.AddRange(h ?? []));
        _kit.Main.PumpUntil(() => history.Count > 0);
        // A single history row proves one booking, which equal balances alone would not: two
        // credits would also match the ledger.
        Assert.Single(history);
    }

    /// <summary>
    /// If the reply wait were the shorter one, the retry dialog would open at normal speed while
    /// the transport was still trying.
    /// </summary>
    [Fact]
    public void TheReplyWaitOutlastsTheTransportsRetries()
        => Assert.True(SpriteManager.ReplyTimeoutSeconds > PelliqHttp.RetrySpanSeconds);
}
