/*
 * Write indexes the finished sprites by short path, opens one canvas and runs GameScreen, Dialog
 * and Wheel on it, each shifted to its own column. The screen methods place everything in 1080 x
 * 1920 reference units and paint back to front, so the order of their calls decides what covers
 * what. They draw through Drawer, which multiplies positions and sizes by S just before they reach
 * the canvas. A sprite name that is not in the index throws, so renaming a sprite means changing
 * the names used here too.
 */
using SkiaSharp;

namespace Blokari.ArtGen;

/// <summary>
/// Mock screens built from the sprites (game screen, a dialog, the wheel and sign-in), half scale,
/// to judge the pieces together. Written beside the contact sheet; not a shipped resource.
/// </summary>
public static class Preview
{
    private const float S = 0.5f; // 1080 x 1920 reference drawn at half size

    public static void Write(IReadOnlyList<RenderedSprite> sprites, Palette palette, Text text, string file)
    {
        // Keys lose the "Sprites/" prefix, so "Sprites/Game/cup" is looked up as "Game/cup".
        // ToDictionary throws if two sprites share a key.
        var byName = sprites.ToDictionary(s => s.Def.Path.Replace("Sprites/", ""), s => s);
        // Three 540-pixel columns with two 20-pixel gaps give 1660 pixels. The columns start at 0,
        // 560 and 1120, which must match the Translate calls below.
        var info = new SKImageInfo(540 * 3 + 40, 960, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(new SKColor(30, 30, 36));
        var draw = new Drawer(c, byName, text);
        // Save and Restore keep the shifts from adding up; without them the third screen would
        // start at 560 + 1120 = 1680, beyond the right edge.
        c.Save(); GameScreen(draw, palette); c.Restore();
        c.Save(); c.Translate(560, 0); Dialog(draw, palette); c.Restore();
        c.Save(); c.Translate(1120, 0); Wheel(draw); c.Restore();
        Renderer.WritePng(surface.Snapshot(), file);
    }

    private static void GameScreen(Drawer d, Palette p)
    {
        d.Image("Game/game_bg", 0, 0, 1080, 1920);
        d.Slice("Game/bar_bigcash_bg", 200, 170, 680, 72);
        d.Slice("Game/bar_bigcash_fill", 212, 182, 420, 48);
        d.Image("Common/icon_cash", 150, 140, 128, 128);
        d.Image("Game/cup", 850, 130, 140, 140);
        d.Label("Level 12", 540, 380, 64, SKColors.White);
        // Ten cells of 102 units fill 1020, and the panel adds 10 on each side, which gives its
        // size of 1040.
        const float boardX = 30, boardY = 480, cell = 102;
        d.Slice("Game/board_panel", boardX - 10, boardY - 10, 1040, 1040);
        // The fixed seed gives the same block pattern on each run, so two previews can be
        // compared.
        var rng = new Random(5);
        var pair = new[] { "block_blue", "block_orange" };
        for (var y = 0; y < 10; y++)
            for (var x = 0; x < 10; x++)
            {
                var px = boardX + 10 + x * cell;
                var py = boardY + 10 + y * cell;
                d.Image("Game/board_cell", px, py, cell, cell);
                // Leaves the three rightmost cells of the top two rows empty, after their
                // background is drawn. Skipped cells take no random number, so changing this
                // condition also changes the colours of the cells that follow.
                if (y < 2 && x > 6) continue;
                // About 60 percent of the blocks are orange. A block of 98 in a cell of 102 leaves
                // a gap of 2 on each side.
                d.Image("Game/" + pair[rng.Next(100) < 60 ? 1 : 0], px + 2, py + 2, 98, 98);
            }
        d.Image("Game/block_shine", boardX + 10 + 3 * cell + 2, boardY + 10 + 5 * cell + 2, 98, 98);
        d.Image("Game/block_hint_glow", boardX + 10 + 1 * cell - 12, boardY + 10 + 6 * cell - 12, 124, 124);
        // The frame is larger than its cell: 114 against 102, shifted by -6, so it reaches 6 units
        // past each side.
        d.Image("Game/block_focus", boardX + 10 + 5 * cell - 6, boardY + 10 + 3 * cell - 6, 114, 114);
        d.Image("Game/remove_spark", boardX + 10 + 8 * cell, boardY + 10 + 0 * cell, 96, 96);
        d.Image("Game/guide_hand", boardX + 10 + 6 * cell + 30, boardY + 10 + 7 * cell + 40, 200, 220);
        d.Image("Game/combo_great", 220, 760, 640, 240);
        foreach (var (bx, by) in new[] { (40f, 1580f), (880f, 1610f) })
        {
            // The packet is painted between the two bubble layers, so bubble_up lies over it.
            d.Image("Game/bubble", bx, by, 170, 170);
            d.Image("Reward/red_packet", bx + 50, by + 38, 72, 90);
            d.Image("Game/bubble_up", bx, by, 170, 170);
        }
        foreach (var (icon, x) in new[] { ("Common/icon_signin", 300f), ("Common/icon_wheel", 470f), ("Common/icon_settings", 640f) })
        {
            d.Image("Common/btn_round", x, 1700, 140, 148);
            d.Image(icon, x + 14, 1712, 112, 112);
        }
        d.Image("Common/red_dot", 580, 1696, 48, 48);
        d.Slice("Common/counter_bg", 40, 40, 330, 68);
        d.Image("Common/icon_coin", 20, 26, 96, 96);
        d.Label("1,250", 230, 76, 44, SKColors.White);
    }

    private static void Dialog(Drawer d, Palette p)
    {
        d.Image("Game/game_bg", 0, 0, 1080, 1920);
        // Black at alpha 150 of 255 darkens the background by about 59 percent; what is drawn
        // after it keeps its full brightness.
        d.Fill(0, 0, 1080, 1920, new SKColor(0, 0, 0, 150));
        d.Image("Reward/light_rays", 140, 280, 800, 800);
        d.Slice("Common/panel_dialog", 90, 420, 900, 1000);
        d.Slice("Common/ribbon_title", 190, 360, 700, 150);
        d.Label("Lucky Red Packet", 540, 430, 54, SKColors.White, outline: true);
        d.Image("Reward/red_packet_open", 400, 560, 280, 373);
        d.Label("+1,250", 540, 1010, 72, p["textDark"]);
        d.Slice("Common/progress_bg", 200, 1070, 680, 48);
        // Shares its origin with the trough, and 470 of 680 units shows the bar about 69 percent
        // full.
        d.Slice("Common/progress_fill", 200, 1070, 470, 48);
        d.Image("Common/btn_ad", 300, 1150, 480, 150);
        d.Image("Common/icon_video", 350, 1186, 72, 72);
        d.Label("Double", 575, 1225, 52, SKColors.White, outline: true);
        d.Image("Common/btn_close", 890, 400, 104, 104);
        d.Image("Common/icon_sound", 110, 1478, 96, 96);
        d.Image("Common/toggle_on", 210, 1480, 168, 92);
        d.Image("Common/icon_music", 400, 1478, 96, 96);
        d.Image("Common/toggle_off", 500, 1480, 168, 92);
        d.Slice("Common/tip_bg", 240, 1640, 600, 104);
        d.Label("No video available", 540, 1702, 40, SKColors.White);
        d.Image("Common/loading_spinner", 700, 1470, 110, 110);
    }

    private static void Wheel(Drawer d)
    {
        d.Image("Game/game_bg", 0, 0, 1080, 1920);
        d.Fill(0, 0, 1080, 1920, new SKColor(0, 0, 0, 150));
        const float wx = 180, wy = 180;
        d.Image("Reward/wheel", wx, wy, 720, 720);
        for (var i = 0; i < 8; i++)
        {
            // Starts at the top and goes clockwise, because y grows downwards. For i = 2 the angle
            // is 0, which puts the prize centre at x = 180 + 360 + 200 = 740, y = 540.
            var a = (-90 + i * 45f) * MathF.PI / 180f;
            var x = wx + 360 + 200 * MathF.Cos(a);
            var y = wy + 360 + 200 * MathF.Sin(a);
            // The remainder test picks positions 2 and 5 for gift boxes; the other six get
            // packets.
            d.Image(i % 3 == 2 ? "Reward/gift_box" : "Reward/red_packet", x - 40, y - 50, i % 3 == 2 ? 96 : 80, i % 3 == 2 ? 96 : 100);
        }
        for (var i = 0; i < 16; i++)
        {
            var a = (-90 + i * 22.5f) * MathF.PI / 180f;
            // Sixteen lamps sit 22.5 degrees apart, lit and unlit in turn. Subtracting 22 centres
            // the 44-unit sprite on its point.
            d.Image(i % 2 == 0 ? "Reward/wheel_lamp_on" : "Reward/wheel_lamp_off", wx + 360 + 336 * MathF.Cos(a) - 22, wy + 360 + 336 * MathF.Sin(a) - 22, 44, 44);
        }
        d.Image("Reward/wheel_pointer", wx + 360 - 90, wy + 360 - 180, 180, 360);
        d.Image("Common/btn_ad", 300, 960, 480, 150);
        d.Image("Common/icon_video", 350, 996, 72, 72);
        d.Label("Spin 20/20", 575, 1035, 50, SKColors.White, outline: true);
        var looks = new[] { "signin_day_claimed", "signin_day_claimed", "signin_day_today", "signin_day_normal" };
        for (var i = 0; i < 4; i++)
        {
            var x = 70 + i * 240f;
            const float y = 1250;
            // Drawn before the day tile so that the tile covers its middle and 30 units of light
            // show on each side: 200 + 60 = 260 and 250 + 60 = 310.
            if (i == 2) d.Image("Reward/signin_light", x - 30, y - 30, 260, 310);
            d.Image("Reward/" + looks[i], x, y, 200, 250);
            d.Image(i < 2 ? "Reward/red_packet_open" : "Reward/red_packet", x + 50, y + 80, 100, i < 2 ? 133 : 125);
            d.Label($"Day {i + 1}", x + 100, y + 46, 34, SKColors.White, outline: true);
            // The mask goes over the tile, packet and label of a claimed day; the check mark
            // follows so that it stays on top of the mask.
            if (i < 2)
            {
                d.Image("Reward/signin_mask", x, y, 200, 250);
                d.Image("Common/check_mark", x + 52, y + 110, 96, 96);
            }
        }
        d.Image("Common/btn_primary", 300, 1600, 480, 150);
        d.Label("Claim", 540, 1675, 56, SKColors.White, outline: true);
        d.Image("Common/icon_coin", 150, 1800, 90, 90);
        d.Image("Common/icon_cash", 260, 1800, 90, 90);
    }

    private sealed class Drawer(SKCanvas c, Dictionary<string, RenderedSprite> sprites, Text text)
    {
        /// <summary>
        /// Most sprites are shrunk here, and mipmaps keep fine detail from turning jagged when an
        /// image is reduced.
        /// </summary>
        private readonly SKSamplingOptions _sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

        private SKImage Get(string name) =>
            sprites.TryGetValue(name, out var s) ? s.Image : throw new KeyNotFoundException($"Preview uses unknown sprite '{name}'.");

        public void Image(string name, float x, float y, float w, float h) =>
            c.DrawImage(Get(name), SKRect.Create(x * S, y * S, w * S, h * S), _sampling);

        /// <summary>Nine-slice at reference scale: the borders are drawn at their own pixel size times S.</summary>
        public void Slice(string name, float x, float y, float w, float h)
        {
            var s = sprites[name];
            var b = s.Def.Border ?? throw new InvalidOperationException($"{name} has no border.");
            var img = s.Image;
            // Border order is left, bottom, right, top, while ys runs from the top down, so the
            // top cut uses b[3] and the bottom cut b[1].
            float[] xs = [0, b[0], img.Width - b[2], img.Width];
            float[] ys = [0, b[3], img.Height - b[1], img.Height];
            // Corners keep their size and the middle takes up the difference. For progress_bg, 100
            // wide with borders of 24 and drawn 680 wide at x = 200, the source cuts 0, 24, 76,
            // 100 land on 200, 224, 856, 880.
            float[] dx = [x, x + b[0], x + w - b[2], x + w];
            float[] dy = [y, y + b[3], y + h - b[1], y + h];
            for (var i = 0; i < 3; i++)
                for (var j = 0; j < 3; j++)
                {
                    var src = new SKRect(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                    var dst = new SKRect(dx[i] * S, dy[j] * S, dx[i + 1] * S, dy[j + 1] * S);
                    // Borders may leave a strip with no size. The 48-high progress bar has 24 + 24
                    // of border, so its middle row is empty and is passed over.
                    if (src.Width <= 0 || src.Height <= 0 || dst.Width <= 0 || dst.Height <= 0) continue;
                    c.DrawImage(img, src, dst, _sampling, null);
                }
        }

        public void Fill(float x, float y, float w, float h, SKColor color)
        {
            using var paint = Gfx.Fill(color);
            c.DrawRect(x * S, y * S, w * S, h * S, paint);
        }

        public void Label(string s, float cx, float cy, float size, SKColor color, bool outline = false)
        {
            using var glyphs = text.Path(s, cx * S, cy * S, size * S, 2000);
            // The outline is stroked first, so the fill hides its inner half and the letters keep
            // their full weight.
            if (outline)
            {
                using var o = Gfx.Stroke(new SKColor(58, 30, 12, 200), size * S * 0.16f);
                c.DrawPath(glyphs, o);
            }
            using var f = Gfx.Fill(color);
            c.DrawPath(glyphs, f);
        }
    }
}
