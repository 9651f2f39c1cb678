/*
 * Opens the share and contact dialogs from the settings after a first start in Vietnamese. Each
 * must show its translated text and leave out the parts that have nothing to show.
 */
using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>Share and contact from the settings, under a Vietnamese interface, with no link and no support address configured.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class ShareJourney
{
    [Fact]
    public void Share_and_contact_speak_the_players_language_and_show_no_empty_box()
    {
        using var journey = new Journey();
        FirstStart.ToTheGameWithTheNewcomerCoins(journey, "Tiếng Việt");
        journey.TapView("GameView/btnSetting");

        journey.WaitForView("SettingView/rowShare", 10f).Tap();
        journey.WaitForText(journey.Say("txt_share_info"), 10f, within: "ShareDialog");
        // The wait above compares the screen with the same lookup that Say makes, so it would also
        // pass on text in a wrong language; the literal sentence pins the Vietnamese one.
        Assert.Equal("Mời bạn bè cùng chơi và cùng nhận thưởng.", journey.Say("txt_share_info"));
        Assert.False(journey.Screen.ShowsView("ShareDialog/link"), "an empty link box");
        journey.TapText(journey.Say("txt_copy"), within: "ShareDialog");
        journey.WaitForText(journey.Say("成功复制到剪切板！"), 3f);
        journey.TapView("ShareDialog/btnClose");

        journey.WaitForView("SettingView/rowContact", 10f).Tap();
        journey.WaitForText(journey.Say("txt_contact_no_mail"), 10f, within: "ContactServiceView");
        Assert.False(journey.Screen.ShowsView("ContactServiceView/rowEmail"), "an e-mail row with no address");
        Assert.False(journey.Screen.ShowsView("ContactServiceView/btnMail"));
    }
}
