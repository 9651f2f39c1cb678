namespace Blokari.Game.Tests.journeys;

/// <summary>Steps of a first start that many journeys begin with, played by taps.</summary>
public static class FirstStart
{
    /// <summary>
    /// Confirms the language window's choice (first picking <paramref name="language"/>, a name as the window lists it,
    /// when given) and taps where the tutorial's hand points.
    /// </summary>
    public static void PassLanguageAndTutorial(Journey journey, string? language = null)
    {
        journey.WaitForText(journey.Say("txt_select_language"), 60f);
        if (language is not null) journey.TapText(language, within: "LanguageWindow");
        journey.TapText(journey.Say("BTN_CONFIRM"));
        journey.WaitForView("GuideLayer/hand", 30f);
        journey.Wait(1f);
        journey.TapWherePointed("GuideLayer/hand");
    }

    /// <summary>A first start up to the game screen with the newcomer red packet claimed (watched and collected).</summary>
    public static void ToTheGameWithTheNewcomerCoins(Journey journey, string? language = null)
    {
        PassLanguageAndTutorial(journey, language);
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "RedRewardDialog").Tap();
        journey.WatchVideo();
        journey.WaitForText(journey.Say("BTN_CLAIM"), 30f, within: "GetRewardDialog").Tap();
        journey.WaitFor(() => !journey.Screen.ShowsView("GetRewardDialog"), 10f, "the reward dialog closed");
        journey.Wait(2f);
    }
}
