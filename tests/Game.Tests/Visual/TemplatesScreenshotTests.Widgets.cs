/*
 * Each test renders one template and looks for its widget at offsets from the screen's Centre,
 * using single pixels for button colours and sample counts for text. The helpers for shooting and
 * counting dark pixels are shared with the rest of the partial class.
 */
using System.Numerics;
using Vexel.UI;

using static Blokari.Game.Tests.Visual.ScreenshotPixels;

namespace Blokari.Game.Tests.Visual;

/// <summary>The withdrawal screens' small widgets (the order number's copy button, the coin rate) and the forced-update dialog.</summary>
public sealed partial class TemplatesScreenshotTests
{
    [Fact]
    public void The_payout_detail_has_a_blue_copy_button_beside_its_order_number()
    {
        var image = Shoot(CoinPayDetailViewTemplate.Path, frames: 60);
        var (r, g, b) = Pixel(image, Centre + new Vector2(330, -200 - 14));
        Assert.True(b > 200 && r < 150, $"the copy button is not blue: #{r:X2}{g:X2}{b:X2}");
        Assert.True(DarkPixels(image, Centre + new Vector2(100, -200), new Vector2(300, 40)) > 40, "no order number beside it");
    }

    [Fact]
    public void The_coin_history_names_the_coin_rate_below_its_list()
    {
        var image = Shoot(CoinHistoryViewTemplate.Path, frames: 60);
        // Counted by luminance below 170 rather than with DarkPixels. The 400 × 32 area gives 201
        // × 17 = 3417 samples, since both ends are included.
        int text = 0;
        for (float x = -200; x <= 200; x += 2)
            for (float y = -16; y <= 16; y += 2)
                if (Luminance(image, Centre + new Vector2(x, -738 + y)) < 170) text++;
        Assert.True(text > 40, $"no coin rate below the list ({text} text pixels)");
    }

    [Fact]
    public void The_forced_update_names_the_version_needed_under_its_notice_and_offers_the_green_update_button()
    {
        // The sample name is passed to Shoot just as a template path is.
        var image = Shoot(TemplateShowcase.ForcedUpdateSample, frames: 120);
        Assert.True(DarkPixels(image, Centre + new Vector2(0, 144), new Vector2(600, 30)) > 40, "no notice");
        Assert.True(DarkPixels(image, Centre + new Vector2(0, 44), new Vector2(600, 30)) > 40, "no line naming the version needed");
        // The first term of each sum places the button and the second moves the probe within it,
        // 130 to the left and 14 down.
        var (r, g, b) = Pixel(image, Centre + new Vector2(-214 - 130, -214 - 14));
        Assert.True(g > 150 && r < 140, $"the update button is not green: #{r:X2}{g:X2}{b:X2}");
    }
}
