/*
 * Takes a payout from the balance counter to its outcome and compares the screen with what the
 * services stored. RequestTheNewcomerPayout brings a fresh player to a payout under review; the
 * test then settles it through the operator's API as paid or rejected, and waits for the game to
 * show the result by itself. A last test matches the coin history with the stored balance. The
 * amounts rest on the 8000 newcomer coins and the slot of 3000.
 */
using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>The money loop from the window: the balance counter, a payout requested, settled by the operator, its outcome shown.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class WithdrawalJourney
{
    /// <summary>From the game screen with the newcomer coins: the balance counter, the newcomer slot, the payee details, the video.</summary>
    private static void RequestTheNewcomerPayout(Journey journey)
    {
        journey.TapView("GameView/RedButton");
        journey.WaitForView("RedMainDialog/grid/3000").Tap();
        journey.TapText(journey.Say("BTN_WITHDRAW"), within: "RedMainDialog");
        journey.WaitForView("RedrawInfoDialog/iptName").Tap();
        journey.Type("Ana Souza");
        journey.TapView("RedrawInfoDialog/iptPhone");
        journey.Type("5551234");
        journey.TapView("RedrawInfoDialog/iptEmail");
        journey.Type("ana@example.com");
        journey.TapText(journey.Say("BTN_CONFIRM"), within: "RedrawInfoDialog");
        journey.WatchVideo();
        // Returning with the detail window open on "under review" is what the callers rely on:
        // they later check that this same window changes.
        journey.WaitForText(journey.Say("txt_reviewing"), 30f, within: "PayDetailWin");
    }

    [Fact]
    public void A_payout_requested_from_the_balance_counter_and_paid_by_the_operator_reads_as_paid()
    {
        using var journey = new Journey();
        FirstStart.ToTheGameWithTheNewcomerCoins(journey);
        RequestTheNewcomerPayout(journey);

        // Single also proves that one request made one payout, not two.
        var waiting = Assert.Single(journey.Services.Withdrawals("review"));
        Assert.Equal(3000, waiting.GetProperty("amount").GetInt64());
        Assert.Equal("Ana Souza", waiting.GetProperty("payeeName").GetString());
        Assert.Equal("ana@example.com", waiting.GetProperty("payeeMail").GetString());
        // The coins leave the balance at the request, before any settlement: 8000 - 3000 = 5000.
        Assert.Equal(5000, journey.Services.Scalar<long>("SELECT coins FROM accounts ORDER BY id DESC LIMIT 1"));

        // No five-star prompt while the payout is only under review.
        Assert.False(journey.Screen.ShowsView("RateUsWindow"), "the rate prompt came before the payout was paid");

        journey.Services.Settle(waiting.GetProperty("id").GetInt64(), "paid", "sent");
        // Nothing is tapped after the settlement, so the game has to learn of it by itself; hence
        // the long limit.
        journey.WaitForText(journey.Say("txt_withdrawsuccess"), 60f);
        Assert.Empty(journey.Services.Withdrawals("review"));
        // The detail still open under the outcome reads it too.
        journey.WaitForText(journey.Say("txt_successed"), 5f, within: "PayDetailWin");
        Assert.Empty(journey.Screen.TextsContaining(journey.Say("txt_reviewing")));
        journey.TapText(journey.Say("LB_YES"), within: "SuccessWindow");
        // The rate prompt, absent during the review, is due once the success window is confirmed.
        journey.WaitForView("RateUsWindow", 10f);
    }

    [Fact]
    public void A_refused_payout_reads_as_refused_with_the_operators_reason_and_its_coins_back()
    {
        using var journey = new Journey();
        FirstStart.ToTheGameWithTheNewcomerCoins(journey);
        // Taken before the request, as the text the counter must return to after the refund.
        string before = journey.TextOf("GameView/RedButton/txt");
        RequestTheNewcomerPayout(journey);
        var waiting = Assert.Single(journey.Services.Withdrawals("review"));

        journey.Services.Settle(waiting.GetProperty("id").GetInt64(), "rejected", "The payee name does not match the account");
        journey.WaitForText("The payee name does not match the account", 60f, within: "CommonDialog");
        Assert.False(journey.Screen.ShowsView("RateUsWindow"), "a refused payout was followed by the rate prompt");
        // The detail under the dialog: refused, the reason, the coins back; no longer under review.
        journey.WaitForText(journey.Say("txt_failure"), 5f, within: "PayDetailWin");
        journey.WaitForText(journey.Say("txt_coins_refunded", "val", "3000"), 5f, within: "PayDetailWin");
        journey.WaitForText("The payee name does not match the account", 5f, within: "PayDetailWin");
        Assert.Empty(journey.Screen.TextsContaining(journey.Say("txt_reviewing")));
        // The deduction must no longer be on screen once the coins are back.
        Assert.Empty(journey.Screen.TextsContaining("-3000"));
        journey.TapText(journey.Say("LB_YES"), within: "CommonDialog");
        journey.WaitFor(() => journey.TextOf("GameView/RedButton/txt") == before, 10f, $"the balance back at {before}");
        // The refund is stored as well as shown: 5000 + 3000 = 8000.
        Assert.Equal(8000, journey.Services.Scalar<long>("SELECT coins FROM accounts ORDER BY id DESC LIMIT 1"));
    }

    [Fact]
    public void The_coin_history_button_shows_where_the_coins_came_from()
    {
        using var journey = new Journey();
        FirstStart.ToTheGameWithTheNewcomerCoins(journey);
        journey.TapView("GameView/RedButton");
        journey.WaitForText(journey.Say("txt_coin_history"), 30f, within: "RedMainDialog").Tap();
        journey.WaitForText(journey.Say("COIN_FROM_10006"), 30f);
        // The newcomer packet is this player's sole income, so the balance equals that one entry
        // and the list must hold "+" followed by it.
        long stored = journey.Services.Scalar<long>("SELECT coins FROM accounts ORDER BY id DESC LIMIT 1");
        Assert.Contains(journey.Screen.Texts(), t => t.Text == "+" + stored);
    }
}
