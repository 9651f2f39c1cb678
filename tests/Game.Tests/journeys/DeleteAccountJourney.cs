using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>Deleting the account from the settings: the services forget it and the game starts as a first start, in the same window.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class DeleteAccountJourney
{
    [Fact]
    public void A_deleted_account_starts_the_game_afresh_with_language_tutorial_and_newcomer_packet()
    {
        using var journey = new Journey();
        FirstStart.ToTheGameWithTheNewcomerCoins(journey);
        string before = journey.TextOf("GameView/RedButton/txt");
        string? oldAccount = journey.Services.Scalar<string>("SELECT token_hash FROM accounts ORDER BY id DESC LIMIT 1");

        journey.TapView("GameView/btnSetting");
        journey.WaitForText(journey.Say("txt_delete_account")).Tap();
        journey.WaitForText(journey.Say("LB_YES"), 10f, within: "CommonDialog").Tap();

        // A first start: the language window, then the tutorial, a zero balance and the newcomer packet again.
        journey.WaitForText(journey.Say("txt_select_language"), 60f);
        Assert.Equal(0, journey.Services.Scalar<long>($"SELECT COUNT(*) FROM accounts WHERE token_hash = '{oldAccount}'"));
        journey.TapText(journey.Say("BTN_CONFIRM"));
        journey.WaitForView("GuideLayer/hand", 30f);
        Assert.NotEqual(before, journey.TextOf("GameView/RedButton/txt"));
        journey.Wait(1f);
        journey.TapWherePointed("GuideLayer/hand");
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "RedRewardDialog").Tap();
        journey.WatchVideo();
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "GetRewardDialog").Tap();
        string? newAccount = journey.Services.Scalar<string>("SELECT token_hash FROM accounts ORDER BY id DESC LIMIT 1");
        Assert.NotEqual(oldAccount, newAccount);
        journey.WaitFor(() => journey.Services.Scalar<long>($"SELECT coins FROM accounts WHERE token_hash = '{newAccount}'") > 0, 10f, "the new account's newcomer coins");
        Assert.False(journey.Ended);
    }
}
