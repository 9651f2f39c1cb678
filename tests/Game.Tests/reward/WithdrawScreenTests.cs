/*
 * Checks the withdrawal screens without a server: OpenMain stores a slot table in the preferences,
 * lets RedrawManager load it and then opens the main screen, which builds its pages from that
 * table and the player's region. From there the tests follow the path of a payout, from the custom
 * amount through the payee dialog to the manager's in-progress and waiting flags. The remaining
 * tests open the payout history, the coin history and the calling code picker. The expected money
 * texts all derive from the region's rate, 10000 coins to the dollar, except where a test switches
 * to the Philippines.
 */
using Blokari.Game.Tests.util;
using Blokari.Protocol;
using Vexel;
using Vexel.Net;
using Vexel.Payment;
using Vexel.Prefs;
using Vexel.UI;

namespace Blokari.Game.Tests.reward;

/// <summary>The withdrawal screens on the headless host, with a stored slot table and the client off (nothing is sent).</summary>
[Collection(MainThreadCollection.Name)]
public sealed class WithdrawScreenTests : IDisposable
{
    /// <summary>
    /// The order of the channels matters: the pages and the region bar follow it.
    /// </summary>
    private static readonly PaymentInfo Region = new()
    {
        region = "US", countryName = "United States", currency = "USD", unit = "$", rate = 10000, bigCash = 1000000, payment = ["Venmo", "PayPal", "Amazon"],
    };

    private readonly RewardKit _kit = new();

    public WithdrawScreenTests()
    {
        // Replaces the kit's own US entry, which offers only PayPal, with one that has three
        // channels.
        Message.Send(OPERATION.PAYMENT_LIST, new[] { Region });
        // 250000 coins are $ 25 at this rate; the balance texts and the limits of the custom
        // amount below rest on it.
        BlockManager.inst.UserData.totalCoin = 250000;
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The PayPal slots are deliberately unsorted and cover the cases: a fee, no fee, none left
    /// (last = 0) and the custom amount, whose amount is -1 and whose limit is its minimum.
    /// </summary>
    public static List<ResRedPaymentInfo> Table() =>
    [
        new() { payment = "PayPal", payList =
        [
            new() { amount = 500000, last = 1, max = 1, tax = 0.02f },
            new() { amount = 3000, last = 1, max = 1, newer = 1 },
            new() { amount = -1, last = 2, max = 2, limit = 20000, tax = 0.03f },
            new() { amount = 100000, last = 0, max = 3 },
        ] },
        new() { payment = "Amazon", payList = [new() { amount = 50000, last = 1, max = 1 }, new() { amount = 250000, last = 1, max = 1 }] },
        new() { payment = "Cash", payList = [new() { amount = 1000, last = 1, max = 1 }] },
    ];

    private static void Store(List<ResRedPaymentInfo> table)
    {
        // The table is written in the stored JSON form first, because LoadData reads it back from
        // the preferences.
        PrefsManager.inst.SetString(PrefsKeys.KEY_REDRAW_INFO, ProtocolJson.Serialize(table));
        RedrawManager.Instance.LoadData();
    }

    private RedMainView OpenMain()
    {
        // Must come before the push: with the client off, no table would arrive from the services
        // to fill the pages.
        Store(Table());
        RedMainContent.Push();
        _kit.Wait(1f);
        return _kit.Dialogs.View<RedMainView>(UITypeDefine.RedMainView);
    }

    [Fact]
    public void The_main_screen_has_a_page_per_offered_channel_in_the_region_order_with_sorted_slots()
    {
        var view = OpenMain();
        Assert.Equal(["PayPal", "Amazon"], view.pageList.Select(p => p.payment)); // Venmo has no slots; Cash is not offered
        Assert.False(LoadingTipContext.isOpen);
        var paypal = view.pageList[0];
        // The keys are the slot amounts in ascending order, which puts the custom amount, -1, in
        // front.
        Assert.Equal([-1L, 3000, 100000, 500000], paypal.redrawItems.Keys);
        Assert.True(paypal.redrawItems[-1].toggle!.isOn); // the first slot with payouts left
        Assert.False(paypal.redrawItems[100000].toggle!.isOn);
        Assert.Equal("$ 50", paypal.redrawItems[500000].txtCash!.text);
        Assert.Equal("500000", paypal.redrawItems[500000].txtCoin!.text);
        // The fee is 2 % of 500000 coins, that is 10000 coins or $ 1. A slot without tax hides its
        // fee group.
        Assert.Equal(LangProxy.getText("txt_fee") + ":$ 1", paypal.redrawItems[500000].txtFee!.text);
        Assert.True(paypal.redrawItems[500000].feeGroup!.activeSelf);
        Assert.False(paypal.redrawItems[3000].feeGroup!.activeSelf);
        // Shows last out of max, so a slot that is used up stays listed but is not the one
        // selected.
        Assert.Equal(string.Format(LangProxy.getText("txt_timesleft"), "0/3"), paypal.redrawItems[100000].txtCount!.text);
        Assert.Equal(LangProxy.getText("txt_onceaday"), paypal.redrawItems[3000].txtCount!.text);
        Assert.True(paypal.gameObject.activeSelf);
        Assert.False(view.pageList[1].gameObject.activeSelf);
        // Showing a page switches the other one off; until now only the first was active.
        view.ShowPage(1);
        Assert.True(view.pageList[1].gameObject.activeSelf);
    }

    [Fact]
    public void The_main_screen_shows_the_players_region_whose_window_changes_it_and_the_pages_with_it()
    {
        var view = OpenMain();
        var region = view.region!;
        Assert.Equal("United States:USD", region.txtRegion!.text);
        // Unlike the pages, the bar lists every channel the region offers, including Venmo, which
        // has no slots.
        Assert.Equal(["Venmo", "PayPal", "Amazon"], region.channels.Select(c => c.gameObject.name));
        Assert.True(region.channels[0].isOn);

        var philippines = new PaymentInfo { region = "PH", countryName = "Philippines", currency = "PHP", unit = "₱", rate = 178.5, payment = ["GCash", "Amazon"] };
        // The new list still contains the US, so the player's region stays as it is until the
        // window confirms another.
        PayRegionMgr.Instance.OnPaymentList(new[] { Region, philippines });
        _kit.Dialogs.Tap(region);
        _kit.Wait(1f);
        var window = _kit.Dialogs.View<SelectRegionWindow>(SelectRegionContext.uiType);
        // The window must have finished entering before its items are tapped.
        Assert.True(window.hasEntered);
        _kit.Dialogs.Tap(window.items[1].transform);
        _kit.Step();
        _kit.Dialogs.Tap(window.btnOk!);
        _kit.Wait(1f);
        Assert.Equal("Philippines:PHP", region.txtRegion.text);
        Assert.Equal(["GCash", "Amazon"], region.channels.Select(c => c.gameObject.name));
        Assert.True(region.channels[0].isOn);
        // GCash is offered but has no slots, and PayPal has slots but is not offered in the
        // Philippines, so one page remains.
        Assert.Equal(["Amazon"], view.pageList.Select(p => p.payment));
        // 50000 coins / 178.5 = 280.11204, shown with three decimals.
        Assert.Equal("₱ 280.112", view.pageList[0].redrawItems[50000].txtCash!.text);
    }

    /// <summary>
    /// The check runs on text still being typed, so an empty field is acceptable; a second point or
    /// a letter is not.
    /// </summary>
    [Theory]
    [InlineData("12.34", true)]
    [InlineData("12.345", false)]
    [InlineData("1.2.3", false)]
    [InlineData("12", true)]
    [InlineData("", true)]
    [InlineData("1a", false)]
    public void A_custom_amount_takes_at_most_two_decimals(string text, bool accepted)
        => Assert.Equal(accepted, RedrawItem.IsAcceptable(text));

    [Fact]
    public void The_custom_amount_refuses_a_third_decimal_and_says_what_is_wrong()
    {
        var custom = OpenMain().pageList[0].redrawItems[-1];
        var input = custom.input!;
        input.text = "12.34";
        Assert.Equal("12.34", input.text);
        // A refused text is replaced by the last accepted one, so the field goes back to 12.34.
        input.text = "12.345";
        Assert.Equal("12.34", input.text);
        // 12.34 dollars x 10000 coins = 123400.
        Assert.Equal(123400, custom.TypedCoins());

        // One dollar is 10000 coins, below the slot's limit of 20000, hence the $ 2 in the
        // message.
        input.text = "1";
        custom.CheckAmount();
        Assert.Contains(LangProxy.getText("txt_custom_limit", "val", "$ 2"), custom.txtInfo!.text);
        // 30 dollars are 300000 coins, more than the balance of 250000.
        input.text = "30";
        custom.CheckAmount();
        Assert.Contains(LangProxy.getText("txt_balance_not_enough"), custom.txtInfo!.text);
        // Fills in the whole balance, 250000 / 10000 = 25, and puts the ordinary hint back in
        // place of the error.
        custom.OnClickWithdrawAll();
        Assert.Equal("25", input.text);
        Assert.Equal(LangProxy.getText("txt_custom_hint"), custom.txtInfo!.text);

        // Below the minimum nothing starts.
        input.text = "1";
        custom.RedrawClick();
        Assert.False(_kit.Dialogs.Stack.IsContentUI<RedrawInfoContent>());
        // 205000 coins lie between the minimum and the balance, so the payee dialog opens.
        input.text = "20.5";
        custom.RedrawClick();
        Assert.True(_kit.Dialogs.Stack.IsContentUI<RedrawInfoContent>());
    }

    [Fact]
    public void The_payee_dialog_checks_the_e_mail_and_stores_the_payee_before_the_payout_starts()
    {
        OpenMain();
        // Raised because the balance set in the constructor would not cover a payout of 500000.
        BlockManager.inst.UserData.totalCoin = 600000;
        // The third argument is the fee in coins. The dialog shows the cash after the fee, (500000
        // - 10000) / 10000 = $ 49, but the full 500000 coins as the cost.
        RedrawManager.Instance.RedrawCash("PayPal", 500000, 10000, false);
        _kit.Wait(1f);
        var dialog = _kit.Dialogs.View<RedrawInfoDialog>(UITypeDefine.RedrawInfoDialog);
        Assert.Equal("+1", dialog.txtZone!.text); // the region's calling code from Data/maincode
        Assert.Equal("$ 49", dialog.txtCash!.text);
        Assert.Equal("-500000", dialog.txtCoin!.text);
        Assert.True(dialog.feeGroup!.activeSelf);
        // No payee is stored yet, so the fields are empty and the button is locked.
        Assert.False(dialog.btnRedraw!.interactable);

        dialog.iptName!.text = "Ann Lee";
        dialog.iptPhone!.text = "5551234";
        dialog.iptEmail!.text = "ann@@example";
        // Filled fields are enough to unlock the button; the form of the address is checked only
        // on the click.
        Assert.True(dialog.btnRedraw.interactable);
        dialog.OnClickRedraw();
        Assert.Equal(LangProxy.getText("tip_invalid_email"), _kit.Dialogs.Stack.PeekOrNull() is TipContext t ? t.content : null);
        // A refused address stores nothing and starts nothing, and the dialog can be corrected and
        // sent again.
        Assert.Null(GameData.Prefs!.redrawEmail);
        Assert.False(RedrawManager.Instance.IsInProgress);

        dialog.iptEmail.text = "ann.lee+pay@mail.example.com";
        dialog.OnClickRedraw();
        Assert.Equal(("Ann Lee", "5551234", "ann.lee+pay@mail.example.com"), (GameData.Prefs.redrawName, GameData.Prefs.redrawPhone, GameData.Prefs.redrawEmail));
        Assert.False(_kit.Dialogs.Stack.IsContentUI<RedrawInfoContent>());
        // The client is off: the slot table request ends empty at once, and so does the attempt.
        Assert.False(RedrawManager.Instance.IsInProgress);
        Assert.False(LoadingTipContext.isOpen);
    }

    [Fact]
    public void Closing_the_payee_dialog_leaves_no_payout_listener_behind()
    {
        OpenMain();
        BlockManager.inst.UserData.totalCoin = 600000;
        RedrawManager.Instance.RedrawCash("PayPal", 500000, 0, false);
        _kit.Wait(1f);
        // The manager already waits for the payout's reply while the payee dialog is open, so
        // leaving the dialog has to end that wait.
        Assert.True(RedrawManager.Instance.IsWaitingPayReply);
        var dialog = _kit.Dialogs.View<RedrawInfoDialog>(UITypeDefine.RedrawInfoDialog);
        // Closes the dialog without confirming; a listener left behind could react to the reply of
        // a later payout.
        dialog.UIPopSelf();
        Assert.False(RedrawManager.Instance.IsWaitingPayReply);
    }

    /// <summary>
    /// A valid address needs a dot in its domain, and a domain part may not begin with a hyphen;
    /// plus signs and apostrophes are allowed before the @.
    /// </summary>
    [Theory]
    [InlineData("a@b.co", true)]
    [InlineData("first.last+tag@sub.example.org", true)]
    [InlineData("o'neil@example.com", true)]
    [InlineData("ann at example.com", false)]
    [InlineData("ann@example", false)]
    [InlineData("ann@-example.com", false)]
    [InlineData("", false)]
    public void The_e_mail_pattern(string mail, bool valid) => Assert.Equal(valid, RedrawInfoDialog.IsMail(mail));

    /// <summary>
    /// The request lies one second before the payout time, so a view showing the wrong one of the
    /// two would fail the comparison of times.
    /// </summary>
    private static CoinPayHistoryInfo Payout(string desc, int status, long time) => new()
    {
        desc = desc, status = status, pay = 100000, tax = 2000, payment = "PayPal", time = time, requestTime = time - 1000,
    };

    [Fact]
    public void The_payout_history_filters_by_status_and_shows_times_as_the_detail_does()
    {
        CoinPayHistoryContext.Push();
        _kit.Wait(1f);
        var view = _kit.Dialogs.View<CoinPayHistoryView>(UITypeDefine.CoinPayHistoryView);
        long paidAt = new DateTimeOffset(2026, 12, 20, 15, 30, 5, TimeSpan.Zero).ToUnixTimeMilliseconds();
        // The records are handed to the view directly, as the client is off and none would arrive.
        view.Show([Payout("W1", 1, paidAt), Payout("W2", 2, paidAt), Payout("W3", 3, paidAt)]);
        Assert.Equal(["W1", "W2", "W3"], view.items.Select(i => i.info!.desc));

        view.OnStatusFilter(view.filters.Single(f => f.name == "3"));
        // Filtering deactivates rows and keeps them in items, which is why the active ones are
        // picked out here.
        Assert.Equal(["W3"], view.items.Where(i => i.gameObject.activeSelf).Select(i => i.info!.desc));
        // Filter 0 brings every status back.
        view.OnStatusFilter(view.filters.Single(f => f.name == "0"));
        Assert.Equal(3, view.items.Count(i => i.gameObject.activeSelf));

        var paid = view.items[1];
        // Computed in the machine's own time zone, as the view does, so the test passes in any
        // zone.
        string local = DateTimeOffset.FromUnixTimeMilliseconds(paidAt).ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss");
        Assert.Equal(local, paid.TextTime!.text);
        // The cash is net of the fee: (100000 - 2000) / 10000 = 9.8, with the fee of 2000 coins
        // shown as 0.2.
        Assert.Equal("$ 9.8 (" + LangProxy.getText("txt_fee") + ":$ 0.2)", paid.TextCash!.text);
        paid.OnClick();
        _kit.Wait(1f);
        var detail = _kit.Dialogs.View<CoinPayDetailView>(UITypeDefine.CoinPayDetailView);
        Assert.Equal(local, detail.TextTime!.text);
        Assert.True(detail.successMark!.activeSelf);
        Assert.False(detail.reviewMark!.activeSelf);
        // The detail gives the coins taken from the balance, so the fee is not deducted here.
        Assert.Equal("-100000 " + LangProxy.getText("text_coins"), detail.TextCoin!.text);
    }

    [Fact]
    public void The_coin_history_shows_the_last_record_on_top_and_the_hint_at_the_bottom()
    {
        var balance = OpenMain().GetComponentInChildren<CoinInfo>()!;
        Assert.Equal("250000", balance.txtCoinTotal!.text);
        Assert.Equal("$ 25", balance.txtCoinRmb!.text);
        balance.OpenCoinHistory();
        _kit.Wait(1f);
        var view = _kit.Dialogs.View<CoinHistoryView>(UITypeDefine.CoinHistoryView);
        // The records are given in ascending time; the view reverses them, so the last one given
        // becomes the first row.
        view.Show([new CoinHistoryInfo { from = 10000, coin = 500, time = 1 }, new CoinHistoryInfo { from = 10004, coin = 800, time = 2 }]);
        var rows = Enumerable.Range(0, view.content!.childCount).Select(i => view.content.GetChild(i)).ToList();
        Assert.Equal(["+800", "+500"], rows.Take(2).Select(r => r.GetComponent<CoinHistoryItem>()!.txtValue!.text));
        // The source text is looked up by a key made of COIN_FROM_ and the record's number.
        Assert.Equal(LangProxy.getText("COIN_FROM_10004"), rows[0].GetComponent<CoinHistoryItem>()!.txtFrom!.text);
        // The last child is the hint, which carries no history item; code that walks the rows must
        // expect that.
        Assert.Null(rows[^1].GetComponent<CoinHistoryItem>());
    }

    [Fact]
    public void The_code_picker_filters_by_name_or_code_and_hands_back_the_chosen_code()
    {
        string? chosen = null;
        // The picker returns its result through this callback, so chosen stays null until an entry
        // is clicked.
        CodeContext.Push(code => chosen = code);
        _kit.Wait(1f);
        var view = _kit.Dialogs.View<CodeView>(UITypeDefine.CodeWindow);
        Assert.True(view.items.Count > 30);
        // The search ignores case and matches part of a name.
        view.OnSearch("indo");
        Assert.Equal(["Indonesia"], view.items.Where(i => i.gameObject.activeSelf).Select(i => i.entry!.en));
        view.OnSearch("63");
        // Only containment is checked, since other entries may match the same digits.
        Assert.Contains("Philippines", view.items.Where(i => i.gameObject.activeSelf).Select(i => i.entry!.en));
        view.OnSearch("");
        Assert.All(view.items, i => Assert.True(i.gameObject.activeSelf));
        view.items.Single(i => i.entry!.en == "Indonesia").OnClick();
        // The code is handed back as bare digits, without the plus sign that the payee dialog
        // displays.
        Assert.Equal("62", chosen);
    }
}
