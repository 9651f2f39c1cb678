/*
 * Drives the reward flow by hand: Waiting puts the controller into the state of a pending claim,
 * and Reply or a null message on the bus plays the services' answer. The controller then shows the
 * reward dialog or lets the coins fly at once, and finally runs the caller's completion. The later
 * tests cover the big cash dialog, the economy switch, the screen button and the red dot on the
 * same kit. No HTTP is involved, so whatever state a reply implies must be set before it is sent.
 */
using Blokari.Engine.Platform;
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Config;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

[Collection(MainThreadCollection.Name)]
public sealed class RewardDialogTests : IDisposable
{
    private readonly RewardKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private GetRewardView RewardView => _kit.Dialogs.View<GetRewardView>(UITypeDefine.GetRewardDialog);

    /// <summary>A claim of the controller waiting for its reply; the completion counts its calls.</summary>
    private int[] Waiting(COIN_FROM from)
    {
        // A one-element array, so that the completion's lambda and the test share the same
        // counter.
        var finished = new int[1];
        _kit.Controller.IsWaitCoinMsg = true;
        _kit.Controller.coinFrom = from;
        _kit.Controller.showRewardUI = true;
        _kit.Controller.onRewardFinish = () => finished[0]++;
        return finished;
    }

    private static void Reply(int credit, int total, COIN_FROM from, int save = 0)
    {
        // The balance is stored before the message goes out, so that handlers reading it during
        // the dispatch already see the new total.
        Vexel.Net.BlockManager.inst.UserData.totalCoin = total;
        Message.Send(OPERATION.PERFORM_COIN, new BaseResponseInfo { credit = credit, save = save, total = total, from = (int)from });
    }

    [Fact]
    public void AReplyIsShownThenClaimedThenFlownToTheBalance()
    {
        RewardKit.LoggedIn(0);
        var finished = Waiting(COIN_FROM.过关红包);
        Reply(1200, 1500, COIN_FROM.过关红包, save: 300);
        _kit.Step(2);
        var view = RewardView;
        Assert.True(view.gameObject.activeSelf);
        Assert.True(_kit.Controller.isShowingReward);
        // The dialog adds the saved coins to the credit: 1200 + 300 = 1500, which at 10000 coins
        // per dollar is $ 0.15.
        Assert.Equal("+1500", view.txtCoin!.text);
        Assert.Equal("=$ 0.15", view.txtCash!.text);

        // The claim button appears after 2 s; the close button claims too.
        Assert.False(view.objClaim!.activeSelf);
        _kit.Wait(2.1f);
        Assert.True(view.objClaim.activeSelf);
        _kit.Wait(1f);
        _kit.Dialogs.Tap(view.mCloseBtn!);
        _kit.Step(2);
        Assert.False(_kit.Controller.isShowingReward);
        Assert.True(_kit.Controller.IsWaitCoinMsg, "waiting until the coins have flown");
        _kit.Wait(2f);
        Assert.Equal(1, finished[0]);
        Assert.False(_kit.Controller.IsWaitCoinMsg);
        // Floated holds the payload of each OnBlockRemove message, so a single entry of 1500 means
        // one flight with the full amount.
        Assert.Equal([1500], _kit.Floated);
        Assert.Equal(1, GameData.TodayOpenRedCnt);
        Assert.Equal(1500, SpriteManager.Balance);
    }

    [Fact]
    public void WithoutTheDialogTheRewardFliesAtOnce()
    {
        var finished = Waiting(COIN_FROM.过关插屏);
        // Must follow Waiting, which turns the dialog on.
        _kit.Controller.showRewardUI = false;
        Reply(0, 0, COIN_FROM.过关插屏);
        // No frame has been stepped since the reply: without the dialog, the completion runs
        // inside the send itself.
        Assert.Equal(1, finished[0]);
        Assert.Equal([0], _kit.Floated);
        Assert.False(_kit.Controller.isShowingReward);
    }

    [Fact]
    public void AFailedRequestEndsTheClaimAndTheCallerGoesOn()
    {
        var finished = Waiting(COIN_FROM.过关红包);
        // A null payload stands for a failed request; the completion still runs, so the caller is
        // not left waiting.
        Message.Send(OPERATION.PERFORM_COIN, null);
        Assert.Equal(1, finished[0]);
        Assert.False(_kit.Controller.IsWaitCoinMsg);
        // The first failure ended the claim, so a second one finds nothing waiting and the
        // completion is not run again.
        Message.Send(OPERATION.PERFORM_COIN, null);
        Assert.Equal(1, finished[0]);
    }

    [Theory]
    [InlineData(COIN_FROM.翻倍红包)]
    [InlineData(COIN_FROM.消除方块)]
    public void RepliesOfOtherListenersLeaveTheClaimWaiting(COIN_FROM other)
    {
        var finished = Waiting(COIN_FROM.过关红包);
        // The reply's source differs from the one the claim was made for, so the controller must
        // neither open the dialog nor finish the claim.
        Reply(100, 100, other);
        _kit.Step(2);
        Assert.True(_kit.Controller.IsWaitCoinMsg);
        Assert.Null(_kit.Dialogs.Kit.UI.FindUI(UITypeDefine.GetRewardDialog));
        Assert.Equal(0, finished[0]);
    }

    [Fact]
    public void ALateReplyWithNoClaimWaitingOpensNothing()
    {
        // Waiting is not called here, so IsWaitCoinMsg is not set and the reply has no claim to
        // complete.
        Reply(100, 100, COIN_FROM.过关红包);
        _kit.Step(2);
        Assert.Null(_kit.Dialogs.Kit.UI.FindUI(UITypeDefine.GetRewardDialog));
        Assert.Empty(_kit.Floated);
    }

    [Fact]
    public void TheBigCashDialogShowsCountsOutOfTheirMaximum()
    {
        GameData.Cash = 12000;
        GameData.Cup = 7;
        ContextManager.PushContext(new BigCashContext());
        _kit.Step(2);
        var view = _kit.Dialogs.View<BigCashView>(BigCashContext.BigCashView);
        Assert.Equal("<color=#FF0600>12000</color>/10000", view.txtCash!.text);
        Assert.Equal($"<color=#FF0600>7</color>/{ProductManager.Config.bigCashRewardCupMax}", view.txtCup!.text);
        // This is the region's bigCash as it stands, not converted by the coin rate.
        Assert.Equal("$ 1000000", view.txtRewardCash!.text);
        _kit.Wait(0.6f);
        // 12000 of 10000 would be 1.2, but the normalised value stops at 1, while the text above
        // keeps the real count.
        Assert.Equal(1f, view.barCash!.normalizedValue);
        Assert.Equal(7f, view.barCup!.value);
    }

    [Fact]
    public void TheEconomySwitchFlipsWhenTheLoginIsAnswered()
    {
        var shown = new Blokari.Engine.GameObject(_kit.World, "shown").AddComponent<RedCheck>();
        var off = new Blokari.Engine.GameObject(_kit.World, "off");
        // The object is switched off while the component is added, so that ShowOnRedDisable is
        // already set when it first becomes active.
        off.SetActive(false);
        var hidden = off.AddComponent<RedCheck>();
        hidden.ShowOnRedDisable = true;
        off.SetActive(true);
        // Visibility is expressed by scale, not by deactivating the object. The kit has already
        // enabled red packets in the config, yet the economy counts as off until the login is
        // answered.
        Assert.Equal(0f, shown.transform.localScale.X);
        Assert.Equal(1f, hidden.transform.localScale.X);
        RewardKit.LoggedIn(0);
        Assert.True(SpriteManager.IsRedPacketWorking());
        Assert.Equal(1f, shown.transform.localScale.X);
        Assert.Equal(0f, hidden.transform.localScale.X);
    }

    [Fact]
    public void AScreenButtonWithoutItsScreenLogsAndOpensNothing()
    {
        // The expected error is announced before the click that logs it.
        _kit.Dialogs.Kit.Main.Faults.Expect("ButtonOpenUI.OnClick 无法打开UI");
        var go = new Blokari.Engine.GameObject(_kit.World, "btn");
        go.AddComponent<Button>();
        var open = go.AddComponent<ButtonOpenUI>();
        open.ui = UIContext.DailyWelfareContext;
        open.OnClick();
        Assert.True(_kit.Dialogs.Kit.Main.Logged(LogLevel.Error, "ButtonOpenUI.OnClick 无法打开UI 'DailyWelfareContext'"));
        // The same component is pointed at a context that does have a screen, which shows that the
        // failed attempt did not disable it.
        open.ui = UIContext.BigCashContext;
        open.OnClick();
        Assert.True(_kit.Dialogs.Stack.IsTargetContext<BigCashContext>([]));
    }

    [Fact]
    public void ADotShowsExactlyWhileItsCountIsAboveZero()
    {
        var button = new Blokari.Engine.GameObject(_kit.World, "button");
        var dotObject = new Blokari.Engine.GameObject(_kit.World, "dot");
        dotObject.transform.SetParent(button.transform, false);
        var dot = dotObject.AddComponent<RedDot>();
        // Set finds the dot under the button and returns it; a count of zero hides it.
        Assert.Same(dot, RedDot.Set(button, 0));
        Assert.False(dotObject.activeSelf);
        RedDot.Set(button, 2);
        Assert.True(dotObject.activeSelf);
        // The dot's own object has no dot beneath it, and its own component does not count, so
        // there is nothing to set.
        Assert.Null(RedDot.Set(dotObject, 1));
    }
}
