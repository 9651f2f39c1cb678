using System.Globalization;
using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>A new player's first minutes, played only by taps on what the screen shows.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class FirstStartJourney
{
    [Fact]
    public void A_new_player_picks_a_language_passes_the_tutorial_and_the_newcomer_packets_coins_land_on_the_balance()
    {
        using var journey = new Journey();
        FirstStart.PassLanguageAndTutorial(journey);
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "RedRewardDialog").Tap();
        journey.WatchVideo();

        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "GetRewardDialog");
        string credited = journey.TextOf("GetRewardDialog/txtCoin");
        string worth = journey.TextOf("GetRewardDialog/txtCash");
        journey.TapText(journey.Say("BTN_CLAIM"), within: "GetRewardDialog");

        long stored = journey.Services.Scalar<long>("SELECT coins FROM accounts ORDER BY id DESC LIMIT 1");
        Assert.True(stored > 0, "the services credited nothing");
        Assert.Equal("+" + stored.ToString(CultureInfo.InvariantCulture), credited.Replace(",", ""));
        // The counter shows the balance as money in the region, the same figure the reward dialog gave for it.
        string money = worth.TrimStart('=', '≈', ' ');
        journey.WaitFor(() => journey.TextOf("GameView/RedButton/txt") == money, 10f, $"the balance counter at {money}");
        Assert.Equal(0, journey.Services.Reconcile().GetProperty("mismatched").GetInt32());
    }
}
