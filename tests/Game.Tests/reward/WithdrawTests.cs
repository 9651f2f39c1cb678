/*
 * Pays coins out through a WithdrawKit and checks what the player and the services end up with:
 * balance, slot counts, tips, dialogs and requests sent. Most tests earn coins and sync the slots
 * first, since a payout needs both a balance and an offered slot. Replies are matched by count: a
 * test reads _kit.Count before the action and passes it to _kit.Next, which waits for the reply
 * after those already seen. services.Settle decides a payout at the services, and the client
 * learns of it at its next history read, which ReRead brings on. The services fixture is shared by
 * the class, while each test has its own kit.
 */
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Net;
using Vexel.Payment;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which these need because they share static
/// state such as NetErrorMgr.OnShowError, the Message listeners and LoadingTipContext.isOpen.
/// </summary>
[Collection(MainThreadCollection.Name)]
public sealed class WithdrawTests(WithdrawServicesFixture services) : IClassFixture<WithdrawServicesFixture>, IDisposable
{
    private readonly WithdrawKit _kit = new(services);

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Looks through the contexts entered so far, not the top of the stack. Last throws when no tip
    /// was entered, so a missing tip fails the test here.
    /// </summary>
    private string LastTip() => _kit.Entered.OfType<TipContext>().Last().content;

    /// <summary>
    /// Counts attempts at the client's handler, so 0 shows that a payout was stopped before its
    /// request went out.
    /// </summary>
    private int PayAttempts => _kit.Client.Handler.AttemptsAt("pay/coin/person2").Count();
    private int HistoryAttempts => _kit.Client.Handler.AttemptsAt("pay/coin/history").Count();

    /// <summary>Starts a payout as the payee dialog does and waits for the history that shows it under review.</summary>
    private CoinPayHistoryInfo Withdraw(string payment, long cash, bool custom)
    {
        // Must be read before the start: read later, it could include the very reply Next is to
        // wait for.
        int seen = _kit.Count(OPERATION.REDPAY_HISTORY);
        _kit.Manager.StartRedPay(payment, cash, custom);
        var history = Assert.IsType<CoinPayHistoryInfo[]>(_kit.Next(OPERATION.REDPAY_HISTORY, seen));
        // Picks by request time, so the order in which the services list the payouts does not
        // matter. An empty history throws.
        return history.OrderByDescending(h => h.requestTime).First();
    }

    /// <summary>Steps the clock to the pending re-read and waits for the history it asks for.</summary>
    private void ReRead()
    {
        // Needs a pending re-read: SecondsToRecheck is null when none is due, and Value then
        // throws. The extra 0.05 s carries the clock past the due moment instead of just up to it.
        int seen = _kit.Count(OPERATION.REDPAY_HISTORY);
        _kit.Client.Dialogs.Wait(_kit.Model.SecondsToRecheck!.Value + 0.05f);
        _kit.Next(OPERATION.REDPAY_HISTORY, seen);
        _kit.Client.Dialogs.Host.StepFrames(2); // a view loads on the next frame
    }

    /// <summary>Taps the confirm button of the dialog shown for <paramref name="type"/> and lets it close.</summary>
    private void Confirm(UIType type)
    {
        _kit.Client.Dialogs.Tap(_kit.Client.Dialogs.View<CommonDialogView>(type).btnLeft!);
        _kit.Client.Dialogs.Wait(1f);
    }

    /// <summary>
    /// Each stage satisfies one more check than the last, so the refusal that appears shows which
    /// check comes next.
    /// </summary>
    [Fact]
    public void The_checks_run_in_order_balance_then_daily_limit_then_payee()
    {
        _kit.Manager.RedrawCash("PayPal", 100000, 0, false);
        Assert.Equal(LangProxy.getText("txt_balance_not_enough"), LastTip());
        Assert.False(_kit.OnStack<RedrawInfoContent>());
        Assert.False(_kit.Manager.IsWaitingPayReply);

        // Two credits cover the 100000 coins, so the balance check passes and the full day count
        // is what refuses.
        _kit.Earn(2);
        _kit.User.RedrawDayCnt = BlockManager.Config.RedrawDayLimitMax;
        string? errorTitle = null;
        NetErrorMgr.OnShowError = (title, _, ok, _) => errorTitle = title + "/" + ok;
        _kit.Manager.RedrawCash("PayPal", 100000, 0, false);
        Assert.Equal("ERR_TITLE_90009/LB_YES", errorTitle);
        Assert.False(_kit.OnStack<RedrawInfoContent>());
        Assert.False(_kit.Manager.IsWaitingPayReply);

        // With balance and day count both in order, the same amount reaches the payee dialog. The
        // manager already waits for a reply there, although nothing has been sent.
        _kit.User.RedrawDayCnt = 0;
        _kit.Manager.RedrawCash("PayPal", 100000, 2000, false);
        Assert.True(_kit.OnStack<RedrawInfoContent>());
        Assert.True(_kit.Manager.IsWaitingPayReply);
        // Cancelling the payee dialog leaves nothing listening for a payout reply.
        _kit.Manager.OnPayeeCancelled();
        Assert.False(_kit.Manager.IsWaitingPayReply);
        Assert.Equal(0, PayAttempts);
    }

    [Fact]
    public void A_slot_payout_is_followed_under_review_until_the_operator_pays_it()
    {
        Assert.Equal(2 * WithdrawServicesFixture.Credit, _kit.Earn(2));
        _kit.SyncSlots();
        var slot = _kit.Manager.Slot("PayPal", 100000, false)!;
        // One payout is left of one allowed. The payout below takes last to 0 and leaves the coins
        // 100000 lower.
        Assert.Equal((1, 1), (slot.last, slot.max));
        Assert.Equal([-1L, 3000, 100000, 500000], _kit.Manager.Channel("PayPal")!.payList!.Select(s => s.amount));

        var newest = Withdraw("PayPal", 100000, custom: false);
        Assert.Equal(BaseConfig.STATUS_RED_REACH_ING, newest.status);
        Assert.Equal(2 * WithdrawServicesFixture.Credit - 100000, _kit.User.totalCoin);
        Assert.Equal(1, _kit.User.RedrawDayCnt);
        Assert.Equal(0, _kit.Manager.Slot("PayPal", 100000, false)!.last);
        Assert.True(_kit.OnStack<CoinPayDetailContext>());
        Assert.False(_kit.Manager.IsInProgress);
        Assert.False(LoadingTipContext.isOpen);
        Assert.Equal([newest.desc], _kit.Model.oldList.Select(e => e.desc));
        // The first re-read is due after 10 s. The range allows for the frames that passed since
        // the delay was set.
        Assert.InRange(_kit.Model.SecondsToRecheck!.Value, 9.9f, 10f);
        _kit.Client.Dialogs.Wait(2.5f);
        Assert.Null(_kit.Dialog(RedrawManager.SuccessSource)); // under review: the detail, no dialog

        // Changes the payout at the services only. The client still holds it as under review until
        // ReRead fetches the history again.
        services.Settle(newest.desc!, "paid");
        ReRead();
        var success = _kit.Dialog(RedrawManager.SuccessSource);
        Assert.NotNull(success);
        // 100000 coins read as "$ 10", which makes 10000 coins to the dollar.
        Assert.Equal(string.Format(LangProxy.getText("txt_receiveinfo"), "$ 10"), success!.content);
        Confirm(UITypeDefine.SuccessWindow);
        Assert.Empty(_kit.Model.oldList);
        Assert.Null(_kit.Model.SecondsToRecheck);
        Assert.Equal(0, _kit.Model.RecheckCount);
        Assert.Equal(1, PayAttempts);
    }

    [Fact]
    public void A_refused_custom_payout_shows_the_failure_and_the_balance_comes_back_from_the_services()
    {
        int earned = _kit.Earn(4);
        _kit.SyncSlots();
        var newest = Withdraw("PayPal", 200000, custom: true);
        Assert.Equal(earned - 200000, _kit.User.totalCoin);
        // The custom slot is looked up with amount 0 and the custom flag, not with the 200000
        // paid. It allows two payouts, so one is left after this one.
        Assert.Equal(2, _kit.Manager.Slot("PayPal", 0, custom: true)!.max);
        Assert.Equal(1, _kit.Manager.Slot("PayPal", 0, custom: true)!.last);

        services.Settle(newest.desc!, "rejected");
        // Read before ReRead, because the history that brings the refusal also leads to the data
        // sync awaited below.
        int syncs = _kit.Count(OPERATION.SYNC_DATA);
        ReRead();
        var failure = _kit.Dialog(TakeOutModel.FailSource);
        Assert.NotNull(failure);
        // The operator's note is the reason the player reads.
        Assert.Equal(string.Format(LangProxy.getText("txt_withdrawfailinfo"), "$ 20") + "\n" + LangProxy.getText("txt_refuse_reason").Replace("%val%", "test"),
            failure!.content);
        Assert.IsType<ResSyncData>(_kit.Next(OPERATION.SYNC_DATA, syncs));
        Assert.Equal(earned, _kit.User.totalCoin); // the services' refund, not a local addition
        Confirm(UITypeDefine.NativeDialogView);
        Assert.Empty(_kit.Model.oldList);
    }

    [Fact]
    public void Payouts_under_review_are_re_read_after_10_s_then_every_30_s_and_no_more_than_10_times()
    {
        _kit.Earn(1);
        _kit.SyncSlots();
        Withdraw("PayPal", 3000, custom: false);
        var delays = new List<float>();
        for (int i = 0; i < TakeOutModel.MaxRechecks; i++)
        {
            float due = _kit.Model.SecondsToRecheck!.Value;
            // Rounding hides the frame time already elapsed, so a delay of 9.95 s counts as 10.
            delays.Add(MathF.Round(due));
            int asked = HistoryAttempts;
            // Stops half a second early to show that nothing is asked before the due time. ReRead
            // then reads the remaining half second afresh and steps over it.
            _kit.Client.Dialogs.Wait(due - 0.5f);
            Assert.Equal(asked, HistoryAttempts);
            ReRead();
            Assert.Equal(asked + 1, HistoryAttempts);
        }
        // One delay of 10 s and nine of 30 s make 280 s of following in all. After the tenth read
        // no further one is pending and the counter is back at 0.
        Assert.Equal([10f, 30, 30, 30, 30, 30, 30, 30, 30, 30], delays);
        Assert.Null(_kit.Model.SecondsToRecheck);
        Assert.Equal(0, _kit.Model.RecheckCount);
        Assert.Single(_kit.Model.oldList); // still under review, kept for the next start
        Assert.Contains("\"status\":1", Vexel.Prefs.PrefsManager.inst.GetString(PrefsKeys.historyKey, ""));
    }

    [Fact]
    public void A_failed_slot_table_or_history_never_leaves_the_loading_tip_up()
    {
        _kit.Earn(1);
        _kit.SyncSlots();

        // The slot table is the first request of a payout, so this one fault hits it and the
        // payout ends before any pay request.
        _kit.Client.Handler.Plan(Fault.Status404);
        int lists = _kit.Count(OPERATION.REDPAY_CNT);
        _kit.Manager.StartRedPay("PayPal", 3000, false);
        Assert.Null(_kit.Next(OPERATION.REDPAY_CNT, lists));
        Assert.False(LoadingTipContext.isOpen);
        Assert.False(_kit.Manager.IsInProgress);
        Assert.False(_kit.Manager.IsWaitingPayReply);
        Assert.Equal(LangProxy.getText("txt_redraw_list_failed"), LastTip());
        Assert.Equal(0, PayAttempts);

        // The payout goes through; the history after it fails three times (503 is retried) and ends empty.
        int histories = _kit.Count(OPERATION.REDPAY_HISTORY);
        // Faults are used up in request order: the slot table and the payout pass, then the three
        // attempts at the history fail.
        _kit.Client.Handler.Plan(Fault.None, Fault.None, Fault.Status503, Fault.Status503, Fault.Status503);
        _kit.Manager.StartRedPay("PayPal", 3000, false);
        Assert.Null(_kit.Next(OPERATION.REDPAY_HISTORY, histories));
        Assert.False(LoadingTipContext.isOpen);
        Assert.False(_kit.Manager.IsInProgress);
        Assert.Equal(LangProxy.getText("txt_redraw_history_failed"), LastTip());
        // Still one: a failed history does not make the client send the payout again.
        Assert.Equal(1, PayAttempts);
    }

    [Fact]
    public void A_payout_of_no_offered_slot_is_refused_with_a_tip_and_nothing_is_sent()
    {
        _kit.Earn(1);
        _kit.SyncSlots();
        _kit.Manager.StartRedPay("PayPal", 12345, false);
        // No reply follows a payout that matches no slot, so the test pumps until the manager is
        // done instead of waiting with Next.
        _kit.Client.Main.PumpUntil(() => !_kit.Manager.IsInProgress);
        Assert.Equal(LangProxy.getText("txt_withdrawal_no_slot"), LastTip());
        Assert.False(LoadingTipContext.isOpen);
        Assert.False(_kit.Manager.IsWaitingPayReply);
        Assert.Equal(0, PayAttempts);
    }

    [Fact]
    public void A_slot_without_limit_is_never_counted_down_and_no_count_goes_below_zero()
    {
        _kit.Earn(3);
        _kit.SyncSlots();
        // Both numbers are -1 for a slot without limit, and last must stay so after a payout.
        Assert.Equal((-1, -1), (_kit.Manager.Slot("Amazon", 70000, false)!.last, _kit.Manager.Slot("Amazon", 70000, false)!.max));
        Withdraw("Amazon", 70000, custom: false);
        Assert.Equal(-1, _kit.Manager.Slot("Amazon", 70000, false)!.last);

        // A table that counts nothing (max 0) and has no payout left still pays; the count stays at 0.
        int seen = _kit.Count(OPERATION.REDPAY_HISTORY);
        _kit.Manager.StartRedPay("Amazon", 70000, false);
        // Edits the slot held by the manager, between the arrival of the table and the payout's
        // own count.
        Message.AddListener(OPERATION.REDPAY_CNT, _ =>
        {
            var slot = _kit.Manager.Slot("Amazon", 70000, false)!;
            (slot.last, slot.max) = (0, 0);
        });
        Assert.IsType<CoinPayHistoryInfo[]>(_kit.Next(OPERATION.REDPAY_HISTORY, seen));
        // Counting down from 0 would give -1, the value of a slot without limit.
        Assert.Equal(0, _kit.Manager.Slot("Amazon", 70000, false)!.last);
        Assert.Equal(2, PayAttempts);
    }

    [Fact]
    public void A_payout_the_services_refuse_ends_with_their_error_and_the_balance_unchanged()
    {
        int earned = _kit.Earn(2);
        _kit.SyncSlots();
        Withdraw("PayPal", 100000, custom: false);
        (string Title, string Info)? shown = null;
        // Set after the accepted payout, so what it catches belongs to the refused one.
        NetErrorMgr.OnShowError = (title, info, _, _) => shown = (title, info);

        // A stale table that still offers today's used slot: the services refuse the second payout.
        int replies = _kit.Count(OPERATION.PERFORM_REDPAY);
        // The first payout used up the slot. Writing (1, 1) into the reply itself gets the second
        // past the client's slot check, so the services have to refuse it.
        Message.AddListener(OPERATION.REDPAY_CNT, table =>
        {
            var slot = ((ResRedPaymentInfo[])table!).Single(c => c.payment == "PayPal").payList!.Single(s => s.amount == 100000);
            (slot.last, slot.max) = (1, 1);
        });
        _kit.Manager.StartRedPay("PayPal", 100000, false);
        Assert.Null(_kit.Next(OPERATION.PERFORM_REDPAY, replies));
        Assert.Equal(2, PayAttempts);
        Assert.NotNull(shown);
        Assert.False(_kit.Manager.IsInProgress);
        Assert.False(_kit.Manager.IsWaitingPayReply);
        Assert.False(LoadingTipContext.isOpen);
        // Only the accepted payout counts: 100000 coins and one payout of the day, although two
        // were sent.
        Assert.Equal(earned - 100000, _kit.User.totalCoin);
        Assert.Equal(1, _kit.User.RedrawDayCnt);
    }

    [Fact]
    public void A_player_withdraws_through_the_screens_and_sees_the_payout_under_review_then_paid()
    {
        _kit.Earn(2);
        var dialogs = _kit.Client.Dialogs;
        // Read before the push, because opening the screen itself asks for the slot table.
        int lists = _kit.Count(OPERATION.REDPAY_CNT);
        RedMainContent.Push();
        _kit.Next(OPERATION.REDPAY_CNT, lists);
        dialogs.Wait(0.5f);
        var main = dialogs.View<RedMainView>(UITypeDefine.RedMainView);
        Assert.Equal(["PayPal", "Amazon"], main.pageList.Select(p => p.payment));
        Assert.False(LoadingTipContext.isOpen);

        var ten = main.pageList[0].redrawItems[100000];
        ten.toggle!.isOn = true;
        dialogs.Tap(main.btnRedraw!);
        dialogs.Wait(0.5f);
        var payee = dialogs.View<RedrawInfoDialog>(UITypeDefine.RedrawInfoDialog);
        Assert.Equal("$ 9.8", payee.txtCash!.text); // the services' 2 % fee taken off
        Assert.Equal("Ann Lee", payee.iptName!.text);
        Assert.False(payee.iptName.interactable); // stored details are locked until "edit"

        int histories = _kit.Count(OPERATION.REDPAY_HISTORY);
        dialogs.Tap(payee.btnRedraw!);
        _kit.Next(OPERATION.REDPAY_HISTORY, histories);
        dialogs.Wait(0.5f);
        Assert.False(_kit.OnStack<RedMainContent>());
        var detail = dialogs.View<CoinPayDetailView>(UITypeDefine.CoinPayDetailView);
        Assert.True(detail.reviewMark!.activeSelf);
        Assert.Equal("$ 9.8", detail.TextRp!.text);
        // The fee is 2 % of $ 10, which is $ 0.2 and leaves the $ 9.8 shown above it.
        Assert.Equal(LangProxy.getText("txt_fee") + ":$ 0.2", detail.TextFee!.text);

        // The order number comes from the record behind the open detail screen, so the payout
        // settled is the one the player is looking at.
        services.Settle(detail.netInfo!.desc!, "paid");
        ReRead();
        Assert.NotNull(_kit.Dialog(RedrawManager.SuccessSource));
        Confirm(UITypeDefine.SuccessWindow);

        histories = _kit.Count(OPERATION.REDPAY_HISTORY);
        CoinPayHistoryContext.Push();
        _kit.Next(OPERATION.REDPAY_HISTORY, histories);
        dialogs.Wait(0.5f);
        var history = dialogs.View<CoinPayHistoryView>(UITypeDefine.CoinPayHistoryView);
        var row = Assert.Single(history.items);
        Assert.Equal(LangProxy.getText("txt_successed"), row.TextStatus!.text);
    }
}
