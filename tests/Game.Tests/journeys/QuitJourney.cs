/*
 * Drives the quit question raised by the Escape key and checks both answers to it. Quit must end
 * the program with progress saved, and keeping on must leave the game, or a dialog open beneath
 * the question, as it was. One window is the exception: in the payout history, Escape closes that
 * window and raises no question. Each test starts its own Journey, so none depends on another's
 * saved state.
 */
using Blokari.Engine.Input;
using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>Leaving the game: the back key asks, "Quit" saves and ends the program.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class QuitJourney
{
    [Fact]
    public void Escape_then_quit_ends_the_program_and_the_next_start_goes_on_from_what_was_saved()
    {
        using var journey = new Journey(new Dictionary<string, string?> { ["Ads:MREC_Lang:FillRate"] = "0" });
        journey.WaitForView("GuideLayer/hand", 60f);
        journey.Wait(1f);
        // Tapping where the hand points finishes the tutorial, which is the progress the restart
        // below looks for.
        journey.TapWherePointed("GuideLayer/hand");
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "RedRewardDialog");

        journey.Press(Key.Escape);
        journey.WaitForText(journey.Say("LB_EXIT_TITLE"), 5f);
        journey.TapText(journey.Say("BTN_EXIT_YES"));
        journey.WaitFor(() => journey.Ended, 5f, "the program ended by Quit");

        // The tutorial was saved as done: the next start shows the board without the hand.
        journey.Restart();
        journey.WaitForView("GameView/CurrentLevelText", 60f);
        // Gives the hand time to appear; checked at once, its absence could merely mean that it
        // was not drawn yet.
        journey.Wait(2f);
        Assert.False(journey.Screen.ShowsView("GuideLayer/hand"), "the tutorial shows again: the quit saved nothing");
    }

    [Fact]
    public void Keep_playing_closes_the_question_and_the_game_runs_on()
    {
        using var journey = new Journey(new Dictionary<string, string?> { ["Ads:MREC_Lang:FillRate"] = "0" });
        journey.WaitForView("GuideLayer/hand", 60f);
        journey.Press(Key.Escape);
        journey.WaitForText(journey.Say("BTN_EXIT_NO"), 5f).Tap();
        journey.WaitUntilGone(journey.Say("LB_EXIT_TITLE"), 5f);
        Assert.False(journey.Ended);
        // The tutorial's tap must still lead to the reward dialog, which shows that the game takes
        // input again and is not just left running.
        journey.TapWherePointed("GuideLayer/hand");
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "RedRewardDialog");
    }

    [Fact]
    public void Escape_over_a_dialog_asks_to_quit_above_it_and_keep_playing_returns_to_it()
    {
        using var journey = new Journey();
        FirstStart.ToTheGameWithTheNewcomerCoins(journey);
        journey.TapView("GameView/btnSetting");
        journey.WaitForView("SettingView/btnClose", 10f);
        journey.Press(Key.Escape);
        journey.WaitForText(journey.Say("LB_EXIT_TITLE"), 5f);
        journey.TapText(journey.Say("BTN_EXIT_NO"));
        journey.WaitUntilGone(journey.Say("LB_EXIT_TITLE"), 5f);
        // The close button stands for the whole settings window: Escape must not have closed it on
        // the way to the question.
        Assert.True(journey.Screen.ShowsView("SettingView/btnClose"), "the settings closed under the quit question");
        Assert.False(journey.Ended);
    }

    [Fact]
    public void Escape_in_the_payout_history_closes_it_and_asks_nothing()
    {
        using var journey = new Journey();
        FirstStart.ToTheGameWithTheNewcomerCoins(journey);
        journey.TapView("GameView/RedButton");
        journey.WaitForText(journey.Say("txt_payout_history"), 30f, within: "RedMainDialog").Tap();
        journey.WaitForView("PayHistoryWin", 10f);
        journey.Wait(1f);
        journey.Press(Key.Escape);
        journey.WaitFor(() => !journey.Screen.ShowsView("PayHistoryWin"), 5f, "the payout history closed");
        // A question opened by the same key press would need a moment to show, so the check for
        // its absence waits a second.
        journey.Wait(1f);
        Assert.Empty(journey.Screen.TextsContaining(journey.Say("LB_EXIT_TITLE")));
        // Just the top window may go; the withdrawal screen it was opened from has to remain.
        Assert.True(journey.Screen.ShowsView("RedMainDialog"));
    }
}
