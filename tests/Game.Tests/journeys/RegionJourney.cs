/*
 * Switches the payment region to Brazil from the withdrawal screen, then checks that the balance
 * there and the game screen's counter show the same text in the new currency.
 */
using Blokari.Game.Tests.util;

namespace Blokari.Game.Tests.journeys;

/// <summary>Switching the payment region in the withdrawal screen: every balance on screen speaks the new region at once.</summary>
[Collection(MainThreadCollection.Name)]
public sealed class RegionJourney
{
    [Fact]
    public void After_a_switch_of_region_the_counter_and_the_panel_show_one_balance()
    {
        using var journey = new Journey();
        FirstStart.ToTheGameWithTheNewcomerCoins(journey);
        journey.TapView("GameView/RedButton");
        journey.WaitForView("RedMainDialog/myRegion").Tap();
        journey.WaitForView("SelectRegionWindow/list/BR").Tap();
        journey.TapView("SelectRegionWindow/btnOk");
        journey.WaitFor(() => !journey.Screen.ShowsView("SelectRegionWindow"), 10f, "the region window closed");
        // The window closing does not prove that the balance is redrawn, so the new currency mark
        // is awaited before either text is read.
        journey.WaitForText("R$", 10f, within: "RedMainDialog/coinInfo");
        journey.Wait(1f);

        string panel = journey.TextOf("RedMainDialog/coinInfo/txtCoinRmb");
        Assert.StartsWith("R$ ", panel);
        Assert.Equal(panel, journey.TextOf("GameView/RedButton/txt"));
    }
}
