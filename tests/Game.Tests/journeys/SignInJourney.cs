/*
 * Claims today's sign-in packet through a video and checks that the button's red dot disappears,
 * then stays away when the game is started again.
 */
using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>Today's sign-in packet, claimed by a video: its button's red dot stays away, across a restart too.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class SignInJourney
{
    [Fact]
    public void Once_today_is_claimed_the_sign_in_dot_stays_away_after_a_restart()
    {
        using var journey = new Journey();
        FirstStart.ToTheGameWithTheNewcomerCoins(journey);
        Assert.True(journey.Screen.ShowsView("btnSignIn/redDot"), "no dot while today's packet waits");
        journey.TapView("GameView/btnSignIn");
        journey.WaitForView("SignInView/getBtn", 10f).Tap();
        journey.WatchVideo();
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "GetRewardDialog").Tap();
        journey.WaitFor(() => !journey.Screen.ShowsView("GetRewardDialog"), 10f, "the reward dialog closed");
        journey.Wait(2f);
        // The sign-in window may or may not still be open after the reward, so it is closed just
        // when its button shows.
        if (journey.Screen.ShowsView("SignInView/btnClose")) journey.TapView("SignInView/btnClose");
        journey.WaitFor(() => !journey.Screen.ShowsView("btnSignIn/redDot"), 5f, "the dot gone once claimed");

        journey.Restart();
        journey.WaitForView("GameView/btnSignIn", 60f);
        // Leaves the dot time to come back after the start, so that its absence below is a real
        // result.
        journey.Wait(3f);
        Assert.False(journey.Screen.ShowsView("btnSignIn/redDot"), "the dot came back after the restart");
    }
}
