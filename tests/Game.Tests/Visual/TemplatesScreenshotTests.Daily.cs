/*
 * Starts the game on the wheel, sign-in and settings views and judges each from one saved image.
 * Every test calls Shoot with a template path and a frame count, then checks colours or counts
 * white pixels at points given as offsets from Centre, with y growing upwards. The frame count
 * fixes the moment that is seen, so a change to an animation's timing or to a layout moves what
 * the sampled points hit.
 */
using System.Numerics;
using Vexel.UI;

using static Blokari.Game.Tests.Visual.ScreenshotPixels;

namespace Blokari.Game.Tests.Visual;

/// <summary>The lucky wheel caught mid-spin, the sign-in board and the settings screen.</summary>
public sealed partial class TemplatesScreenshotTests
{
    /// <summary>
    /// Angles start at the top and grow to the left: 0 is straight up, and 96 lies a little below
    /// the horizontal on the left.
    /// </summary>
    private static Vector2 OnWheel(float radius, float degrees) => Centre + TurntableViewTemplate.WheelCenter + TurntableViewTemplate.Polar(radius, degrees);

    [Fact]
    public void The_wheel_mid_spin_has_its_arrow_turned_and_its_lamps_alternating()
    {
        var image = Shoot(TurntableViewTemplate.Path, frames: 120);
        AssertCream(image, Centre + new Vector2(-380, -250), "the panel's body");
        AssertRed(image, Centre + new Vector2(-300, TurntableViewTemplate.PanelHeight / 2 + 16 - 60), "the title ribbon");
        // The lamps sampled below are 22.5° apart, so 11.25° is midway between the first two.
        AssertRed(image, OnWheel(TurntableViewTemplate.LampRadius, 11.25f), "the wheel's rim between two lamps");
        // Held 2 s into an eased turn of −1350°: about −1344°, the needle a quarter turn to the left. Slot pictures
        // start further out, so at this radius only the needle is red.
        AssertRed(image, OnWheel(100, 96), "the red of the turned needle");
        var (r, g, b) = Pixel(image, OnWheel(100, 0));
        // AssertRed's rule negated: −1344° is 96° after four whole turns are added, so the top
        // must have lost its red.
        Assert.False(r > 170 && r > g + 80 && r > b + 80, $"the needle still points up: #{r:X2}{g:X2}{b:X2}");
        float lamp0 = Luminance(image, OnWheel(TurntableViewTemplate.LampRadius, 0)), lamp1 = Luminance(image, OnWheel(TurntableViewTemplate.LampRadius, 22.5f));
        float lamp2 = Luminance(image, OnWheel(TurntableViewTemplate.LampRadius, 45)), lamp3 = Luminance(image, OnWheel(TurntableViewTemplate.LampRadius, 67.5f));
        // Both pairs must differ by more than 40 and in the same direction: 200, 120, 200, 120
        // passes, as does the opposite phase, but 200, 120, 120, 200 fails.
        Assert.True(Math.Abs(lamp0 - lamp1) > 40 && Math.Abs(lamp2 - lamp3) > 40 && (lamp0 > lamp1) == (lamp2 > lamp3),
            $"the lamps do not alternate: {lamp0:0} {lamp1:0} {lamp2:0} {lamp3:0}");
        Assert.True(WhitePixels(image, Centre + new Vector2(0, -420 + 8), new Vector2(200, 50)) > 30, "the spin button has no text");
    }

    [Fact]
    public void The_sign_in_board_shows_fourteen_days_with_today_highlighted_and_the_claim_button()
    {
        var image = Shoot(SignInViewTemplate.Path, frames: 200);
        AssertRed(image, Centre + new Vector2(-300, SignInViewTemplate.PanelHeight / 2 + 16 - 60), "the title ribbon");
        // Day cards: 150 × 188 in rows of five from the top left of the board (board centre 0, 20).
        Vector2 Card(int day) => Centre + new Vector2(0, 20) + new Vector2(-2 * 164 + day % 5 * 164, 2 * 204 / 2f - day / 5 * 204);
        // Day 0 lies at (−328, 224) from Centre; day 13 has column 13 % 5 = 3 and row 13 / 5 = 2,
        // which gives (164, −184).
        for (int day = 0; day < 14; day++) AssertRed(image, Card(day) + new Vector2(-28, -48), $"the red packet of day {day + 1}");
        var (r, g, b) = Pixel(image, Card(0) + new Vector2(-40, 62));
        var (r1, g1, b1) = Pixel(image, Card(1) + new Vector2(-40, 62));
        Assert.True(r > 200 && g < 140, $"today's header is not red: #{r:X2}{g:X2}{b:X2}");
        // Measured against today's own green, so the two headers must differ visibly even if the
        // palette shifts a little.
        Assert.True(g1 > g + 30, $"another day's header looks like today's: #{r1:X2}{g1:X2}{b1:X2}");
        (r, g, b) = Pixel(image, Centre + new Vector2(-180, -400 - 20));
        Assert.True(g > 150 && r < 120 && b < 140, $"the claim button is not green: #{r:X2}{g:X2}{b:X2}");
    }

    [Fact]
    public void The_settings_screen_shows_its_switches_rows_links_and_delete_button()
    {
        var image = Shoot(SettingViewTemplate.Path, frames: 200);
        AssertRed(image, Centre + new Vector2(-300, SettingViewTemplate.Height / 2 + 16 - 60), "the title ribbon");
        float switchX = SettingsKit.RowWidth / 2 - 32 - 60;
        foreach (float y in new[] { SettingViewTemplate.FirstRowY, SettingViewTemplate.FirstRowY - SettingViewTemplate.RowStep })
        {
            var (r, g, b) = Pixel(image, Centre + new Vector2(switchX - 30, y));
            Assert.True(g > 150 && r < 120, $"the switch at {y} is not on (green): #{r:X2}{g:X2}{b:X2}");
        }
        AssertCream(image, Centre + new Vector2(0, SettingViewTemplate.FirstRowY - SettingViewTemplate.RowStep * 4), "the player id row");
        Assert.True(WhitePixels(image, Centre + new Vector2(0, SettingViewTemplate.ResetY + 8), new Vector2(300, 50)) > 40, "the delete button has no text");
        // The text box above reaches down to 8 − 25 = −17 from ResetY, so −20 reads the button's
        // face just under it.
        var (lr, lg, lb) = Pixel(image, Centre + new Vector2(0, SettingViewTemplate.ResetY - 20));
        Assert.True(lb > 200 && lr < 150, $"the delete button is not blue: #{lr:X2}{lg:X2}{lb:X2}");
    }
}
