/*
 * Runs the game once per test through GameProcess.Shoot, which uses SDL's offscreen driver and
 * already fails on a bad exit, a logged error or a wrong picture size, then judges the last frame
 * by colour. Solid areas are probed at one pixel, while text, icons and flags are counted as
 * matching samples in a box, so small shifts of a glyph do not matter. Points are in the 1080 ×
 * 1920 reference space with y pointing up, so a negative y offset lies lower on the screen.
 */
using System.Numerics;
using StbImageSharp;
using Vexel.UI;

using static Blokari.Game.Tests.Visual.ScreenshotPixels;

namespace Blokari.Game.Tests.Visual;

/// <summary>The reward screens and the language window in the real window of a child process, checked at their key regions.</summary>
public sealed class RewardScreenshotTests : IDisposable
{
    /// <summary>
    /// The middle of the reference space, from which the dialogs' offsets are measured; in the 540
    /// × 960 picture it falls on column 270.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);
    /// <summary>
    /// xUnit creates a new instance for each test, so pictures and player data are not shared
    /// between tests.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("blokari-reward-shots-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void The_reward_dialog_shows_the_credited_coins_their_money_and_its_buttons()
    {
        // Long enough for the claim button, which appears after two seconds.
        var image = Shoot(GetRewardViewTemplate.Path, 150);
        var panel = Centre + new Vector2(0, -60);
        var (r, g, b) = Pixel(image, panel + new Vector2(-330, -100));
        Assert.True(r > 235 && g > 220 && b > 180, $"the panel is not cream: #{r:X2}{g:X2}{b:X2}");
        // The 300 × 80 box gives 150 × 40 = 6000 samples, of which more than 40 must be dark.
        Assert.True(Count(image, panel + new Vector2(50, 52), new Vector2(300, 80), (r, g, b) => r < 140 && g < 100 && b < 80) > 40, "no amount in dark text");
        Assert.True(Count(image, panel + new Vector2(-230, 52), new Vector2(100, 100), (r, g, b) => r > 220 && g > 150 && b < 120) > 100, "no coin beside the amount");
        (r, g, b) = Pixel(image, panel + new Vector2(-214 - 150, -262));
        // The green range is what tells orange apart: the envelope's red has g below 90, and the
        // cream panel has g above 220.
        Assert.True(r > 220 && g is > 110 and < 210 && b < 110, $"the double button is not orange: #{r:X2}{g:X2}{b:X2}");
        (r, g, b) = Pixel(image, panel + new Vector2(214 + 150, -262));
        Assert.True(g > 170 && r < 140, $"the claim button is not green: #{r:X2}{g:X2}{b:X2}");
    }

    [Fact]
    public void Under_the_reward_dialog_the_ad_network_draws_its_banner_along_the_bottom()
    {
        var image = Shoot(GetRewardViewTemplate.Path, 150);
        // The strip's advertiser line, white on the strip's colour, where the game screen has no text.
        int line = Count(image, new Vector2(540, 75), new Vector2(700, 30), (r, g, b) => r > 225 && g > 225 && b > 225);
        Assert.True(line > 30, $"no banner along the bottom ({line} white pixels)");
    }

    [Fact]
    public void In_the_limited_mode_the_reward_dialog_says_in_red_why_the_reward_is_one_coin()
    {
        var image = Shoot(GetRewardViewTemplate.LimitedSample, 150);
        // The note's centre is 135 below the panel's, at y = 960 - 60 - 135 = 765.
        var note = Centre + new Vector2(0, -60 - 135);
        int red = Count(image, note, new Vector2(700, 40), (r, g, b) => r > 180 && g < 120 && b < 110);
        Assert.True(red > 40, $"no red note between the amount and the buttons ({red} red pixels)");
    }

    [Fact]
    public void The_red_packet_dialog_shows_the_envelope_its_teaser_and_the_video_claim_button()
    {
        var image = Shoot(RedRewardViewTemplate.Path, 150);
        var packet = Centre + new Vector2(0, 40);
        var (r, g, b) = Pixel(image, packet + new Vector2(-250, -200));
        Assert.True(r > 180 && g < 90 && b < 90, $"no red envelope: #{r:X2}{g:X2}{b:X2}");
        Assert.True(Count(image, packet + new Vector2(0, -80), new Vector2(500, 120), (r, g, b) => r > 230 && g > 190 && b < 150) > 60, "no teaser amount in gold");
        (r, g, b) = Pixel(image, packet + new Vector2(-200, -340));
        Assert.True(r > 220 && g is > 110 and < 210 && b < 110, $"the claim button is not a video (orange) button: #{r:X2}{g:X2}{b:X2}");
    }

    [Fact]
    public void Coins_in_flight_are_drawn_above_everything_on_their_way_to_the_counter()
    {
        // The frame count has to end the run while pieces are still in the air, because only the
        // last frame is written.
        var image = Shoot(FlyViewTemplate.Path, 120);
        // The screen under the fly view is empty; red packets are the pieces in the air.
        int pieces = Count(image, Centre, new Vector2(1080, 1920), (r, g, b) => r > 180 && g < 100 && b < 100);
        Assert.True(pieces > 200, $"no pieces in flight ({pieces} red pixels)");
        // CounterAt is added to the top centre of the screen, not to its middle.
        var counter = new Vector2(540, 1920) + FlyViewTemplate.CounterAt;
        Assert.True(Count(image, counter + new Vector2(40, 0), new Vector2(240, 60), (r, g, b) => r > 225 && g > 225 && b > 225) > 30, "the counter shows no balance");
    }

    [Fact]
    public void The_language_window_lists_every_language_with_its_flag_and_marks_the_current_one()
    {
        var image = Shoot(SelectLanguageWindowTemplate.Path, 60);
        AssertLanguageWindow(image);
    }

    [Fact]
    public void A_first_start_is_shot_on_the_language_window_the_launch_waits_on()
    {
        // The launch never ends while a new player has not chosen, so the shot must not wait for the game screen.
        var png = Path.Combine(_dir.FullName, "first-start.png");
        // Passing the fill rate explicitly keeps GameProcess from adding its default of 0, which
        // would leave this window's ad card unfilled. No template is named, so the normal launch
        // runs, and the unused data directory makes the player a new one.
        AssertLanguageWindow(GameProcess.Shoot(png, 30, Path.Combine(_dir.FullName, "data-first-start"), "--Ads:MREC_Lang:FillRate", "1"));
    }

    private static void AssertLanguageWindow(ImageResult image)
    {
        var panel = Centre + new Vector2(0, 380);
        var list = panel + new Vector2(0, 40);
        var size = SelectLanguageWindowTemplate.ItemSize;
        for (int i = 0; i < 6; i++)
        {
            // Two columns and three rows, 24 apart: even items go left and odd ones right, and the
            // integer division i / 2 gives the row. Item 0 is top left (row factor 1), item 3
            // middle right (0), item 5 bottom right (-1).
            var item = list + new Vector2((i % 2 == 0 ? -1 : 1) * (size.X + 24) / 2, (1 - i / 2) * (size.Y + 24));
            var flag = item + new Vector2(-110, 0);
            // The spread between the strongest and weakest channel measures colourfulness: white
            // or grey gives about 0, while (200, 30, 30) gives 170 and counts.
            int colourful = Count(image, flag, new Vector2(100, 64), (r, g, b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 90);
            Assert.True(colourful > 40, $"item {i} shows no flag ({colourful})");
        }
        var first = list + new Vector2(-(size.X + 24) / 2, size.Y + 24);
        // The check mark is looked for 20 in from the top and right edges of the first item.
        var mark = first + new Vector2(size.X / 2 - 20, size.Y / 2 - 20);
        Assert.True(Count(image, mark, new Vector2(60, 60), (r, g, b) => g > 150 && r < 120) > 100, "the current language has no check mark");
        // One column further right is the same corner of item 1; a few stray green samples are
        // tolerated.
        Assert.True(Count(image, mark + new Vector2(size.X + 24, 0), new Vector2(60, 60), (r, g, b) => g > 150 && r < 120) < 20, "another language is marked too");
    }

    private ImageResult Shoot(string template, int frames)
    {
        // Slashes are replaced so that the template path becomes a single file name: "A/B" gives
        // "A_B.png" and the data directory "data-A_B.png".
        var png = Path.Combine(_dir.FullName, template.Replace('/', '_') + ".png");
        return GameProcess.Shoot(png, frames, Path.Combine(_dir.FullName, "data-" + Path.GetFileName(png)), "--template", template);
    }

    /// <summary>Pixels matching <paramref name="match"/> in a box of the given size (reference pixels) around a point, sampled every 2 px.</summary>
    private static int Count(ImageResult image, Vector2 centre, Vector2 size, Func<int, int, int, bool> match)
    {
        int count = 0;
        for (float y = -size.Y / 2; y < size.Y / 2; y += 2)
            for (float x = -size.X / 2; x < size.X / 2; x += 2)
            {
                var at = centre + new Vector2(x, y);
                // Pixel does not check its range: x = 1080 would wrap to the next picture row, and
                // y = 1920 would give row -1 and a negative index. Boxes reaching over the edge
                // are therefore clipped here.
                if (at.X < 0 || at.Y < 0 || at.X >= 1080 || at.Y >= 1920) continue;
                var (r, g, b) = Pixel(image, at);
                if (match(r, g, b)) count++;
            }
        return count;
    }
}
