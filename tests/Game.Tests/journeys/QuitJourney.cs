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
        journey.TapWherePointed("GuideLayer/hand");
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "RedRewardDialog");

        journey.Press(Key.Escape);
        journey.WaitForText(journey.Say("LB_EXIT_TITLE"), 5f);
        journey.TapText(journey.Say("BTN_EXIT_YES"));
        journey.WaitFor(() => journey.Ended, 5f, "the program ended by Quit");

        // The tutorial was saved as done: the next start shows the board without the hand.
        journey.Restart();
        journey.WaitForView("GameView/CurrentLevelText", 60f);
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
        journey.TapWherePointed("GuideLayer/hand");
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "RedRewardDialog");
    }
}
