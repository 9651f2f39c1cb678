/*
 * Measures texts as they are laid out on the withdrawal screen and in the settings, after a first
 * start in Portuguese. Unreadable lists the texts that are too small or run out of their box, so
 * an empty result is a pass. AssertIdUncovered works out where the player id is drawn and compares
 * that with the copy button's place.
 */
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>Texts a player can read, in Portuguese (long words): the withdrawal screen's small print and the player id.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class ReadableTextsJourney
{
    /// <summary>Reference pixels (1080 wide): 12 px on the smallest, 540-wide window.</summary>
    private const float MinSize = 24f;

    /// <summary>
    /// The width test applies just to texts set to overflow sideways; wrapping ones are judged by
    /// size alone. One unit of rounding is allowed: in a box 300 wide, 301 passes and 302 is
    /// reported.
    /// </summary>
    private static string[] Unreadable(IEnumerable<ShownText> texts) => texts
        .Where(t => t.View.cachedFontSize < MinSize
                    || t.View.horizontalOverflow == HorizontalWrapMode.Overflow && t.View.preferredWidth > t.View.rectTransform.rect.width + 1)
        .Select(t => $"{t}: {t.View.cachedFontSize:0} px, {t.View.preferredWidth:0} of {t.View.rectTransform.rect.width:0} wide")
        .ToArray();

    [Fact]
    public void The_withdrawal_screen_and_the_player_id_read_whole_at_a_readable_size()
    {
        using var journey = new Journey();
        FirstStart.ToTheGameWithTheNewcomerCoins(journey, "Português");

        journey.TapView("GameView/RedButton");
        journey.WaitForView("RedMainDialog/grid/3000", 10f);
        journey.Wait(2f);
        var withdrawal = journey.Screen.Texts().Where(t => t.View.GetComponentInParent<Vexel.UI.RedMainView>() is not null).ToList();
        Assert.Contains(withdrawal, t => t.Text == journey.Say("txt_newer"));
        Assert.Contains(withdrawal, t => t.Text == journey.Say("txt_coin_history"));
        Assert.Empty(Unreadable(withdrawal));
        journey.TapView("RedMainDialog/btnClose");

        journey.WaitFor(() => !journey.Screen.ShowsView("RedMainDialog"), 10f, "the withdrawal screen closed");
        journey.TapView("GameView/btnSetting");
        journey.WaitForView("SettingView/rowUserId", 10f);
        journey.Wait(1f);
        AssertIdUncovered(journey);
        journey.TapView("SettingView/btnCopyId");
        journey.Wait(0.5f);
        // Checked again after the tap, in case copying changes the button or the row.
        AssertIdUncovered(journey);
    }

    private static void AssertIdUncovered(Journey journey)
    {
        var id = Assert.Single(journey.Screen.Texts(), t => t.View.gameObject.name == "value" && ViewPath.Of(t.View.gameObject).Contains("rowUserId"));
        Assert.Equal(12, id.Text.Length);
        var copy = JourneyScreen.Bounds(journey.Screen.Views("SettingView/btnCopyId")[0].transform);
        // Where the id's characters are drawn: its preferred width from its alignment.
        var box = id.Bounds;
        // Scales the preferred width from the view's own units to screen units: 240 preferred in a
        // rect of 300 drawn 150 wide gives 120.
        float width = id.View.preferredWidth * (box.width / id.View.rectTransform.rect.width);
        // Left-aligned text starts at the box's left edge and right-aligned text ends at its right
        // edge. Other alignments are taken as centred: centre 500 and width 120 give 440.
        float left = id.View.alignment is TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft ? box.xMin
            : id.View.alignment is TextAnchor.MiddleRight or TextAnchor.UpperRight or TextAnchor.LowerRight ? box.xMax - width : box.center.X - width / 2;
        Assert.True(left + width <= copy.xMin, $"the copy button ({copy.xMin:0}…{copy.xMax:0}) covers the id drawn at {left:0}…{left + width:0}");
        Assert.True(width <= box.width + 1, "the id is wider than its place");
    }
}
