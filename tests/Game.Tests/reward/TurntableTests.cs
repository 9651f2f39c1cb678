/*
 * Start builds an EconomyKit on the shared services and opens the wheel; every later wait advances
 * the ad world's stepped clock, so the timing does not depend on the machine. A spin goes from the
 * tap and the watched video to the /coin request, and only a successful credit starts the arrow.
 * The tests compare three records of the same event: the attempts seen by the HTTP handler, the
 * client's balance and the services' ledger. The failure tests plan faults in the handler before
 * tapping, since the plan must be in place when the request leaves.
 */
using Blokari.Game.Tests.ads;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Config;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>
/// The lucky wheel against the real services and the simulated ad network, on the stepped clock: each spin is a
/// watched video, a credit the services pay for with its receipt, and the arrow's turn.
/// </summary>
[Collection(MainThreadCollection.Name)]
public sealed class TurntableTests(ServicesFixture services) : IClassFixture<ServicesFixture>, IDisposable
{
    private EconomyKit? _economy;

    public void Dispose() => _economy?.Dispose();

    private ClientKit Kit => _economy!.Client;
    private AdWorld Ads => _economy!.Ads;

    private TurntableView Start()
    {
        _economy = new EconomyKit(services.BaseUrl);
        ContextManager.PushContext(new TurnTableContext());
        Ads.Advance(0.5f);
        return Kit.Dialogs.View<TurntableView>(TurnTableContext.TurntableView);
    }

    private void TapAndWatch(TurntableView view) => _economy!.TapAndWatch(view.runBtn!);

    /// <summary>
    /// The limit bounds the wait, so a condition that is never met cannot keep the test stepping
    /// forever.
    /// </summary>
    private void StepUntil(Func<bool> done, float limit = 30f) => _economy!.StepUntil(done, limit);

    private int Ledger() => _economy!.Ledger();

    [Fact]
    public void Twenty_spins_land_on_small_red_packets_and_the_twenty_first_is_refused_without_a_video()
    {
        var view = Start();
        int max = ProductManager.Config.maxTurntableCount;
        Assert.Equal(20, max);
        Assert.Equal("<size=52>20/20</size>", view.btnCountTxt!.text);
        var layouts = new HashSet<string>();
        for (int spin = 1; spin <= max; spin++)
        {
            // Taken before the tap, because the credit arrives before the arrow has stopped.
            int before = SpriteManager.Balance;
            TapAndWatch(view);
            StepUntil(() => view.isRun);
            // The slot it stops on is the first small red packet of the table it spun on.
            int[] landed = [view.WinningSlot()];
            Assert.Equal((int)TurntableType.少量红包, view.viewData[landed[0]].type);
            // Mid-spin: the buttons are locked, a second tap does nothing and the lamps alternate.
            Assert.False(view.runBtn!.interactable);
            Assert.False(view.mCloseBtn!.interactable);
            // Counted after this spin's own request, so any increase by the end of the spin could
            // only come from the second tap.
            int attempts = Kit.Handler.AttemptsAt("/coin").Count();
            int flips = 0;
            bool phase = view.isLamp;
            // Thirty frames of 1/30 s make one second. At one change every 0.2 s that is about 5
            // flips, and the range allows one either way for where the window starts.
            for (int frame = 0; frame < 30; frame++)
            {
                Ads.Advance(1f / 30f);
                if (view.isLamp != phase) flips++;
                phase = view.isLamp;
            }
            Assert.InRange(flips, 4, 6); // every 0.2 s
            Assert.True(view.isRun, "a spin lasts as long as its sound");
            // Calls the handler directly, going past the locked button, to show that the view
            // itself ignores a click during a spin.
            view.OnRunClick();
            // The arrow and the coin claim finish separately; both must be over before the counts
            // and the balance are final.
            StepUntil(() => !view.isRun && !SpriteManager.Instance!.IsWaitCoinMsg);
            Assert.Equal(attempts, Kit.Handler.AttemptsAt("/coin").Count());

            int winner = landed[0];
            Assert.Equal(max - spin, GameData.TodayLuckyCount);
            Assert.Equal($"<size=52>{max - spin}/{max}</size>", view.btnCountTxt.text);
            Assert.True(SpriteManager.Balance > before, $"spin {spin} credited nothing");
            Assert.True(view.runBtn.interactable);
            // The table's slot types in order serve as a key; a repeated layout adds nothing to
            // the set, so more than one entry means that the order has changed.
            layouts.Add(string.Join(",", view.viewData.Select(s => s.type)));
            Ads.Advance(1f);
            // Each slot spans 45 degrees, so winner 3 must leave the arrow at 135 degrees. Full
            // turns are removed before comparing.
            Assert.Equal(0f, Normalised(view.arrowTf!.localRotationZ - 45f * winner), 3);
        }
        Assert.True(layouts.Count > 1, "the slots are reshuffled after spins");
        Assert.Equal(Ledger(), SpriteManager.Balance);
        // One request per spin: no ignored tap and no hidden retry added another.
        Assert.Equal(max, Kit.Handler.AttemptsAt("/coin").Count());

        // The twenty-first: a tip, no video, no request.
        Kit.Dialogs.Tap(view.runBtn!);
        Ads.Advance(0.3f);
        Assert.False(Ads.CardShowing);
        Assert.True(Kit.Dialogs.Stack.IsContentUI<TipContext>());
        Assert.Equal(max, Kit.Handler.AttemptsAt("/coin").Count());
    }

    /// <summary>
    /// Maps any angle into 0 up to 360: -90 becomes 270 and 725 becomes 5. The second remainder is
    /// needed because C# keeps the sign of a negative operand.
    /// </summary>
    private static float Normalised(float degrees) => ((degrees % 360f) + 360f) % 360f;

    [Fact]
    public void A_spin_whose_credit_fails_consumes_nothing_and_the_next_spin_pays()
    {
        var view = Start();
        int max = ProductManager.Config.maxTurntableCount;
        Kit.Handler.Plan(Fault.Status404);
        TapAndWatch(view);
        // Waiting for the attempt first matters: before the request has left, a view that is not
        // waiting would end the wait too early.
        StepUntil(() => Kit.Handler.AttemptsAt("/coin").Any() && !view.IsWaitingCredit);
        Ads.Advance(0.5f);
        Assert.False(view.isRun);
        Assert.False(LoadingTipContext.isOpen);
        // The day's count drops only for a spin that was credited, so the player loses no turn.
        Assert.Equal(max, GameData.TodayLuckyCount);
        Assert.Equal(0, SpriteManager.Balance);

        Ads.Advance(1f);
        TapAndWatch(view);
        StepUntil(() => view.isRun);
        StepUntil(() => !view.isRun && !SpriteManager.Instance!.IsWaitCoinMsg);
        Assert.Equal(max - 1, GameData.TodayLuckyCount);
        Assert.True(SpriteManager.Balance > 0);
        Assert.Equal(Ledger(), SpriteManager.Balance);
    }

    [Fact]
    public void A_spin_whose_credit_fails_after_the_tip_keeps_the_retry_offered_and_the_retry_pays_once()
    {
        var view = Start();
        // Three hanging replies use up the transport's own attempts, so the fourth request, made
        // by the player's retry, is the first to be answered.
        Kit.Handler.Plan(Fault.Hang, Fault.Hang, Fault.Hang);
        TapAndWatch(view);
        StepUntil(() => NativeDialogContext.isOpenNetError, 15f);
        Assert.False(LoadingTipContext.isOpen);
        // The transport gives up meanwhile: its failure leaves the retry offered.
        StepUntil(() => Kit.Messages(nameof(OPERATION.PERFORM_COIN)).Count > 0, 40f);
        Ads.Advance(1f);
        Assert.True(NativeDialogContext.isOpenNetError);
        var dialog = Kit.Dialogs.View<CommonDialogView>(UITypeDefine.NativeDialogView);
        Kit.Dialogs.Tap(dialog.btnLeft!);
        StepUntil(() => view.isRun);
        StepUntil(() => !view.isRun && !SpriteManager.Instance!.IsWaitCoinMsg);
        var attempts = Kit.Handler.AttemptsAt("/coin").ToList();
        // Three hung attempts plus the player's retry.
        Assert.Equal(4, attempts.Count);
        // The same address and body each time: the retry repeats the original request instead of
        // making a new claim, and the ledger check below shows what was actually paid.
        Assert.All(attempts, a => Assert.Equal((attempts[0].Url, attempts[0].Body), (a.Url, a.Body)));
        Assert.True(SpriteManager.Balance > 0);
        Assert.Equal(Ledger(), SpriteManager.Balance);
    }
}
