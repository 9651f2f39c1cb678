/*
 * All lists the widgets with their sizes and nine-slice borders, and each entry holds a lambda
 * that draws when the renderer calls it. Palette lookups inside those lambdas also happen then, so
 * an unknown colour name shows up during rendering. Related widgets share helpers: DrawTrough and
 * DrawFill make slider and progress bars, and DrawKnob serves both the slider handle and the
 * toggle. Coordinates are fixed to the sprite size, and borders must enclose the rounded corners,
 * so size, shape and border have to change together.
 */
using SkiaSharp;

namespace Blokari.ArtGen.Sprites;

/// <summary>Widgets shared by every screen: dialog panels, title ribbon, buttons, toggles, sliders, bars, badges, icons.</summary>
public static class CommonSprites
{
    private const string Dir = "Sprites/Common/";

    public static IEnumerable<SpriteDef> All(Palette p, Text t)
    {
        // Borders run left, bottom, right, top and must contain the whole corner. Here the panel
        // starts at x = 16 with radius 52, so the curve ends at 68, inside the 72 border; at the
        // bottom 20 + 52 = 72 fits in 76.
        yield return new SpriteDef(Dir + "panel_dialog", 240, 240, c => DrawDialogPanel(c, p), [72, 76, 72, 72]);
        yield return new SpriteDef(Dir + "panel_inner", 120, 120, c => DrawInnerPanel(c, p), [36, 36, 36, 36]);
        // With no top or bottom border the ribbon stretches sideways alone. The tails and folds
        // end 110 pixels from each edge, so the 130 borders keep them undistorted.
        yield return new SpriteDef(Dir + "ribbon_title", 600, 150, c => DrawTitleRibbon(c, p), [130, 0, 130, 0]);
        yield return new SpriteDef(Dir + "btn_close", 104, 104, c => DrawClose(c, p, false));
        yield return new SpriteDef(Dir + "btn_close_pressed", 104, 104, c => DrawClose(c, p, true));
        // The second value is a palette key, and the matching shade is found by adding "Dark", so
        // a new button kind needs both colours in the palette.
        foreach (var (name, key) in new[] { ("primary", "primary"), ("secondary", "secondary"), ("ad", "ad"), ("disabled", "disabled") })
        {
            yield return new SpriteDef(Dir + $"btn_{name}", 240, 150, c => DrawButton(c, p[key], p[key + "Dark"], false), [70, 70, 70, 60]);
            yield return new SpriteDef(Dir + $"btn_{name}_pressed", 240, 150, c => DrawButton(c, p[key], p[key + "Dark"], true), [70, 70, 70, 60]);
        }
        yield return new SpriteDef(Dir + "icon_video", 72, 72, c => DrawVideoGlyph(c, p));
        yield return new SpriteDef(Dir + "toggle_on", 168, 92, c => DrawToggle(c, p, true));
        yield return new SpriteDef(Dir + "toggle_off", 168, 92, c => DrawToggle(c, p, false));
        // Borders of 20 on a height of 40 leave no middle row, so the round ends keep their shape
        // and the bar grows in width. The progress bar does the same with 24 of 48.
        yield return new SpriteDef(Dir + "slider_bg", 80, 40, c => DrawTrough(c, p, 80, 40), [20, 20, 20, 20]);
        yield return new SpriteDef(Dir + "slider_fill", 80, 40, c => DrawFill(c, 80, 40, p["gold"], p["goldDark"]), [20, 20, 20, 20]);
        yield return new SpriteDef(Dir + "slider_handle", 76, 76, c => DrawKnob(c, p, 38, 38, 32));
        yield return new SpriteDef(Dir + "progress_bg", 100, 48, c => DrawTrough(c, p, 100, 48), [24, 24, 24, 24]);
        yield return new SpriteDef(Dir + "progress_fill", 100, 48, c => DrawFill(c, 100, 48, p["ad"], p["adDark"]), [24, 24, 24, 24]);
        yield return new SpriteDef(Dir + "tip_bg", 160, 104, c => DrawTip(c, p), [50, 50, 50, 50]);
        yield return new SpriteDef(Dir + "loading_spinner", 128, 128, DrawSpinner);
        yield return new SpriteDef(Dir + "red_dot", 48, 48, c => DrawRedDot(c, p));
        yield return new SpriteDef(Dir + "check_mark", 96, 96, c => DrawCheck(c, p));
        yield return new SpriteDef(Dir + "icon_coin", 128, 128, c => DrawCoin(c, p));
        yield return new SpriteDef(Dir + "icon_cash", 128, 128, c => DrawCash(c, p, t));
        yield return new SpriteDef(Dir + "white", 8, 8, c => c.Clear(SKColors.White));
    }

    private static void DrawDialogPanel(SKCanvas c, Palette p)
    {
        // The panel sits 12 from the top but 20 from the bottom, because its shadow falls
        // downwards and needs the space.
        var outer = new SKRect(16, 12, 224, 220);
        using var shape = Gfx.RoundRect(outer, 52);
        Gfx.Shadow(c, shape, 0, 8, 8, Gfx.Alpha(p["shadow"], 0.45f));
        using (var frame = Gfx.Vertical(outer.Top, outer.Bottom, Gfx.Lighten(p["panelBorder"], 0.25f), p["panelBorder"], p["panelBorderDark"]))
            c.DrawPath(shape, frame);
        using (var edge = Gfx.Stroke(Gfx.Darken(p["panelBorderDark"], 0.25f), 3)) c.DrawPath(shape, edge);
        // The bottom inset is 14 against 11 elsewhere, which makes the lower frame edge thicker
        // and gives the panel some weight.
        var inner = new SKRect(outer.Left + 11, outer.Top + 11, outer.Right - 11, outer.Bottom - 14);
        using var innerShape = Gfx.RoundRect(inner, 42);
        using (var body = Gfx.Vertical(inner.Top, inner.Bottom, Gfx.Lighten(p["panel"], 0.4f), p["panel"], p["panelInner"]))
            c.DrawPath(innerShape, body);
        Gfx.InnerShade(c, innerShape, Gfx.Alpha(p["panelBorderDark"], 0.45f), 6, 3, 2);
        using var shine = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.5f), 2);
        // Inset by 3 with the radius reduced by 3, from 52 to 49, so the highlight follows the
        // outer corner evenly.
        c.DrawRoundRect(new SKRect(outer.Left + 3, outer.Top + 3, outer.Right - 3, outer.Bottom - 3), 49, 49, shine);
    }

    private static void DrawInnerPanel(SKCanvas c, Palette p)
    {
        var r = new SKRect(4, 4, 116, 116);
        using var shape = Gfx.RoundRect(r, 28);
        using (var fill = Gfx.Vertical(r.Top, r.Bottom, Gfx.Darken(p["panelInner"], 0.05f), p["panelInner"])) c.DrawPath(shape, fill);
        Gfx.InnerShade(c, shape, Gfx.Alpha(p["panelBorderDark"], 0.4f), 6, 3, 3);
        using var edge = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.7f), 2);
        c.Save();
        // Limits the white edge to the lower half. Together with the inner shade this makes the
        // panel look sunken, and the clip must be undone afterwards.
        c.ClipRect(new SKRect(0, r.MidY, 120, 120));
        c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 1, r.Right - 1, r.Bottom - 1), 27, 27, edge);
        c.Restore();
    }

    private static void DrawTitleRibbon(SKCanvas c, Palette p)
    {
        var band = new SKRect(60, 22, 540, 112);
        var main = p["ribbon"];
        var dark = p["ribbonDark"];
        // Draws both tails before the band, which then covers their inner ends. The sign mirrors
        // the shape: on the left x is 60, so the tail runs from 110 out to 4, with its notch cut
        // back to 30.
        foreach (var side in new[] { -1, 1 })
        {
            var x = side < 0 ? band.Left : band.Right;
            using var tail = new SKPath();
            tail.MoveTo(x - side * 50, band.Top + 24);
            tail.LineTo(x + side * 56, band.Top + 24);
            tail.LineTo(x + side * 30, band.MidY + 30);
            tail.LineTo(x + side * 56, band.Bottom + 28);
            tail.LineTo(x - side * 50, band.Bottom + 28);
            tail.Close();
            Gfx.Shadow(c, tail, 0, 5, 4, Gfx.Alpha(SKColors.Black, 0.3f));
            using (var fill = Gfx.Vertical(band.Top + 24, band.Bottom + 28, Gfx.Darken(main, 0.1f), dark)) c.DrawPath(tail, fill);
            // A dark triangle below the band, on the left (110, 112), (60, 112), (110, 140), makes
            // the ribbon appear to fold behind itself. It goes on top of the tail, so it must be
            // painted after it.
            using var fold = new SKPath();
            fold.MoveTo(x - side * 50, band.Bottom);
            fold.LineTo(x, band.Bottom);
            fold.LineTo(x - side * 50, band.Bottom + 28);
            fold.Close();
            using var foldPaint = Gfx.Fill(Gfx.Darken(dark, 0.35f));
            c.DrawPath(fold, foldPaint);
        }
        using var shape = Gfx.RoundRect(band, 10);
        Gfx.Shadow(c, shape, 0, 6, 5, Gfx.Alpha(SKColors.Black, 0.3f));
        using (var fill = Gfx.Vertical(band.Top, band.Bottom, Gfx.Lighten(main, 0.2f), main, dark)) c.DrawPath(shape, fill);
        using (var edge = Gfx.Stroke(Gfx.Darken(dark, 0.2f), 3)) c.DrawPath(shape, edge);
        Gfx.Gloss(c, shape, new SKRect(band.Left, band.Top, band.Right, band.Top + 34), 0, 0.35f, 0.04f);
        using var stitch = Gfx.Stroke(Gfx.Alpha(p["goldLight"], 0.75f), 3);
        // Dashes of 10 pixels with gaps of 8 turn the two lines into stitching.
        stitch.PathEffect = SKPathEffect.CreateDash([10f, 8f], 0);
        c.DrawLine(band.Left + 4, band.Top + 11, band.Right - 4, band.Top + 11, stitch);
        c.DrawLine(band.Left + 4, band.Bottom - 11, band.Right - 4, band.Bottom - 11, stitch);
    }

    private static void DrawClose(SKCanvas c, Palette p, bool pressed)
    {
        // The pressed look moves the parts down by 3, shrinks them to 94 percent around the centre
        // (52, 52) and leaves out the drop shadow. The offset has to be added to gradients and
        // gloss too, or the light would stay behind.
        var dy = pressed ? 3f : 0f;
        var scale = pressed ? 0.94f : 1f;
        c.Save();
        c.Scale(scale, scale, 52, 52);
        using var disc = Gfx.Circle(52, 50 + dy, 42);
        if (!pressed) Gfx.Shadow(c, disc, 0, 5, 3, Gfx.Alpha(p["shadow"], 0.45f));
        // Stacked discs of radius 44, 40 and 34 leave a dark rim of 4 pixels and a white ring of 6
        // around the coloured face.
        using (var ring = Gfx.Fill(Gfx.Darken(p["redPacketDark"], 0.2f))) c.DrawCircle(52, 50 + dy, 44, ring);
        using (var white = Gfx.Fill(SKColors.White)) c.DrawCircle(52, 50 + dy, 40, white);
        var face = pressed ? Gfx.Darken(p["ribbon"], 0.12f) : p["ribbon"];
        using var faceShape = Gfx.Circle(52, 50 + dy, 34);
        using (var fill = Gfx.Vertical(16 + dy, 84 + dy, Gfx.Lighten(face, 0.25f), face, Gfx.Darken(face, 0.2f))) c.DrawPath(faceShape, fill);
        Gfx.Gloss(c, faceShape, new SKRect(24, 18 + dy, 80, 48 + dy), 16, 0.5f, 0.05f);
        using var cross = new SKPath();
        cross.MoveTo(39, 37 + dy); cross.LineTo(65, 63 + dy);
        cross.MoveTo(65, 37 + dy); cross.LineTo(39, 63 + dy);
        // The shade is 2 pixels lower and 2 wider than the white cross drawn over it, so a dark
        // edge remains visible, mainly below.
        using (var shadow = Gfx.Stroke(Gfx.Alpha(p["redPacketDark"], 0.8f), 11)) { c.Save(); c.Translate(0, 2); c.DrawPath(cross, shadow); c.Restore(); }
        using (var x = Gfx.Stroke(SKColors.White, 9)) c.DrawPath(cross, x);
        c.Restore();
    }

    /// <summary>A pill button: soft shadow, darker base for depth, gradient face, top highlight. Pressed sinks onto its base.</summary>
    public static void DrawButton(SKCanvas c, SKColor color, SKColor dark, bool pressed)
    {
        // The face is 122 high, so its round ends have radius 61 and finish 69 pixels from the
        // side, just inside the 70-pixel border given in All.
        const float left = 8, right = 232, top = 8, faceHeight = 122, baseDepth = 10;
        // The base stays at 18 to 140. The face covers 8 to 130 normally and 15 to 137 when
        // pressed, so the visible base shrinks from 10 pixels to 3 and the button seems to sink.
        var sink = pressed ? baseDepth - 3 : 0;
        var baseRect = new SKRect(left, top + baseDepth, right, top + faceHeight + baseDepth);
        var faceRect = new SKRect(left, top + sink, right, top + faceHeight + sink);
        using var baseShape = Gfx.Pill(baseRect);
        // A pressed button casts no shadow, which adds to the impression that it lies flat.
        if (!pressed) Gfx.Shadow(c, baseShape, 0, 5, 5, Gfx.Alpha(SKColors.Black, 0.3f));
        using (var basePaint = Gfx.Fill(Gfx.Darken(dark, 0.18f))) c.DrawPath(baseShape, basePaint);
        using var face = Gfx.Pill(faceRect);
        var faceColor = pressed ? Gfx.Darken(color, 0.08f) : color;
        using (var fill = Gfx.Vertical(faceRect.Top, faceRect.Bottom, new[] { Gfx.Lighten(faceColor, 0.3f), faceColor, dark }, new[] { 0f, 0.5f, 1f }))
            c.DrawPath(face, fill);
        Gfx.InnerShade(c, face, Gfx.Alpha(Gfx.Darken(dark, 0.2f), 0.5f), 6, 3, -3);
        Gfx.Gloss(c, face, new SKRect(faceRect.Left + 20, faceRect.Top + 6, faceRect.Right - 20, faceRect.Top + 52), 23, pressed ? 0.35f : 0.55f, 0.08f);
        using var rim = Gfx.Stroke(Gfx.Alpha(Gfx.Darken(dark, 0.35f), 0.7f), 2.5f);
        c.DrawPath(face, rim);
    }

    private static void DrawVideoGlyph(SKCanvas c, Palette p)
    {
        var body = new SKRect(6, 16, 52, 56);
        using var bodyShape = Gfx.RoundRect(body, 10);
        using var lens = new SKPath();
        // The lens starts at x = 50, inside the body that ends at 52, so the two white shapes join
        // without a gap.
        lens.MoveTo(50, 30); lens.LineTo(66, 20); lens.LineTo(66, 52); lens.LineTo(50, 42); lens.Close();
        using var lensShape = Gfx.Rounded(lens, 4);
        // Both dark outlines are stroked before either white fill; otherwise the lens outline
        // would cross the body.
        using var shadowColor = Gfx.Stroke(Gfx.Alpha(p["shadow"], 0.55f), 6);
        c.DrawPath(bodyShape, shadowColor);
        c.DrawPath(lensShape, shadowColor);
        using (var white = Gfx.Fill(SKColors.White)) { c.DrawPath(bodyShape, white); c.DrawPath(lensShape, white); }
        using var play = Gfx.Rounded(Gfx.Polygon(30, 36, 11, 3, 0), 2);
        using var playPaint = Gfx.Fill(p["adDark"]);
        c.DrawPath(play, playPaint);
    }

    private static void DrawToggle(SKCanvas c, Palette p, bool on)
    {
        var track = new SKRect(6, 10, 162, 82);
        using var trackShape = Gfx.Pill(track);
        var color = on ? p["primary"] : p["disabled"];
        var dark = on ? p["primaryDark"] : p["disabledDark"];
        // The dark shade is at the top here, the reverse of the buttons, so the track looks
        // hollow.
        using (var fill = Gfx.Vertical(track.Top, track.Bottom, dark, color)) c.DrawPath(trackShape, fill);
        Gfx.InnerShade(c, trackShape, Gfx.Alpha(SKColors.Black, 0.35f), 6, 3, 3);
        using (var rim = Gfx.Stroke(Gfx.Alpha(Gfx.Darken(dark, 0.3f), 0.8f), 2.5f)) c.DrawPath(trackShape, rim);
        // A tick or a bar inside the track tells the state without colour.
        using var mark = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.9f), 7);
        // The mark sits on the side the knob leaves free. When on, the knob covers x = 91 to 157
        // and the tick spans 38 to 70; when off, the knob covers 11 to 77 and a ring of radius 12
        // is centred at 122.
        if (on)
        {
            using var tick = new SKPath();
            tick.MoveTo(38, 46); tick.LineTo(50, 57); tick.LineTo(70, 35);
            c.DrawPath(tick, mark);
        }
        else
        {
            c.DrawCircle(122, 46, 12, mark);
        }
        DrawKnob(c, p, on ? 124 : 44, 44, 33);
    }

    private static void DrawKnob(SKCanvas c, Palette p, float x, float y, float r)
    {
        using var knob = Gfx.Circle(x, y, r);
        Gfx.Shadow(c, knob, 0, 4, 3, Gfx.Alpha(SKColors.Black, 0.35f));
        using (var fill = Gfx.Vertical(y - r, y + r, SKColors.White, new SKColor(226, 226, 236))) c.DrawPath(knob, fill);
        using (var ring = Gfx.Stroke(Gfx.Alpha(p["disabledDark"], 0.6f), 2)) c.DrawPath(knob, ring);
        // The gloss is given as fractions of r, so it fits both the slider handle with radius 32
        // and the toggle knob with radius 33.
        Gfx.Gloss(c, knob, new SKRect(x - r * 0.7f, y - r * 0.9f, x + r * 0.7f, y - r * 0.1f), r * 0.4f, 0.9f, 0.2f);
    }

    private static void DrawTrough(SKCanvas c, Palette p, int w, int h)
    {
        var r = new SKRect(2, 2, w - 2, h - 2);
        using var shape = Gfx.Pill(r);
        // Both gradient colours are partly transparent, so whatever lies behind the bar shows
        // through the trough.
        using (var fill = Gfx.Vertical(r.Top, r.Bottom, Gfx.Alpha(Gfx.Darken(p["textDark"], 0.3f), 0.7f), Gfx.Alpha(p["textDark"], 0.55f))) c.DrawPath(shape, fill);
        Gfx.InnerShade(c, shape, Gfx.Alpha(SKColors.Black, 0.5f), 5, 2.5f, 2.5f);
        using var edge = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.35f), 2);
        c.DrawPath(shape, edge);
    }

    private static void DrawFill(SKCanvas c, int w, int h, SKColor color, SKColor dark)
    {
        // The inset is 4 where the trough uses 2, so a fill drawn over a trough at the same
        // position and size leaves a thin rim of the trough visible.
        var r = new SKRect(4, 4, w - 4, h - 4);
        using var shape = Gfx.Pill(r);
        using (var fill = Gfx.Vertical(r.Top, r.Bottom, new[] { Gfx.Lighten(color, 0.35f), color, dark }, new[] { 0f, 0.5f, 1f })) c.DrawPath(shape, fill);
        // Derived from the height so that it fits both bars. At h = 48 the pill is 40 high, and
        // the gloss starts 14 in from each end and runs from y = 7 to 19.2.
        Gfx.Gloss(c, shape, new SKRect(r.Left + r.Height * 0.35f, r.Top + 3, r.Right - r.Height * 0.35f, r.Top + r.Height * 0.38f), r.Height * 0.15f, 0.7f, 0.2f);
        using var edge = Gfx.Stroke(Gfx.Alpha(Gfx.Darken(dark, 0.25f), 0.7f), 2);
        c.DrawPath(shape, edge);
    }

    private static void DrawTip(SKCanvas c, Palette p)
    {
        var r = new SKRect(4, 4, 156, 100);
        // The curve ends at 4 + 44 = 48, inside the 50-pixel border, so stretching the tip leaves
        // its corners alone.
        using var shape = Gfx.RoundRect(r, 44);
        using (var fill = Gfx.Fill(Gfx.Alpha(p["tip"], 0.82f))) c.DrawPath(shape, fill);
        using var edge = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.18f), 2);
        c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 1, r.Right - 1, r.Bottom - 1), 43, 43, edge);
    }

    private static void DrawSpinner(SKCanvas c)
    {
        const int dots = 12;
        for (var i = 0; i < dots; i++)
        {
            // Grows from 1/12 to 1 around the circle, so dots get larger and more opaque: the
            // first has radius 4.9 and alpha 0.22, the last 9.5 and 1. The largest reaches 46 +
            // 9.5 = 55.5 from the centre, within the 64 available.
            var t = (i + 1) / (float)dots;
            // Begins at the top and goes clockwise, so when the sprite is turned clockwise the
            // fading dots trail behind the brightest one.
            var a = (-90 + i * 360f / dots) * MathF.PI / 180f;
            var x = 64 + 46 * MathF.Cos(a);
            var y = 64 + 46 * MathF.Sin(a);
            using var paint = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.15f + 0.85f * t));
            c.DrawCircle(x, y, 4.5f + 5 * t, paint);
        }
    }

    private static void DrawRedDot(SKCanvas c, Palette p)
    {
        using var disc = Gfx.Circle(24, 23, 18);
        Gfx.Shadow(c, disc, 0, 2, 2, Gfx.Alpha(SKColors.Black, 0.35f));
        // The white disc is 3 pixels wider than the red one and is painted between its shadow and
        // its fill, leaving a white ring that separates the badge from its background.
        using (var white = Gfx.Fill(SKColors.White)) c.DrawCircle(24, 23, 21, white);
        using (var fill = Gfx.Vertical(5, 41, Gfx.Lighten(p["badge"], 0.25f), p["badge"], Gfx.Darken(p["badge"], 0.2f))) c.DrawPath(disc, fill);
        Gfx.Gloss(c, disc, new SKRect(12, 7, 36, 22), 8, 0.6f, 0.1f);
    }

    private static void DrawCheck(SKCanvas c, Palette p)
    {
        using var disc = Gfx.Circle(48, 46, 40);
        Gfx.Shadow(c, disc, 0, 4, 3, Gfx.Alpha(SKColors.Black, 0.35f));
        using (var white = Gfx.Fill(SKColors.White)) c.DrawCircle(48, 46, 43, white);
        using (var fill = Gfx.Vertical(6, 86, Gfx.Lighten(p["primary"], 0.2f), p["primary"], p["primaryDark"])) c.DrawPath(disc, fill);
        Gfx.Gloss(c, disc, new SKRect(20, 8, 76, 40), 14, 0.45f, 0.05f);
        using var tick = new SKPath();
        tick.MoveTo(28, 47); tick.LineTo(42, 61); tick.LineTo(68, 33);
        // The dark tick is wider and 2 pixels lower than the white one, which gives it an edge
        // against the green or other primary colour.
        using (var shade = Gfx.Stroke(Gfx.Alpha(p["primaryDark"], 0.9f), 13)) { c.Save(); c.Translate(0, 2); c.DrawPath(tick, shade); c.Restore(); }
        using var white2 = Gfx.Stroke(SKColors.White, 10);
        c.DrawPath(tick, white2);
    }

    public static void DrawCoin(SKCanvas c, Palette p)
    {
        // The centre is 4 pixels above the middle because the coin's edge is a second disc 6
        // lower, which ends at 60 + 6 + 54 = 120. The face, star and highlights scale with r.
        const float cx = 64, cy = 60, r = 54;
        using var edgeShape = Gfx.Circle(cx, cy + 6, r);
        Gfx.Shadow(c, edgeShape, 0, 3, 3, Gfx.Alpha(SKColors.Black, 0.35f));
        using (var edge = Gfx.Fill(Gfx.Darken(p["goldDark"], 0.15f))) c.DrawPath(edgeShape, edge);
        using var rim = Gfx.Circle(cx, cy, r);
        using (var rimFill = Gfx.Vertical(cy - r, cy + r, p["goldLight"], p["gold"], p["goldDark"])) c.DrawPath(rim, rimFill);
        using var face = Gfx.Circle(cx, cy, r * 0.78f);
        // Goes from gold to lighter, while the rim goes from light to dark; the opposite shading
        // makes the face look recessed.
        using (var faceFill = Gfx.Vertical(cy - r, cy + r, p["gold"], Gfx.Mix(p["gold"], p["goldLight"], 0.5f))) c.DrawPath(face, faceFill);
        using (var groove = Gfx.Stroke(Gfx.Alpha(p["goldDark"], 0.8f), 3)) c.DrawPath(face, groove);
        using var star = Gfx.Rounded(Gfx.Star(cx, cy + 2, r * 0.5f, r * 0.24f, 5), 3);
        // A darker copy 2.5 pixels lower, painted before the star, makes the star look raised.
        using (var emboss = Gfx.Fill(Gfx.Alpha(p["goldDark"], 0.85f))) { c.Save(); c.Translate(0, 2.5f); c.DrawPath(star, emboss); c.Restore(); }
        using (var starFill = Gfx.Vertical(cy - r * 0.5f, cy + r * 0.5f, Gfx.Lighten(p["goldLight"], 0.5f), p["goldLight"])) c.DrawPath(star, starFill);
        Gfx.Gloss(c, rim, new SKRect(cx - r * 0.75f, cy - r, cx + r * 0.75f, cy - r * 0.2f), r * 0.4f, 0.5f, 0.0f);
        using var white = Gfx.Fill(SKColors.White);
        using var glint = Gfx.Glint(cx + r * 0.55f, cy - r * 0.55f, 11);
        c.DrawPath(glint, white);
    }

    private static void DrawCash(SKCanvas c, Palette p, Text t)
    {
        var cash = p["cash"];
        var dark = p["cashDark"];
        // Draws one bill in its own rotated frame. The rotation comes before the shift, so dx and
        // dy follow the tilted axes, and Restore resets the canvas for the next bill.
        void Bill(float angle, float dx, float dy, bool front)
        {
            c.Save();
            c.RotateDegrees(angle, 64, 64);
            c.Translate(dx, dy);
            var r = new SKRect(10, 30, 118, 96);
            using var shape = Gfx.RoundRect(r, 9);
            Gfx.Shadow(c, shape, 0, 3, 3, Gfx.Alpha(SKColors.Black, 0.3f));
            using (var fill = Gfx.Vertical(r.Top, r.Bottom, Gfx.Lighten(cash, 0.2f), dark)) c.DrawPath(shape, fill);
            using (var edge = Gfx.Stroke(Gfx.Darken(dark, 0.35f), 3)) c.DrawPath(shape, edge);
            using (var frame = Gfx.Stroke(Gfx.Alpha(Gfx.Lighten(cash, 0.6f), 0.8f), 2.5f)) c.DrawRoundRect(new SKRect(r.Left + 7, r.Top + 7, r.Right - 7, r.Bottom - 7), 5, 5, frame);
            // The emblem, sign and dots go on the top bill alone, since the bills beneath are
            // largely hidden by it.
            if (front)
            {
                using (var emblem = Gfx.Fill(Gfx.Lighten(cash, 0.55f))) c.DrawCircle(64, 63, 21, emblem);
                using (var ring = Gfx.Stroke(dark, 3)) c.DrawCircle(64, 63, 21, ring);
                using var dollar = t.Path("$", 64, 63, 34, 30);
                using var sign = Gfx.Fill(dark);
                c.DrawPath(dollar, sign);
                using (var dots = Gfx.Fill(Gfx.Alpha(Gfx.Lighten(cash, 0.6f), 0.9f))) { c.DrawCircle(28, 63, 5, dots); c.DrawCircle(100, 63, 5, dots); }
            }
            c.Restore();
        }
        // Painted from back to front, turning 10 degrees further each time, so the bills fan out.
        Bill(-14, -2, 6, false);
        Bill(-4, 0, 2, false);
        Bill(6, 2, -2, true);
        // Gold paper band around the stack.
        c.Save();
        // Uses the front bill's 6-degree tilt so that the band lies square across it. In that
        // frame the bill spans y = 28 to 94 and the band 26 to 100, so the band sticks out at both
        // ends as if wrapped around.
        c.RotateDegrees(6, 64, 64);
        var band = new SKRect(30, 26, 46, 100);
        using (var bandPaint = Gfx.Vertical(band.Top, band.Bottom, p["goldLight"], p["gold"], p["goldDark"])) c.DrawRect(band, bandPaint);
        using (var bandEdge = Gfx.Stroke(Gfx.Darken(p["goldDark"], 0.2f), 2)) c.DrawRect(band, bandEdge);
        c.Restore();
    }
}
