/*
 * Runs the real game in a child process with "--template PATH" and checks the PNG it leaves. A
 * test usually calls Shoot, which returns the decoded image, then reads single pixels or counts
 * light or dark samples in a box. Points are built from the templates' own layout constants plus
 * small offsets written here, so a moved part is followed but a reshaped one may need new offsets.
 * Colours are checked by ranges and by differences between channels, not against a stored picture.
 * The pictures and the game's data go to a temporary folder that lives as long as the test.
 */
using System.Numerics;
using Blokari.Core;
using StbImageSharp;
using Vexel.UI;

using static Blokari.Game.Tests.Visual.ScreenshotPixels;

namespace Blokari.Game.Tests.Visual;

/// <summary>The real game in a child process showing one common view ("--template PATH"), checked at its key regions.</summary>
public sealed partial class TemplatesScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test gets an empty folder of its own, and
    /// the random suffix keeps runs side by side apart.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("blokari-templates-");

    /// <summary>
    /// The folder holds pictures and the game's data folders, and a non-recursive delete throws on
    /// a folder that is not empty.
    /// </summary>
    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The origin of the layout offsets, with y growing upwards: adding (0, -90) goes 90 reference
    /// pixels down the screen.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void The_common_dialog_shows_its_panel_ribbon_buttons_and_close_button_over_a_dimmed_screen()
    {
        // Long enough for the close button, which appears after three seconds.
        var image = Shoot(CommonDialogTemplate.Path, frames: 230);
        AssertCream(image, Centre + new Vector2(0, -90), "the panel's body");
        AssertRed(image, Centre + CommonDialogTemplate.TitleAt + new Vector2(-300, -30), "the title ribbon");
        // Below the text, on the face under its gloss.
        var buttons = Centre + new Vector2(0, CommonDialogTemplate.ButtonRowY - 20);
        // The two buttons sit at plus and minus PairButtonX. Going 160 further out reads the bare
        // face, since the label is looked for only within 150 of a button's middle.
        var (r, g, b) = Pixel(image, buttons + new Vector2(-CommonDialogTemplate.PairButtonX - 160, 0));
        // Orange needs a green value between red's and yellow's: 111 to 209 passes, while a pure
        // red (low green) or a cream (high green and blue) fails.
        Assert.True(r > 220 && g is > 110 and < 210 && b < 110, $"the left (video) button is not orange: #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, buttons + new Vector2(CommonDialogTemplate.PairButtonX + 160, 0));
        Assert.True(b > 200 && r < 150, $"the right button is not blue: #{r:X2}{g:X2}{b:X2}");
        // The box is sampled at 151 by 31 points, 4681 in all, so more than 40 white ones is a low
        // bar that thin letters still pass.
        Assert.True(WhitePixels(image, Centre + new Vector2(CommonDialogTemplate.PairButtonX, CommonDialogTemplate.ButtonRowY + 8), new Vector2(300, 60)) > 40, "the right button has no text");

        // Half the panel size leads to its upper right corner. The one-argument Vector2 then pulls
        // the point in on both axes, by the shadow margin and 22 more.
        var corner = Centre + CommonDialogTemplate.PanelSize / 2 - new Vector2(TemplateKit.PanelShadowMargin + 22);
        AssertRed(image, corner + new Vector2(0, -20), "the close button");
        // The tutorial draws this block above its own dimming, so a low luminance here has to come
        // from the dialog's dimming.
        float behind = Luminance(image, Cell(0, 0));
        Assert.True(behind < 100, $"the tutorial's lifted block beside the dialog is not dimmed ({behind:0})");
    }

    [Fact]
    public void The_tip_is_a_dark_pill_with_white_text_below_the_centre()
    {
        // A first start whose language page's ad would fill: the sample still shows, never waiting on the language window.
        var image = Shoot(TipViewTemplate.Path, frames: 60, "--Ads:MREC_Lang:FillRate", "1");
        var at = Centre + TipViewTemplate.PanelAt;
        // Read 44 above the middle, outside the 50 high box where the white text is counted, so a
        // letter cannot brighten the sample.
        Assert.True(Luminance(image, at + new Vector2(0, 44)) < 70, "no dark pill behind the tip");
        Assert.True(WhitePixels(image, at, new Vector2(700, 50)) > 60, "the tip has no text");
    }

    [Fact]
    public void The_loading_tip_shows_a_dark_box_a_spinner_and_its_text()
    {
        var image = Shoot(LoadingTipViewTemplate.Path, frames: 60);
        Assert.True(Luminance(image, Centre + new Vector2(-200, 150)) < 70, "no dark box");
        // The spinner is found by its white pixels alone. Their number changes as it turns, so
        // only a low minimum is asked for.
        Assert.True(WhitePixels(image, Centre + LoadingTipViewTemplate.SpinnerAt, new Vector2(130, 130)) > 30, "no spinner");
        // Regular 40 at half scale is thin: its strokes are light rather than white.
        int text = WhitePixels(image, Centre + new Vector2(0, -95), new Vector2(480, 50), threshold: 170);
        Assert.True(text > 30, $"no text ({text} white pixels)");
    }

    [Fact]
    public void The_input_mask_draws_nothing_over_the_game_screen()
    {
        var image = Shoot(InputMaskViewTemplate.Path, frames: 60);
        // A new player's tutorial lifts the first group above its dimming: the mask would darken both.
        float lifted = Luminance(image, Cell(0, 0)), dimmed = Luminance(image, Cell(4, 9));
        // The two blocks are compared with each other, because a mask would shrink the gap between
        // them: 140 against 70 passes, but halved to 70 against 35 the gap is 35 and the test
        // fails.
        Assert.True(lifted > dimmed + 60, $"the lifted blocks ({lifted:0}) are not brighter than the dimmed ones ({dimmed:0})");
    }

    [Fact]
    public void The_input_dialog_shows_its_panel_title_input_well_and_confirm_button()
    {
        var image = Shoot(InputDialogViewTemplate.Path, frames: 60);
        AssertCream(image, Centre + new Vector2(-380, 150), "the panel's body");
        // Read to the left of and below the title's anchor, since a white letter under the point
        // would fail the red check.
        AssertRed(image, Centre + InputDialogViewTemplate.TitleAt + new Vector2(-300, -30), "the title ribbon");
        var (r, g, b) = Pixel(image, Centre + InputDialogViewTemplate.InputAt + new Vector2(200, 0));
        Assert.True(r > 220 && g > 200 && b is > 160 and < 235, $"no input well: #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, Centre + new Vector2(-180, InputDialogViewTemplate.ButtonY - 20));
        // Like the dialog's pair, this reads beside the label: 180 to the left, where the text box
        // below reaches only 150.
        Assert.True(g > 150 && r < 120 && b < 140, $"the confirm button is not green: #{r:X2}{g:X2}{b:X2}");
        Assert.True(WhitePixels(image, Centre + new Vector2(0, InputDialogViewTemplate.ButtonY + 8), new Vector2(300, 50)) > 40, "the button has no text");
    }

    [Fact]
    public void The_launch_loading_screen_shows_the_title_and_the_bar_filled_to_its_progress()
    {
        var image = Shoot(LoadingViewTemplate.Path, frames: 30);
        Assert.True(WhitePixels(image, Centre + LoadingViewTemplate.TitleAt, new Vector2(600, 120)) > 300, "no title");
        var bar = Centre + LoadingViewTemplate.BarAt;
        // The bar's left edge measured from its middle. With a width of 800 it is -400, so 40% of
        // the way along is -80 and 80% is 240.
        float left = -LoadingViewTemplate.BarSize.X / 2;
        var (r, g, b) = Pixel(image, bar + new Vector2(left + LoadingViewTemplate.BarSize.X * 0.4f, 0));
        // Together with the check at 80% this brackets the fill: the sample's progress has to lie
        // between 40% and 80% of the width.
        Assert.True(r > 220 && g is > 100 and < 210 && b < 100, $"the bar's filled part is not orange: #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, bar + new Vector2(left + LoadingViewTemplate.BarSize.X * 0.8f, 0));
        // Only the filled colour is ruled out, so the empty track may be restyled freely as long
        // as it is not strong in red and weak in blue.
        Assert.False(r > 220 && b < 100, $"the bar is filled past its progress: #{r:X2}{g:X2}{b:X2}");
        Assert.True(WhitePixels(image, bar + new Vector2(0, -70), new Vector2(200, 50)) > 30, "no percentage");
    }

    [Fact]
    public void An_unknown_template_is_a_settings_error_that_names_the_known_ones()
    {
        var png = Path.Combine(_dir.FullName, "none.png");
        // Calls Screenshot directly, because a refused start has no image to return and the test
        // needs the exit code and the output.
        var run = GameProcess.Screenshot(png, 10, DisplayKind.Offscreen, Path.Combine(_dir.FullName, "data"), "--template", "View/Nope");
        Assert.NotEqual(0, run.ExitCode);
        // Only the start of the list is pinned. Templates named after these three can be added
        // freely, but one placed among them changes the expected text.
        Assert.Contains("bad settings: template must be one of CodeWindow, CommonDialog, CommonDialog/ForcedUpdate", run.Output);
        // The folder was empty at the start, so a file here could only come from this run drawing
        // a picture in spite of the error.
        Assert.False(File.Exists(png));
    }

    [Fact]
    public void The_withdrawal_screen_shows_the_balance_the_region_the_channel_tabs_the_slot_grid_and_the_withdraw_button()
    {
        var image = Shoot(RedMainViewTemplate.Path, frames: 60);
        AssertCream(image, Centre + new Vector2(-440, -300), "the panel's body");
        // The title's line lies 28 below the panel's upper edge, so the box follows a change of
        // the panel's height.
        Assert.True(WhitePixels(image, Centre + new Vector2(0, RedMainViewTemplate.PanelSize.Y / 2 - 28), new Vector2(500, 60)) > 40, "the title has no text");
        // Text on the cream panel is dark, so it is counted with DarkPixels; white text on
        // coloured faces goes through WhitePixels.
        Assert.True(DarkPixels(image, Centre + RedMainViewTemplate.BalanceAt + new Vector2(-60, 26), new Vector2(400, 60)) > 40, "the balance shows no coins");

        // The region bar: the flag's blue corner, "United States:USD", the first channel ticked, the change mark.
        var region = Centre + RedMainViewTemplate.RegionAt;
        var (r, g, b) = Pixel(image, region + MyRegionTemplate.FlagAt + new Vector2(-30, 18));
        Assert.True(b > r + 40 && b > g + 20, $"no flag with its blue corner: #{r:X2}{g:X2}{b:X2}");
        Assert.True(DarkPixels(image, region + new Vector2(-136, 2), new Vector2(360, 50)) > 60, "the region has no text");
        // Goes from the strip's middle to its left edge, then half an icon in. With a strip of 400
        // and icons of 80 that is -200 + 40 = -160, the first icon's middle.
        var firstChannel = region + MyRegionTemplate.ChannelsAt + new Vector2(-MyRegionTemplate.ChannelsWidth / 2 + MyRegionTemplate.ChannelSize.X / 2, 0);
        (r, g, b) = Pixel(image, firstChannel + new Vector2(-26, -5)); // beside the letter
        Assert.True(b > 150 && r < 120, $"the first channel has no icon: #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, firstChannel + new Vector2(16, -35));
        // Green has to beat both other channels by 60, which neither the blue icon nor the cream
        // panel around it can do.
        Assert.True(g > r + 60 && g > b + 60, $"the first channel is not ticked (green): #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, region + MyRegionTemplate.ChangeAt + new Vector2(-22, 5));
        Assert.True(b > 200 && r < 150, $"no round change mark (blue): #{r:X2}{g:X2}{b:X2}");

        var tabs = Centre + RedMainViewTemplate.TabsAt;
        (r, g, b) = Pixel(image, tabs + new Vector2(-138 + 70, -10));
        // The tabs are centred 138 to either side of TabsAt. Both are read 70 right of their own
        // middle, so the same spot is compared on each.
        Assert.True(b > 180 && r < 150, $"the first channel's tab is not selected (blue): #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, tabs + new Vector2(138 + 70, -10));
        // Grey is told by red and blue lying close together, which the selected tab's blue, with b
        // over 180 and r under 150, could only just meet.
        Assert.True(Math.Abs(r - b) < 40, $"the second channel's tab is not grey: #{r:X2}{g:X2}{b:X2}");
        // The slot cards: "$ 10" and "$ 50" on the second row, with their counts.
        float firstRow = RedMainViewTemplate.PagesAt.Y + RedMainViewTemplate.PageSize.Y / 2 - RedrawItemTemplate.CellSize.Y / 2;
        // One cell and one gap further down. With a first row at 210, cells of 180 and a gap of 20
        // the second row is at 10. Both values are relative to Centre.
        float secondRow = firstRow - RedrawItemTemplate.CellSize.Y - RedMainViewTemplate.CellSpacing.Y;
        // The columns -304 and 0 are written by hand, so unlike the rows they do not follow a
        // change of the cell's width or spacing.
        Assert.True(DarkPixels(image, Centre + new Vector2(-304, secondRow + 10), new Vector2(160, 50)) > 30, "the $ 10 card has no amount");
        Assert.True(DarkPixels(image, Centre + new Vector2(0, secondRow + 10), new Vector2(160, 50)) > 30, "the $ 50 card has no amount");
        (r, g, b) = Pixel(image, Centre + new Vector2(-410, firstRow));
        // The selected card may be a pale green, so green only has to be the largest channel, with
        // no fixed margin.
        Assert.True(g > r && g > b, $"the custom amount, the first slot with payouts left, is not selected (green): #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, Centre + RedMainViewTemplate.RedrawAt + new Vector2(-180, -20));
        Assert.True(g > 150 && r < 120 && b < 140, $"the withdraw button is not green: #{r:X2}{g:X2}{b:X2}");
    }

    [Fact]
    public void The_region_window_lists_each_region_with_its_flag_currency_and_channel_icons_and_ticks_the_selected_one()
    {
        var image = Shoot(SelectRegionWindowTemplate.Path, frames: 60);
        // The distance between the middles of neighbouring items, gap included.
        var step = SelectRegionWindowTemplate.ItemSize.Y + SelectRegionWindowTemplate.ItemSpacing;
        // The middle of item i, counted from the top of a list that is not scrolled. With a height
        // of 1000, items of 180 and a gap of 20, item 0 is at 410 and item 1 at 210 above the
        // list's middle.
        Vector2 Item(int i) => Centre + SelectRegionWindowTemplate.ListAt
            + new Vector2(0, SelectRegionWindowTemplate.ListHeight / 2 - SelectRegionWindowTemplate.ItemSize.Y / 2 - i * step);
        // The sample's second region is the Philippines: blue over red.
        var flag = Item(1) + SelectRegionWindowTemplate.FlagAt + new Vector2(20, 0);
        // The points lie right of the flag's middle, away from the white triangle the Philippine
        // flag has at its hoist, one in each half.
        var (r, g, b) = Pixel(image, flag + new Vector2(0, 20));
        Assert.True(b > r + 60, $"the second region's flag has no blue half: #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, flag + new Vector2(0, -20));
        Assert.True(r > b + 100, $"the second region's flag has no red half: #{r:X2}{g:X2}{b:X2}");
        // The sample has to list at least four regions, and each must fit in the window without
        // scrolling.
        for (int i = 0; i < 4; i++)
            Assert.True(DarkPixels(image, Item(i) + new Vector2(-120, 26), new Vector2(160, 50)) > 30, $"region {i} shows no currency");
        // Channel icons side by side under the currency, on their tiles' upper left: GCash blue, then Maya green, then nothing.
        var slot = SelectRegionWindowTemplate.ChannelSize + SelectRegionWindowTemplate.ChannelSpacing;
        // ChannelsAt is the row's left end, so half a tile leads to the first tile's middle and 14
        // left and up to its corner. With tiles of 60 and a gap of 10, icons 0 and 1 are read at x
        // 16 and 86.
        Vector2 Channel(int item, int i) => Item(item) + SelectRegionWindowTemplate.ChannelsAt + new Vector2(SelectRegionWindowTemplate.ChannelSize / 2 - 14 + i * slot, 14);
        (r, g, b) = Pixel(image, Channel(1, 0));
        Assert.True(b > r + 60 && b > g, $"the Philippines' first channel has no GCash icon (blue): #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, Channel(1, 1));
        Assert.True(g > r + 60 && g > b + 30, $"the Philippines' second channel has no Maya icon (green): #{r:X2}{g:X2}{b:X2}");
        // Seeing the bare panel where a third icon would stand shows that the row ends after two.
        AssertCream(image, Channel(1, 2), "the place after the Philippines' last channel");
        AssertCream(image, Channel(0, 1), "the place after the single channel of the United States");
        (r, g, b) = Pixel(image, Item(0) + SelectRegionWindowTemplate.TickAt + new Vector2(0, -10));
        Assert.True(g > r + 60 && g > b + 60, $"the selected region is not ticked (green): #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, Item(1) + SelectRegionWindowTemplate.TickAt + new Vector2(0, -10));
        // The same rule as for the ticked item, negated, so a tick drawn on both items cannot
        // pass.
        Assert.False(g > r + 60 && g > b + 60, $"another region is ticked: #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, Centre + SelectRegionWindowTemplate.OkAt + new Vector2(-180, -10));
        Assert.True(g > 150 && r < 120 && b < 140, $"the OK button is not green: #{r:X2}{g:X2}{b:X2}");
    }

    [Fact]
    public void The_payee_dialog_shows_the_amount_the_stored_payee_and_the_confirm_button()
    {
        var image = Shoot(RedrawInfoDialogTemplate.Path, frames: 60);
        AssertCream(image, Centre + new Vector2(-400, -300), "the panel's body");
        // The offsets in this test are plain numbers rather than template constants, so a change
        // of the dialog's layout has to be repeated here.
        var (r, g, b) = Pixel(image, Centre + new Vector2(-340, 385)); // the tile's lower left, beside the letter
        Assert.True(b > 150 && r < 120, $"no channel icon beside the amount: #{r:X2}{g:X2}{b:X2}");
        Assert.True(DarkPixels(image, Centre + new Vector2(60, 440), new Vector2(240, 70)) > 40, "no amount");
        // The run has a data folder of its own in the test's folder, so the payee cannot be left
        // over from an earlier test.
        Assert.True(DarkPixels(image, Centre + new Vector2(-250, 170), new Vector2(200, 50)) > 30, "the stored name is not shown");
        Assert.True(DarkPixels(image, Centre + new Vector2(-100, -110), new Vector2(400, 50)) > 40, "the stored e-mail is not shown");
        // A calling code is only a few characters in a narrow box, hence the lower minimum of 10.
        Assert.True(DarkPixels(image, Centre + new Vector2(-290, 30), new Vector2(80, 50)) > 10, "no calling code");
        (r, g, b) = Pixel(image, Centre + new Vector2(-180, -480));
        Assert.True(g > 150 && r < 120 && b < 140, $"the confirm button is not green: #{r:X2}{g:X2}{b:X2}");
    }

    [Fact]
    public void The_payout_history_shows_its_filter_and_a_row_per_payout_with_its_channel()
    {
        var image = Shoot(CoinPayHistoryViewTemplate.Path, frames: 60);
        var (r, g, b) = Pixel(image, Centre + new Vector2(-345 - 60, 610));
        Assert.True(b > 180 && r < 150, $"the 'all' filter is not selected (blue): #{r:X2}{g:X2}{b:X2}");
        // rowY is the first row's middle and later rows go down from it. The gap of 14 is written
        // by hand; with items of 150 the step is 164 and the third row is at 445 - 328 = 117.
        float rowY = 445, step = CoinPayHistoryViewTemplate.ItemSize.Y + 14;
        (r, g, b) = Pixel(image, Centre + new Vector2(-405, rowY - 30)); // the tile's lower left, beside the letter
        Assert.True(b > 150 && r < 120, $"the first payout has no PayPal icon: #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, Centre + new Vector2(-405, rowY - 2 * step - 30));
        // Orange again, with a wide green range but a red at least 100 above blue, which the first
        // row's blue icon cannot meet.
        Assert.True(r > 170 && r > b + 100 && g is > 80 and < 200, $"the third payout has no Amazon icon: #{r:X2}{g:X2}{b:X2}");
        for (int row = 0; row < 4; row++)
            Assert.True(DarkPixels(image, Centre + new Vector2(-150, rowY - row * step + 40), new Vector2(260, 40)) > 30, $"row {row} shows no amount");
        (r, g, b) = Pixel(image, Centre + new Vector2(-385, rowY - 4 * step));
        // Where a fifth row's icon would stand, the light panel has to show.
        Assert.True(r > 200 && g > 190, $"a fifth row is drawn: #{r:X2}{g:X2}{b:X2}");
    }

    private ImageResult Shoot(string template, int frames, params string[] extraArgs)
    {
        // A slash in the template's path would name a subfolder that does not exist, so
        // "CommonDialog/ForcedUpdate" becomes "CommonDialog_ForcedUpdate.png". The data folder
        // takes its name from the picture, so two shots of one template in a test would share
        // both.
        var png = Path.Combine(_dir.FullName, template.Replace('/', '_') + ".png");
        return GameProcess.Shoot(png, frames, Path.Combine(_dir.FullName, "data-" + Path.GetFileName(png)), ["--template", template, .. extraArgs]);
    }

    /// <summary>
    /// A point on the block at a board cell, 36 left of the cell's middle. It stays on the block
    /// only while a cell is more than 72 wide.
    /// </summary>
    private static Vector2 Cell(int x, int y) => Centre + GameViewTemplate.BoardCenter + GameBoard.CellCenter(x, y) + new Vector2(-36, 0);

    private static void AssertCream(ImageResult image, Vector2 at, string what)
    {
        // The upper limit on blue keeps plain white out: (255, 244, 214) passes, (255, 255, 255)
        // does not.
        var (r, g, b) = Pixel(image, at);
        Assert.True(r > 235 && g > 220 && b is > 190 and < 250, $"{what} is not cream at {at}: #{r:X2}{g:X2}{b:X2}");
    }

    private static void AssertRed(ImageResult image, Vector2 at, string what)
    {
        var (r, g, b) = Pixel(image, at);
        // Red must lead both channels by more than 80, which parts it from orange: (220, 50, 40)
        // passes, while (240, 170, 60) fails since 240 is not above 250.
        Assert.True(r > 170 && r > g + 80 && r > b + 80, $"{what} is not red at {at}: #{r:X2}{g:X2}{b:X2}");
    }

    /// <summary>Dark pixels (text on the cream panels) in a box of the given size around a point, sampled every 2 px.</summary>
    private static int DarkPixels(ImageResult image, Vector2 centre, Vector2 size)
    {
        int count = 0;
        // Both ends are included, so a box of 160 by 50 gives 81 by 26 samples. Callers' minimums
        // count samples, not pixels, and would need changing with the step of 2.
        for (float y = -size.Y / 2; y <= size.Y / 2; y += 2)
            for (float x = -size.X / 2; x <= size.X / 2; x += 2)
                if (Luminance(image, centre + new Vector2(x, y)) < 110) count++;
        return count;
    }

    /// <summary>Near-white pixels (each channel above the threshold) in a box of the given size (reference pixels) around a point, sampled every 2 px.</summary>
    private static int WhitePixels(ImageResult image, Vector2 centre, Vector2 size, int threshold = 225)
    {
        int count = 0;
        for (float y = -size.Y / 2; y <= size.Y / 2; y += 2)
            for (float x = -size.X / 2; x <= size.X / 2; x += 2)
            {
                var (r, g, b) = Pixel(image, centre + new Vector2(x, y));
                // The weakest channel decides, so a bright but tinted pixel such as (255, 255,
                // 150) is not white, though its luminance is high.
                if (r > threshold && g > threshold && b > threshold) count++;
            }
        return count;
    }
}
