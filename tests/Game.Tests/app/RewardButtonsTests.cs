/*
 * Checks the piggy bank, big-cash bar and next-withdrawal bar on the game screen, each from its
 * first appearance to the dialog its tap opens. Every test calls Launch, which starts a new game
 * against the shared services, finishes the tutorial and closes the newcomer packet unclaimed. The
 * tests rely on that state: three cleared blocks, an empty bank and a balance below the next slot.
 */
using Blokari.Engine;
using Blokari.Engine.Platform;
using Blokari.Game.Tests.reward;
using Blokari.Game.Tests.util;
using Vexel;
using Vexel.UI;
using static Blokari.Game.Tests.app.LaunchKit;

namespace Blokari.Game.Tests.app;

/// <summary>The reward buttons of the game screen as a player finds them after a first start with the economy as shipped.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class RewardButtonsTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    /// <summary>
    /// The caller owns the returned kit and must dispose it, which ends the game and reports
    /// unexpected error lines.
    /// </summary>
    private LaunchKit Launch()
    {
        var kit = new LaunchKit(new Dictionary<string, string?> { ["Backend:Url"] = services.BaseUrl, ["Ads:MREC_Lang:FillRate"] = "0" }, shipped: true);
        kit.Until(() => LaunchKit.Game is not null && SpriteManager.IsRedPacketWorking(), 60f, "the game with the economy");
        // As a new player: the tutorial's taps, then the newcomer's red packet given up with its close button.
        NewcomerClaim.FinishTutorial(kit);
        // The pattern is false both while the dialog is not open and while its close button is
        // still hidden.
        kit.Until(() => Open<RedRewardView>(UITypeDefine.RedRewardDialog) is { mCloseBtn.gameObject.activeInHierarchy: true }, 20f, "the newcomer packet's close button");
        kit.Host.Tap(Open<RedRewardView>(UITypeDefine.RedRewardDialog)!.mCloseBtn!.transform);
        // The dialog can be gone while the manager still reports a reward on show, so both are
        // awaited before a test taps anything.
        kit.Until(() => Open<RedRewardView>(UITypeDefine.RedRewardDialog) is null && !SpriteManager.Instance!.isShowingReward, 10f, "the packet closing");
        return kit;
    }

    /// <summary>
    /// Throws with the name, so a renamed button fails with a clear message and not a null
    /// reference.
    /// </summary>
    private static RectTransform Find(string name) => LaunchKit.Game!.transform.Find(name) ?? throw new InvalidOperationException(name + " is missing");

    [Fact]
    public void The_piggy_button_shows_while_rewards_run_and_a_tap_opens_the_bank_with_nothing_to_collect_yet()
    {
        using var kit = Launch();
        var pig = Find("btnPig");
        Assert.True(pig.gameObject.activeInHierarchy);
        // An active button scaled to zero would still be invisible, so the scale is checked too.
        Assert.NotEqual(0f, pig.localScale.X);
        Assert.False(pig.Find("redDot")!.gameObject.activeSelf, "a new player's bank holds nothing");
        kit.Host.Tap(pig);
        kit.Until(() => Open<RedPigView>(UITypeDefine.RedPigView) is not null, 5f, "the piggy bank");
        var bank = Open<RedPigView>(UITypeDefine.RedPigView)!;
        Assert.False(bank.btnCollect!.interactable);
        // The close button may come up after the bank itself, so it gets its own wait.
        kit.Until(() => bank.mBottomCloseBtn!.gameObject.activeInHierarchy, 2f, "the close button");
        kit.Host.Tap(bank.mBottomCloseBtn!.transform);
        kit.Until(() => Open<RedPigView>(UITypeDefine.RedPigView) is null, 5f, "the bank closing");
        Assert.DoesNotContain(kit.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void The_big_cash_bar_counts_the_tutorials_cleared_blocks_and_a_tap_opens_the_big_cash_dialog()
    {
        using var kit = Launch();
        var bar = Find("barBigCash").GetComponent<BarBigCash>()!;
        Assert.NotEqual(0f, bar.transform.localScale.X);
        // The listener must hold this very bar, not just one that looks the same.
        Assert.Same(bar, FlyListener.Instance!.curBigCashCoin);
        // The tutorial's group of three: one cash token each, counted as each lands on the bar.
        kit.Until(() => GameData.Cash == 3, 10f, "three cash tokens");
        Assert.Equal("3", bar.txtProcess!.text);
        kit.Host.Tap(bar.transform);
        kit.Until(() => Open<BigCashView>(BigCashContext.BigCashView) is not null, 5f, "the big-cash dialog");
        // The expected text comes from the bar's own calculation, so the test holds whatever
        // reward is configured.
        Assert.Equal(BarBigCash.GetBigCashReward(), Open<BigCashView>(BigCashContext.BigCashView)!.txtRewardCash!.text);
        Assert.DoesNotContain(kit.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void The_next_withdrawal_bar_shows_how_far_the_next_slot_is_and_a_tap_opens_the_withdrawal_screen()
    {
        using var kit = Launch();
        var bar = Find("redrawProcess").GetComponent<RedrawProcess>()!;
        // The bar's texts are read only once it is fully opaque.
        kit.Until(() => bar.cg!.alpha == 1f, 20f, "the slot table");
        var slot = Vexel.Payment.RedrawManager.Instance.GetNextRedrawInfo()!;
        // Guards the subtraction below: at a slot of 5000 and a balance of 1200, the bar has to
        // show 3800 as still missing.
        Assert.True(slot.amount > SpriteManager.Balance);
        string left = Vexel.Payment.PelliqTools.GetSignedCoinStr(slot.amount - SpriteManager.Balance);
        Assert.Contains(left, bar.txtProcess!.label!.text, StringComparison.Ordinal);
        Assert.Equal(Vexel.Payment.PelliqTools.GetSignedCoinStr(slot.amount), bar.txtCash!.text);
        // The balance is short of the slot, so the highlight must stay off.
        Assert.False(bar.objHighlight!.activeSelf);
        kit.Host.Tap(bar.transform);
        kit.Until(() => Open<RedMainView>(UITypeDefine.RedMainView) is not null, 5f, "the withdrawal screen");
        Assert.DoesNotContain(kit.Lines, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }
}
