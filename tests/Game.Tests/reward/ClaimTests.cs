/*
 * Runs reward claims through the red-packet controller against real services while a handler
 * between them drops or hangs chosen requests. Each test plans its faults, starts a claim and
 * pumps frames until the claim finishes or the retry dialog opens. Two clocks matter: the
 * controller's wait for a reply and the transport's own attempts, which may go on after that wait
 * has ended. The end state is judged by the number of finish callbacks, the requests sent and the
 * balance in the services' ledger.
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
    /// xUnit creates a new instance of the class for each test, so the kit and the finish counter
    /// are fresh, while the services are shared through the fixture.
    /// </summary>
    private readonly ClientKit _kit = Start(services.BaseUrl);
    private int _finished;

    /// <summary>
    /// Switches on what a claim depends on, then logs in and supplies a payment region before
    /// initialising the controller and the flight listener. Claim asserts that rewards are working,
    /// so a missing step shows up there.
    /// </summary>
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
    /// Starts one claim with its own ad id and a newly issued receipt. The callback counts instead
    /// of setting a flag, so a claim that finishes twice is noticed.
    /// </summary>
    private void Claim()
    {
        Assert.True(SpriteManager.IsRedPacketWorking());
        Controller.showRewardUI = false;
        Controller.ClaimReward(1, "ad-" + Guid.NewGuid(), AdReceiptSource.For(_kit.RootUrl), 0.003, 0, 0, COIN_FROM.过关红包, () => _finished++);
        Assert.True(Controller.IsWaitCoinMsg);
    }

    /// <summary>
    /// Asks the services for the total, which makes it an independent check on the balance the
    /// client shows.
    /// </summary>
    private int LedgerBalance()
    {
        ResSyncData? sync = null;
        _kit.Client.SyncData(s => sync = s);
        _kit.Main.PumpUntil(() => sync is not null);
        return sync!.total;
    }

    [Fact]
    public void ALostReplyIsAnsweredOnceAndTheBalanceIsTheLedgers()
    {
        // The services handle the first attempt but its reply is lost, so the transport sends the
        // request again by itself.
        _kit.Handler.Plan(Fault.DropReply);
        Claim();
        _kit.Main.PumpUntil(() => _finished > 0);
        // Two more seconds give a second, unwanted finish the chance to happen before the count is
        // checked.
        _kit.Dialogs.Host.Advance(2f);
        Assert.Equal(1, _finished);
        Assert.False(Controller.IsWaitCoinMsg);
        var attempts = _kit.Handler.AttemptsAt("/coin").ToList();
        Assert.Equal(2, attempts.Count);
        // The same address and body let the services recognise the repeat and not credit it twice.
        Assert.Equal(attempts[0].Url, attempts[1].Url);
        Assert.Equal(attempts[0].Body, attempts[1].Body);
        int balance = SpriteManager.Balance;
        Assert.True(balance > 0);
        Assert.Equal(LedgerBalance(), balance);
    }

    [Fact]
    public void ServicesThatNeverAnswerOfferTheRetryAfterTheTipAndGivingUpEndsTheClaimWithoutCredit()
    {
        // Three hangs use up the attempts the transport makes on its own, so this claim never gets
        // an answer.
        _kit.Handler.Plan(Fault.Hang, Fault.Hang, Fault.Hang);
        Claim();
        // The tip shows until the reply wait ends, well before the transport gives up.
        float stepped = 0f;
        _kit.Main.PumpUntil(() =>
        {
            _kit.Dialogs.Host.Step(0.25f);
            stepped += 0.25f;
            // The 60 second bound ends the loop if no dialog opens, and the assertion below then
            // reports the time.
            return NativeDialogContext.isOpenNetError || stepped > 60f;
        });
        // The allowance of 0.5 seconds is two of the 0.25 second steps.
        Assert.True(stepped <= SpriteManager.MaxTipSeconds + 0.5f, $"the loading tip showed {stepped} s");
        Assert.False(LoadingTipContext.isOpen);
        // Each hung attempt is cancelled on the stepped clock; the transport's failure leaves the retry offered.
        _kit.Main.PumpUntil(() =>
        {
            _kit.Dialogs.Host.Step(0.25f);
            // The transport's final failure also arrives as a PERFORM_COIN message, so its
            // presence marks the moment the transport has given up.
            return _kit.Messages(nameof(OPERATION.PERFORM_COIN)).Count > 0;
        });
        _kit.Dialogs.Host.Advance(1f);
        Assert.True(NativeDialogContext.isOpenNetError);
        Assert.Equal(0, _finished);
        var dialog = _kit.Dialogs.View<CommonDialogView>(UITypeDefine.NativeDialogView);
        // The close button is tapped only after its delay has passed.
        _kit.Dialogs.Host.Advance(DialogBase.CloseButtonDelay);
        _kit.Dialogs.Host.Tap(dialog.mCloseBtn!.transform);
        _kit.Dialogs.Host.Advance(1f);
        // Giving up still calls the finish callback once, so the caller can go on, but neither the
        // client nor the ledger gains anything.
        Assert.Equal(1, _finished);
        Assert.False(Controller.IsWaitCoinMsg);
        Assert.False(Controller.isShowingReward);
        Assert.False(NativeDialogContext.isOpenNetError);
        Assert.Equal(0, SpriteManager.Balance);
        Assert.Equal(0, LedgerBalance());
    }

    [Fact]
    public void ARetryWhileTheFirstRequestIsOnItsWaySendsNothingMoreAndItsAnswerIsShownOnce()
    {
        // The first attempt hangs past the reply wait; the transport's second attempt is answered.
        _kit.Handler.Plan(Fault.Hang);
        Claim();
        PumpUntil(() => NativeDialogContext.isOpenNetError);
        _kit.Dialogs.Host.Advance(0.2f);
        // Only the hanging attempt has gone out so far, so the second one counted below is the
        // transport's own and not caused by the tap.
        Assert.Single(_kit.Handler.AttemptsAt("/coin"));
        var dialog = _kit.Dialogs.View<CommonDialogView>(UITypeDefine.NativeDialogView);
        _kit.Dialogs.Host.Tap(dialog.btnLeft!.transform);
        PumpUntil(() => _finished > 0);
        _kit.Dialogs.Host.Advance(3f);
        Assert.Equal(1, _finished);
        var attempts = _kit.Handler.AttemptsAt("/coin").ToList();
        Assert.Equal(2, attempts.Count);
        Assert.Equal((attempts[0].Url, attempts[0].Body), (attempts[1].Url, attempts[1].Body));
        // One message for two attempts: the tap joined the running request and did not start
        // another.
        Assert.Single(_kit.Messages(nameof(OPERATION.PERFORM_COIN)));
        Assert.Equal(LedgerBalance(), SpriteManager.Balance);
        Assert.True(SpriteManager.Balance > 0);
    }

    /// <summary>Game time runs four times faster than the transport's clock, so the reply wait ends while the transport still tries.</summary>
    private void TimeOutWhileTheTransportTries()
    {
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

    /// <summary>
    /// Steps the dialog world by 0.1 seconds on each poll, so timers and animations advance while
    /// the test waits for the network.
    /// </summary>
    private void PumpUntil(Func<bool> done) => _kit.Main.PumpUntil(() =>
    {
        _kit.Dialogs.Host.Step(0.1f);
        return done();
    });

    [Fact]
    public void AReplyAfterTheTimeOutIsTheAnswerShownOnce()
    {
        _kit.Handler.Plan(Fault.Hang);
        Claim();
        TimeOutWhileTheTransportTries();
        // Nothing is tapped here: the late reply alone finishes the claim and closes the retry
        // dialog.
        PumpUntil(() => _finished > 0);
        _kit.Dialogs.Host.Advance(3f);
        Assert.Equal(1, _finished);
        Assert.False(NativeDialogContext.isOpenNetError);
        Assert.Equal(LedgerBalance(), SpriteManager.Balance);
        Assert.True(SpriteManager.Balance > 0);
    }

    [Fact]
    public void RetryingAfterTheTimeOutSendsTheSameRequestAndCreditsOnce()
    {
        // The first attempt is credited with its reply lost and the next two hang. No fault is
        // left for the fourth, which the tap sends.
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
        // One history entry for four attempts shows that the services credited the claim once.
        Assert.Single(history);
    }

    /// <summary>
    /// 9 is used as it is, 30 is cut to the maximum, and 0 is raised to one second.
    /// </summary>
    [Theory]
    [InlineData(9, 9f)]
    [InlineData(30, SpriteManager.MaxTipSeconds)]
    [InlineData(0, 1f)]
    public void TheReplyWaitIsTheConfiguredTimeOutAtMostAboutTenSeconds(int configured, float expected)
    {
        ProductManager.Config.QueryCoinTimeout = configured;
        Assert.Equal(expected, SpriteManager.ReplyTimeoutSeconds);
    }
}
