using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>The game screen's reward bars and the reward dialog's limited note, reached by taps on what the screen shows.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class RewardBarsJourney
{
    private static void ClaimTheNewcomerPacket(Journey journey)
    {
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "RedRewardDialog").Tap();
        journey.WatchVideo();
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "GetRewardDialog");
    }

    /// <summary>The limited note is drawn at a visible size (it stays in the dialog, shrunk to nothing, otherwise).</summary>
    private static bool NoteVisible(Journey journey)
        => journey.Screen.TextsContaining(journey.Say("txt_reward_limited")).Any(t => t.Bounds.width > 1f);

    [Fact]
    public void The_cleared_blocks_count_on_the_big_cash_bar_and_the_next_withdrawal_bar_opens_the_withdrawal_screen()
    {
        using var journey = new Journey();
        FirstStart.PassLanguageAndTutorial(journey);
        ClaimTheNewcomerPacket(journey);
        Assert.False(NoteVisible(journey), "an unlimited player's reward dialog shows the limited note");
        // The reward dialog's banner strip, drawn by the ad network along the bottom of the screen.
        journey.WaitForView("AdSurface/InlineAd", 5f);
        journey.TapText(journey.Say("BTN_CLAIM"), within: "GetRewardDialog");
        journey.WaitForText("$ 0.8", 10f, within: "GameView/RedButton");
        journey.WaitFor(() => !journey.Screen.ShowsView("AdSurface/InlineAd"), 5f, "the banner gone with the dialog");

        // One cash token per block of the tutorial's group.
        Assert.Equal("3", journey.TextOf("GameView/barBigCash/txtProcess"));
        journey.TapView("GameView/barBigCash");
        journey.WaitForView("BigCashView", 10f);
        Assert.Equal("$ 1000000", journey.TextOf("BigCashView/txtRewardCash"));
        journey.TapText(journey.Say("LB_YES"), within: "BigCashView");
        journey.WaitFor(() => !journey.Screen.ShowsView("BigCashView"), 5f, "the big-cash dialog closed");

        // The smallest slot with payouts left is $ 5; 8000 coins ($ 0.8) are on the balance.
        journey.WaitForText(journey.Say("txt_next_redraw", "val", "$ 4.2"), 20f, within: "GameView/redrawProcess");
        journey.TapView("GameView/redrawProcess");
        journey.WaitForText(journey.Say("txt_withdraw_title"), 10f, within: "RedMainDialog");

        // The coin history names the coin rate under its list (once the screen has its slot table).
        journey.WaitFor(() => !journey.Screen.ShowsView("LoadingTipView"), 20f, "the slot table");
        journey.Wait(1f);
        journey.WaitForText(journey.Say("txt_coin_history"), 10f, within: "RedMainDialog").Tap();
        journey.WaitForText(string.Format(System.Globalization.CultureInfo.InvariantCulture, journey.Say("{0}{1}=1元"), "10000", ""), 10f, within: "CoinHistoryView");
    }

    [Fact]
    public void A_one_coin_reward_of_a_limited_player_comes_with_the_note_that_says_why()
    {
        using var journey = new Journey(new Dictionary<string, string?> { ["Reward:Sources:新手红包:Min"] = "1", ["Reward:Sources:新手红包:Max"] = "1" });
        FirstStart.PassLanguageAndTutorial(journey);
        ClaimTheNewcomerPacket(journey);
        Assert.Equal("+1", journey.TextOf("GetRewardDialog/txtCoin"));
        Assert.True(NoteVisible(journey), "the limited note is not shown");
        journey.TapText(journey.Say("BTN_CLAIM"), within: "GetRewardDialog");
        Assert.Equal(1L, journey.Services.Scalar<long>("SELECT coins FROM accounts ORDER BY id DESC LIMIT 1"));
    }
}
