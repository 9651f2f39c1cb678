/*
 * Runs the piggy-bank template for 120 frames and probes the dialog at offsets from its panel,
 * then the ad card at a fixed place on the screen.
 */
using System.Numerics;
using Vexel.UI;

using static Blokari.Game.Tests.Visual.ScreenshotPixels;

namespace Blokari.Game.Tests.Visual;

/// <summary>The piggy-bank dialog holding a sample saving.</summary>
public sealed partial class TemplatesScreenshotTests
{
    [Fact]
    public void The_piggy_bank_shows_its_piggy_the_amount_to_collect_the_green_collect_button_and_the_main_ad_card()
    {
        var image = Shoot(RedPigViewTemplate.Path, frames: 120);
        // Hides the class's Centre, so the offsets below follow the panel when PanelAt changes;
        // the right side needs the class name because the local is not yet assigned there.
        var Centre = TemplatesScreenshotTests.Centre + RedPigViewTemplate.PanelAt;
        // Comes to 44 below the panel's top edge.
        AssertRed(image, Centre + new Vector2(-300, RedPigViewTemplate.PanelHeight / 2 + 16 - 60), "the title ribbon");
        AssertCream(image, Centre + new Vector2(-380, -250), "the panel's body");
        var (r, g, b) = Pixel(image, Centre + new Vector2(-20, 180));
        // Blue above green separates pink from orange or cream, where blue is the weakest channel.
        Assert.True(r > 180 && r > g + 40 && b > g, $"the piggy is not pink: #{r:X2}{g:X2}{b:X2}");
        Assert.True(DarkPixels(image, Centre + new Vector2(0, 60), new Vector2(400, 80)) > 40, "no amount to collect");
        Assert.True(DarkPixels(image, Centre + new Vector2(0, -175), new Vector2(600, 50)) > 40, "no line on today's savings");
        (r, g, b) = Pixel(image, Centre + new Vector2(-180, -330 - 20));
        Assert.True(g > 150 && r < 120 && b < 140, $"the collect button is not green: #{r:X2}{g:X2}{b:X2}");
        // The main ad card along the bottom of the screen, with its advertiser's line.
        Assert.True(WhitePixels(image, new Vector2(540, 300), new Vector2(600, 40)) > 40, "no ad card below the bank");
    }
}
