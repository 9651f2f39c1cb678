/*
 * Builds the sprite definitions for the game screen: All yields a path, a pixel size and a
 * painting callback for each, and the drawing runs only when a callback is called. Most painters
 * use fixed coordinates that match the size given in All, so the two must be changed together.
 * Pictures are layered back to front, usually shadow, outline, fill, then highlights, so the order
 * of calls decides what stays visible. Colours come from the palette by key, and random details
 * use fixed seeds. Each change of transform or clip is undone by c.Restore() before the painter
 * goes on or returns.
 */
using SkiaSharp;

namespace Blokari.ArtGen.Sprites;

/// <summary>The game screen: background, board panel, tutorial hand, combo and level-finish pictures, cup, bubbles, big-cash bar.</summary>
public static class GameSprites
{
    public static IEnumerable<SpriteDef> All(Palette p, Text t)
    {
        yield return new SpriteDef("Sprites/Game/game_bg", 540, 960, c => DrawBackground(c, p));
        // The rounded corners end 50 px in (6 margin plus 44 radius), inside the 60 given for each
        // side; that leaves 40 px between them.
        yield return new SpriteDef("Sprites/Game/board_panel", 160, 160, c => DrawBoardPanel(c, p), [60, 60, 60, 60]);
        yield return new SpriteDef("Sprites/Game/board_cell", 100, 100, DrawBoardCell);
        yield return new SpriteDef("Sprites/Game/guide_hand", 200, 220, c => DrawHand(c, p));
        // The tier is the combo's position in p.Combos, counted from 0. It decides the rays,
        // sparkle count and random seed in DrawCombo, so reordering the list changes the pictures
        // even if the styles stay the same. The name becomes part of the path and so has to be
        // unique.
        foreach (var (combo, tier) in p.Combos.Select((x, i) => (x, i)))
            yield return new SpriteDef($"Sprites/Game/combo_{combo.Name}", 640, 240, c => DrawCombo(c, t, combo, tier));
        yield return new SpriteDef("Sprites/Game/level_finish", 760, 440, c => DrawLevelFinish(c, p, t));
        yield return new SpriteDef("Sprites/Game/cup", 256, 256, c => DrawCup(c, p));
        // The 400 passed to DrawShine has to equal the sprite's width and height, since the
        // painter centres itself on half of it.
        yield return new SpriteDef("Sprites/Game/cup_shine", 400, 400, c => DrawShine(c, p, 400));
        yield return new SpriteDef("Sprites/Game/bubble", 200, 200, DrawBubble);
        yield return new SpriteDef("Sprites/Game/bubble_up", 200, 200, DrawBubbleUp);
        // Both bars use half their height as the border value (30 of 60, 22 of 44), which is where
        // the round ends of the pill stop.
        yield return new SpriteDef("Sprites/Game/bar_bigcash_bg", 128, 60, c => DrawBarBack(c, p), [30, 30, 30, 30]);
        yield return new SpriteDef("Sprites/Game/bar_bigcash_fill", 96, 44, c => DrawBarFill(c, p["cash"], p["cashDark"]), [22, 22, 22, 22]);
    }

    /// <summary>
    /// Layers run from the gradient through beams, bokeh, blocks and sparkles to the vignette. The
    /// beams start 120 px above the canvas, so they have already spread when they enter the
    /// picture.
    /// </summary>
    private static void DrawBackground(SKCanvas c, Palette p)
    {
        const int w = 540, h = 960;
        using (var bg = Gfx.Vertical(0, h, new[] { Gfx.Lighten(p["bgTop"], 0.12f), p["bgTop"], Gfx.Mix(p["bgTop"], p["bgBottom"], 0.6f), p["bgBottom"] }, new[] { 0f, 0.25f, 0.65f, 1f }))
            c.DrawRect(0, 0, w, h, bg);
        // Soft light beams from the top centre.
        using (var beams = Gfx.Rays(w / 2f, -120, 1400, 9, 4.5f, 45))
        using (var beamPaint = Gfx.Radial(new SKPoint(w / 2f, -120), 1000, new[] { Gfx.Alpha(SKColors.White, 0.16f), Gfx.Alpha(SKColors.White, 0) }))
            c.DrawPath(beams, beamPaint);
        // One seeded generator feeds the three loops below in turn, so repeated runs give the same
        // picture. Adding, removing or reordering a NextDouble call, or changing a loop count,
        // moves everything drawn after it.
        var rng = new Random(20261223);
        // Large soft bokeh circles.
        for (var i = 0; i < 14; i++)
        {
            var x = (float)rng.NextDouble() * w;
            var y = (float)rng.NextDouble() * h;
            // Radius runs from 30 to 120 and alpha from 0.04 to 0.11. Centres lie anywhere on the
            // canvas, so circles near an edge are cut off by it.
            var r = 30 + (float)rng.NextDouble() * 90;
            var a = 0.04f + (float)rng.NextDouble() * 0.07f;
            using var paint = Gfx.Radial(new SKPoint(x, y), r, new[] { Gfx.Alpha(SKColors.White, a), Gfx.Alpha(SKColors.White, a * 0.6f), Gfx.Alpha(SKColors.White, 0) }, new[] { 0f, 0.7f, 1f });
            c.DrawCircle(x, y, r, paint);
        }
        // Faint floating blocks in the palette colours.
        for (var i = 0; i < 12; i++)
        {
            // The modulo cycles through the colours when there are fewer than 12: with 5, block 5
            // takes colour 0 again. An empty list would throw on the division by zero.
            var b = p.Blocks[i % p.Blocks.Count];
            var x = (float)rng.NextDouble() * w;
            var y = (float)rng.NextDouble() * h;
            var s = 22 + (float)rng.NextDouble() * 30;
            c.Save();
            // The block is drawn centred on the origin, so translating first and then rotating
            // turns it about its own centre, by -30° to 30°. Without the Save and Restore around
            // it, each block would inherit the moves of the ones before.
            c.Translate(x, y);
            c.RotateDegrees((float)rng.NextDouble() * 60 - 30);
            using var paint = Gfx.Fill(Gfx.Alpha(Gfx.Lighten(b.Color, 0.3f), 0.13f));
            c.DrawRoundRect(-s / 2, -s / 2, s, s, s * 0.22f, s * 0.22f, paint);
            c.Restore();
        }
        // Tiny sparkles.
        using var sparkle = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.5f));
        for (var i = 0; i < 26; i++)
        {
            var x = (float)rng.NextDouble() * w;
            var y = (float)rng.NextDouble() * h;
            using var star = Gfx.Glint(x, y, 3 + (float)rng.NextDouble() * 5);
            c.DrawPath(star, sparkle);
        }
        // A darker vignette at the bottom keeps the lower buttons readable.
        using var vignette = Gfx.Vertical(h * 0.7f, h, Gfx.Alpha(p["shadow"], 0), Gfx.Alpha(p["shadow"], 0.28f));
        c.DrawRect(0, h * 0.7f, w, h * 0.3f, vignette);
    }

    private static void DrawBoardPanel(SKCanvas c, Palette p)
    {
        var outer = new SKRect(6, 6, 154, 154);
        using var shape = Gfx.RoundRect(outer, 44);
        Gfx.Shadow(c, shape, 0, 4, 4, Gfx.Alpha(p["shadow"], 0.35f));
        // The fill stays translucent (alpha 0.62 to 0.72), so what lies behind the panel shows
        // through.
        using (var fill = Gfx.Vertical(outer.Top, outer.Bottom, Gfx.Alpha(p["board"], 0.62f), Gfx.Alpha(Gfx.Darken(p["board"], 0.2f), 0.72f)))
            c.DrawPath(shape, fill);
        Gfx.InnerShade(c, shape, Gfx.Alpha(SKColors.Black, 0.35f), 10, 6, 4);
        // Insetting by 2, half the stroke width, puts the border's outer edge on the panel's edge.
        // The radius shrinks by the same amount (44 to 42) to keep the corners concentric; the
        // inner line does likewise with 8 and 36.
        using (var border = Gfx.Stroke(Gfx.Alpha(p["boardBorder"], 0.75f), 4))
            c.DrawRoundRect(new SKRect(outer.Left + 2, outer.Top + 2, outer.Right - 2, outer.Bottom - 2), 42, 42, border);
        using var inner = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.12f), 2);
        c.DrawRoundRect(new SKRect(outer.Left + 8, outer.Top + 8, outer.Right - 8, outer.Bottom - 8), 36, 36, inner);
    }

    /// <summary>
    /// Only a 7 % white film plus an inner shade, so the cell takes its colour from whatever it is
    /// drawn over.
    /// </summary>
    private static void DrawBoardCell(SKCanvas c)
    {
        var r = new SKRect(5, 5, 95, 95);
        using var shape = Gfx.RoundRect(r, 18);
        using (var fill = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.07f))) c.DrawPath(shape, fill);
        Gfx.InnerShade(c, shape, Gfx.Alpha(SKColors.Black, 0.25f), 5, 3, -2);
    }

    /// <summary>
    /// Assembles the hand from overlapping rounded rectangles and merges them into one outline, so
    /// that shadow, stroke and shading follow the silhouette and not each part.
    /// </summary>
    private static void DrawHand(SKCanvas c, Palette p)
    {
        using var hand = new SKPath();
        hand.AddRoundRect(new SKRect(62, 10, 98, 120), 18, 18);          // index finger
        hand.AddRoundRect(new SKRect(56, 86, 170, 182), 36, 36);         // palm
        hand.AddRoundRect(new SKRect(94, 72, 126, 124), 16, 16);         // curled fingers
        hand.AddRoundRect(new SKRect(121, 80, 151, 128), 15, 15);
        hand.AddRoundRect(new SKRect(146, 92, 174, 134), 14, 14);
        using var thumb = new SKPath();
        thumb.AddRoundRect(new SKRect(-24, -15, 26, 15), 15, 15);
        // The thumb is built around the origin, so the rotation turns it in place; only then is it
        // moved to (56, 132). The other order would swing it away from the palm.
        thumb.Transform(SKMatrix.CreateRotationDegrees(-38).PostConcat(SKMatrix.CreateTranslation(56, 132)));
        hand.AddPath(thumb);
        using var outline = Unite(hand);
        c.Save();
        // Tilts everything up to the Restore, cuff included, about the centre of the 200 × 220
        // canvas. The coordinates below are therefore those of the upright hand.
        c.RotateDegrees(-14, 100, 110);
        Gfx.Shadow(c, outline, 4, 8, 6, Gfx.Alpha(SKColors.Black, 0.35f));
        // The fill painted next covers the inner half of this 8 px stroke and leaves a 4 px
        // outline outside the shape.
        using (var dark = Gfx.Stroke(new SKColor(92, 52, 30), 8)) c.DrawPath(outline, dark);
        var skinTop = new SKColor(255, 236, 214);
        var skinBottom = new SKColor(250, 196, 150);
        using (var skin = Gfx.Vertical(10, 182, skinTop, skinBottom)) c.DrawPath(outline, skin);
        Gfx.InnerShade(c, outline, Gfx.Alpha(new SKColor(214, 140, 90), 0.6f), 8, 4, 3);
        // Merging removed the edges between the curled fingers. These lines put them back near the
        // middle of the overlaps: x = 123 for 121–126 and x = 148 for 146–151.
        using (var crease = Gfx.Stroke(new SKColor(196, 124, 82), 4))
        {
            c.DrawLine(123, 96, 123, 120, crease);
            c.DrawLine(148, 104, 148, 126, crease);
        }
        using (var nail = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.7f))) c.DrawRoundRect(new SKRect(70, 18, 90, 40), 9, 9, nail);
        // Cuff.
        var cuff = new SKRect(66, 170, 164, 208);
        using (var cuffShape = Gfx.RoundRect(cuff, 12))
        {
            using (var dark = Gfx.Stroke(new SKColor(92, 52, 30), 8)) c.DrawPath(cuffShape, dark);
            using (var cloth = Gfx.Vertical(cuff.Top, cuff.Bottom, p["secondary"], p["secondaryDark"])) c.DrawPath(cuffShape, cloth);
            Gfx.Gloss(c, cuffShape, new SKRect(cuff.Left + 6, cuff.Top + 3, cuff.Right - 6, cuff.Top + 16), 6, 0.5f, 0.1f);
        }
        c.Restore();
    }

    /// <summary>
    /// Merges overlapping contours into one silhouette. If Simplify returns null, a copy of the
    /// input is used, which draws the same area but keeps the inner edges. The result is a separate
    /// path either way, so the caller must dispose it as well as the input.
    /// </summary>
    private static SKPath Unite(SKPath compound)
    {
        using var simplified = compound.Simplify();
        return simplified is null ? new SKPath(compound) : new SKPath(simplified);
    }

    private static void DrawCombo(SKCanvas c, Text t, ComboStyle s, int tier)
    {
        const float cx = 320, cy = 124;
        // Tiers 0 and 1 get no rays. From tier 2 on the value passed for them grows by two per
        // tier: 18, then 20.
        if (tier >= 2)
        {
            using var rays = Gfx.Rays(cx, cy, 300, 14 + tier * 2, 4, 7);
            using var paint = Gfx.Radial(new SKPoint(cx, cy), 300, new[] { Gfx.Alpha(s.Fill, 0.55f), Gfx.Alpha(s.Fill, 0) });
            c.Save();
            // Squashes rays and gradient together about the centre, so a reach of 300 becomes 126
            // up and down, roughly half the 240 px height, while keeping its full width.
            c.Scale(1, 0.42f, cx, cy);
            c.DrawPath(rays, paint);
            c.Restore();
        }
        c.Save();
        c.RotateDegrees(-4, cx, cy);
        using var glyphs = t.Path(s.Word, cx, cy, 132, 540);
        Text.DrawLettering(c, glyphs, s.Fill, s.Deep, s.Outline, 16, SKColors.White, 5);
        c.Restore();
        // Seeding by tier gives each combo its own sparkle layout that repeats on every run.
        var rng = new Random(700 + tier);
        var sparkles = 2 + tier;
        using var white = Gfx.Fill(SKColors.White);
        for (var i = 0; i < sparkles; i++)
        {
            // Sparkles alternate left and right, 200 to 290 px from the centre, to flank the word.
            // With a size of at most 22, x stays between 8 and 632 on the 640 px canvas.
            var side = i % 2 == 0 ? -1 : 1;
            var x = cx + side * (200 + (float)rng.NextDouble() * 90);
            var y = 40 + (float)rng.NextDouble() * 160;
            var r = 10 + (float)rng.NextDouble() * 12;
            using var star = Gfx.Glint(x, y, r);
            // With no offset, the shadow acts as a glow in the combo's own colour around the white
            // sparkle.
            Gfx.Shadow(c, star, 0, 0, 4, Gfx.Alpha(s.Fill, 0.9f));
            c.DrawPath(star, white);
        }
    }

    private static void DrawLevelFinish(SKCanvas c, Palette p, Text t)
    {
        const float cx = 380;
        using (var rays = Gfx.Rays(cx, 200, 380, 18, 4, 0))
        using (var rayPaint = Gfx.Radial(new SKPoint(cx, 200), 370, new[] { Gfx.Alpha(p["goldLight"], 0.65f), Gfx.Alpha(p["goldLight"], 0.2f), Gfx.Alpha(p["goldLight"], 0) }, new[] { 0f, 0.45f, 1f }))
        {
            c.Save();
            // Flattens the burst to 55 % of its height: 380 becomes 209, which about fills the 440
            // px canvas. The gradient reaches alpha 0 at 370, just before the rays end, so their
            // tips fade out.
            c.Scale(1, 0.55f, cx, 200);
            c.DrawPath(rays, rayPaint);
            c.Restore();
        }
        // The side stars mirror each other at 150 px from the centre and lean outward by 18°.
        DrawStar(c, p, cx - 150, 140, 58, -18);
        DrawStar(c, p, cx + 150, 140, 58, 18);
        DrawStar(c, p, cx, 112, 82, 0);
        // With a tail of 40 the ribbon reaches past its band: 36 px on each side (x = 34 to 726)
        // and 24 px below, which has to fit the 760 × 440 canvas.
        Ribbon(c, p, new SKRect(70, 222, 690, 352), 40);
        using var glyphs = t.Path("Level Clear!", cx, 284, 86, 520);
        Text.DrawLettering(c, glyphs, p["goldLight"], p["gold"], p["ribbonDark"], 12, SKColors.White, 0);
    }

    /// <summary>
    /// Nearly every measure is a fraction of r, so the star keeps its look at any size, from r = 30
    /// on the cup to 82 on the level-finish picture. The gradient and gloss turn with it, because
    /// the canvas is rotated and not the path.
    /// </summary>
    public static void DrawStar(SKCanvas c, Palette p, float x, float y, float r, float rotation)
    {
        c.Save();
        c.RotateDegrees(rotation, x, y);
        using var star = Gfx.Rounded(Gfx.Star(x, y, r, r * 0.5f, 5), r * 0.12f);
        Gfx.Shadow(c, star, 0, r * 0.1f, r * 0.08f, Gfx.Alpha(SKColors.Black, 0.35f));
        // Half of this stroke disappears under the fill, so about 0.07 r remains visible: 5.7 px
        // for r = 82.
        using (var outline = Gfx.Stroke(p["goldDark"], r * 0.14f)) c.DrawPath(star, outline);
        using (var fill = Gfx.Vertical(y - r, y + r, p["goldLight"], p["gold"], Gfx.Darken(p["gold"], 0.12f))) c.DrawPath(star, fill);
        using var inner = Gfx.Rounded(Gfx.Star(x, y + r * 0.05f, r * 0.62f, r * 0.31f, 5), r * 0.08f);
        using (var face = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.25f))) c.DrawPath(inner, face);
        Gfx.Gloss(c, star, new SKRect(x - r, y - r, x + r, y - r * 0.05f), 0, 0.55f, 0.05f);
        c.Restore();
    }

    /// <summary>A ribbon banner with folded tails; the band spans rect, the tails hang below its ends.</summary>
    public static void Ribbon(SKCanvas c, Palette p, SKRect band, float tail)
    {
        var main = p["ribbon"];
        var dark = p["ribbonDark"];
        // Multiplying offsets by side mirrors one construction: plus side points outward, minus
        // side points under the band. For a left end at 70 and a tail of 40, the tail runs from x
        // = 110 out to 34, with its notch at 56.
        foreach (var side in new[] { -1, 1 })
        {
            var x = side < 0 ? band.Left : band.Right;
            using var tailPath = new SKPath();
            tailPath.MoveTo(x - side * tail, band.Top + tail * 0.6f);
            tailPath.LineTo(x + side * tail * 0.9f, band.Top + tail * 0.6f);
            tailPath.LineTo(x + side * tail * 0.35f, band.MidY + tail * 0.55f);
            tailPath.LineTo(x + side * tail * 0.9f, band.Bottom + tail * 0.6f);
            tailPath.LineTo(x - side * tail, band.Bottom + tail * 0.6f);
            tailPath.Close();
            Gfx.Shadow(c, tailPath, 0, 6, 4, Gfx.Alpha(SKColors.Black, 0.3f));
            using (var fill = Gfx.Vertical(band.Top, band.Bottom + tail, Gfx.Darken(main, 0.12f), dark)) c.DrawPath(tailPath, fill);
            // This darker triangle joins the band's lower edge to the tail's lower edge and reads
            // as the ribbon's folded-over back.
            using var fold = new SKPath();
            fold.MoveTo(x - side * tail, band.Bottom);
            fold.LineTo(x, band.Bottom);
            fold.LineTo(x - side * tail, band.Bottom + tail * 0.6f);
            fold.Close();
            using var foldPaint = Gfx.Fill(Gfx.Darken(dark, 0.3f));
            c.DrawPath(fold, foldPaint);
        }
        using var shape = new SKPath();
        // A quadratic curve's midpoint lies halfway between its control point and the average of
        // its ends. The top edge therefore peaks at band.Top and the bottom edge at band.Bottom -
        // bend, which keeps the ribbon equally thick at ends and middle: 106.6 px for a 130 px
        // band with a bend of 23.4.
        var bend = band.Height * 0.18f;
        shape.MoveTo(band.Left, band.Top + bend);
        shape.QuadTo(band.MidX, band.Top - bend, band.Right, band.Top + bend);
        shape.LineTo(band.Right, band.Bottom);
        shape.QuadTo(band.MidX, band.Bottom - bend * 2, band.Left, band.Bottom);
        shape.Close();
        Gfx.Shadow(c, shape, 0, 6, 5, Gfx.Alpha(SKColors.Black, 0.3f));
        using (var fill = Gfx.Vertical(band.Top - bend, band.Bottom, Gfx.Lighten(main, 0.2f), main, dark)) c.DrawPath(shape, fill);
        using (var edge = Gfx.Stroke(Gfx.Alpha(Gfx.Darken(dark, 0.2f), 0.8f), 4)) c.DrawPath(shape, edge);
        Gfx.Gloss(c, shape, new SKRect(band.Left, band.Top - bend, band.Right, band.MidY - bend * 0.5f), 0, 0.35f, 0.02f);
        c.Save();
        // Keeps the dashes from running over the band's ends. The stitch lines repeat the edge
        // curves shifted 12 px inward, so a change to the shape above has to be made here too.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var stitch = Gfx.Stroke(Gfx.Alpha(p["goldLight"], 0.7f), 3))
        {
            stitch.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 8f }, 0);
            using var top = new SKPath();
            top.MoveTo(band.Left, band.Top + bend + 12);
            top.QuadTo(band.MidX, band.Top - bend + 12, band.Right, band.Top + bend + 12);
            c.DrawPath(top, stitch);
            using var bottom = new SKPath();
            bottom.MoveTo(band.Left, band.Bottom - 12);
            bottom.QuadTo(band.MidX, band.Bottom - bend * 2 - 12, band.Right, band.Bottom - 12);
            c.DrawPath(bottom, stitch);
        }
        c.Restore();
    }

    /// <summary>
    /// Painted strictly back to front: handles, plinth, stem, bowl, rim, then star and highlights.
    /// Later parts hide the joints of earlier ones, as the bowl covers the handle ends and the top
    /// of the stem.
    /// </summary>
    private static void DrawCup(SKCanvas c, Palette p)
    {
        var gold = p["gold"];
        var goldDark = p["goldDark"];
        var outlineColor = Gfx.Darken(goldDark, 0.35f);
        using var outline = Gfx.Stroke(outlineColor, 7);
        // Handles behind the bowl.
        using var handles = new SKPath();
        // Two open curves mirrored about x = 128: each pair of x values adds up to 256. They are
        // stroked, not filled, first 24 wide in dark and then 12 in gold, which leaves a 6 px
        // outline on both sides.
        handles.MoveTo(66, 62); handles.CubicTo(14, 54, 14, 128, 84, 130);
        handles.MoveTo(190, 62); handles.CubicTo(242, 54, 242, 128, 172, 130);
        using (var handleOutline = Gfx.Stroke(outlineColor, 24)) c.DrawPath(handles, handleOutline);
        using (var handleFill = Gfx.Stroke(gold, 12)) c.DrawPath(handles, handleFill);
        // Base and plinth.
        var plinth = new SKRect(62, 204, 194, 240);
        using var plinthShape = Gfx.RoundRect(plinth, 10);
        Gfx.Shadow(c, plinthShape, 0, 5, 4, Gfx.Alpha(SKColors.Black, 0.35f));
        c.DrawPath(plinthShape, outline);
        using (var wood = Gfx.Vertical(plinth.Top, plinth.Bottom, p["ribbon"], p["ribbonDark"])) c.DrawPath(plinthShape, wood);
        using (var plate = Gfx.Vertical(212, 232, p["goldLight"], gold)) c.DrawRoundRect(new SKRect(100, 213, 156, 231), 5, 5, plate);
        using var stem = new SKPath();
        stem.MoveTo(112, 150); stem.LineTo(144, 150); stem.LineTo(138, 184); stem.LineTo(160, 204); stem.LineTo(96, 204); stem.LineTo(118, 184); stem.Close();
        using var stemRounded = Gfx.Rounded(stem, 6);
        c.DrawPath(stemRounded, outline);
        // The two points differ only in x, so the shading runs sideways and suggests a round metal
        // stem. The highlight at 0.35 falls at x = 118, left of the middle; the bowl is lit the
        // same way.
        using (var stemFill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(96, 0), new SKPoint(160, 0), new[] { goldDark, p["goldLight"], gold, goldDark }, new[] { 0f, 0.35f, 0.6f, 1f }, SKShaderTileMode.Clamp) })
            c.DrawPath(stemRounded, stemFill);
        // Bowl.
        using var bowl = new SKPath();
        bowl.MoveTo(52, 34); bowl.LineTo(204, 34);
        bowl.CubicTo(206, 112, 172, 158, 128, 160);
        bowl.CubicTo(84, 158, 50, 112, 52, 34);
        bowl.Close();
        Gfx.Shadow(c, bowl, 0, 4, 4, Gfx.Alpha(SKColors.Black, 0.25f));
        c.DrawPath(bowl, outline);
        using (var bowlFill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(52, 0), new SKPoint(204, 0), new[] { Gfx.Darken(gold, 0.08f), p["goldLight"], gold, goldDark }, new[] { 0f, 0.3f, 0.62f, 1f }, SKShaderTileMode.Clamp) })
            c.DrawPath(bowl, bowlFill);
        Gfx.InnerShade(c, bowl, Gfx.Alpha(goldDark, 0.7f), 10, 5, -3);
        // Rim.
        var rim = new SKRect(46, 22, 210, 46);
        c.DrawOval(rim, outline);
        using (var rimFill = Gfx.Vertical(rim.Top, rim.Bottom, p["goldLight"], gold)) c.DrawOval(rim, rimFill);
        using (var inside = Gfx.Vertical(28, 42, goldDark, Gfx.Darken(goldDark, 0.25f))) c.DrawOval(new SKRect(58, 27, 198, 41), inside);
        // Star emblem and gloss.
        GameSprites.DrawStar(c, p, 128, 92, 30, 0);
        using (var gloss = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.55f)))
        {
            using var streak = new SKPath();
            streak.MoveTo(72, 52); streak.CubicTo(72, 96, 86, 126, 104, 142); streak.CubicTo(80, 132, 64, 100, 64, 52); streak.Close();
            c.DrawPath(streak, gloss);
        }
        using var white = Gfx.Fill(SKColors.White);
        using var glint = Gfx.Glint(184, 58, 14);
        c.DrawPath(glint, white);
    }

    /// <summary>
    /// Every length derives from size, so the shine scales with it: 400 gives rays reaching 200 and
    /// a glow of radius 110. Both gradients end at alpha 0, so neither leaves a hard edge.
    /// </summary>
    public static void DrawShine(SKCanvas c, Palette p, int size)
    {
        var m = size / 2f;
        using var rays = Gfx.Rays(m, m, m, 16, 5.5f, 0);
        using var rayPaint = Gfx.Radial(new SKPoint(m, m), m, new[] { Gfx.Alpha(p["goldLight"], 0.9f), Gfx.Alpha(p["gold"], 0.45f), Gfx.Alpha(p["gold"], 0) }, new[] { 0f, 0.45f, 1f });
        c.DrawPath(rays, rayPaint);
        using var glow = Gfx.Radial(new SKPoint(m, m), m * 0.55f, new[] { Gfx.Alpha(SKColors.White, 0.85f), Gfx.Alpha(p["goldLight"], 0.4f), Gfx.Alpha(p["goldLight"], 0) }, new[] { 0f, 0.4f, 1f });
        c.DrawCircle(m, m, m * 0.55f, glow);
    }

    private static void DrawBubble(SKCanvas c)
    {
        const float m = 100, r = 92;
        // Alpha climbs from 12 at the centre to 170 at the edge, so whatever is behind the bubble
        // stays visible through its middle.
        using var body = Gfx.Radial(new SKPoint(m, m), r, new[] { new SKColor(255, 255, 255, 12), new SKColor(200, 240, 255, 30), new SKColor(170, 225, 255, 90), new SKColor(255, 255, 255, 170) }, new[] { 0f, 0.6f, 0.88f, 1f });
        c.DrawCircle(m, m, r, body);
        // Iridescent tint along the rim.
        using var sweep = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9,
            Shader = SKShader.CreateSweepGradient(new SKPoint(m, m), new[] { new SKColor(255, 140, 220, 120), new SKColor(120, 220, 255, 120), new SKColor(170, 255, 170, 100), new SKColor(255, 230, 120, 110), new SKColor(255, 140, 220, 120) }, null),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f),
        };
        c.DrawCircle(m, m, r - 6, sweep);
        using var rim = Gfx.Stroke(new SKColor(255, 255, 255, 200), 3);
        c.DrawCircle(m, m, r, rim);
    }

    /// <summary>
    /// Paints highlights only, on the same 200 × 200 size as the bubble. Angles run clockwise from
    /// the right, so 190° to 260° is the strong upper-left arc and 20° to 70° the faint lower-right
    /// one.
    /// </summary>
    private static void DrawBubbleUp(SKCanvas c)
    {
        using var crescent = new SKPath();
        crescent.AddArc(new SKRect(24, 24, 176, 176), 190, 70);
        using var arc = Gfx.Stroke(new SKColor(255, 255, 255, 210), 12);
        c.DrawPath(crescent, arc);
        using var white = Gfx.Fill(new SKColor(255, 255, 255, 230));
        c.DrawOval(new SKRect(58, 38, 74, 50), white);
        using var lower = new SKPath();
        lower.AddArc(new SKRect(30, 30, 170, 170), 20, 50);
        using var soft = Gfx.Stroke(new SKColor(255, 255, 255, 110), 6);
        c.DrawPath(lower, soft);
    }

    private static void DrawBarBack(SKCanvas c, Palette p)
    {
        var r = new SKRect(2, 2, 126, 58);
        using var shape = Gfx.Pill(r);
        using (var fill = Gfx.Vertical(r.Top, r.Bottom, Gfx.Alpha(Gfx.Darken(p["board"], 0.3f), 0.85f), Gfx.Alpha(p["board"], 0.8f))) c.DrawPath(shape, fill);
        Gfx.InnerShade(c, shape, Gfx.Alpha(SKColors.Black, 0.5f), 6, 3, 3);
        using var border = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.55f), 3);
        // Inset by half the stroke width, the border is 53 px high, and a radius of 26.5 is
        // exactly half of that, so its ends stay fully round.
        c.DrawRoundRect(new SKRect(r.Left + 1.5f, r.Top + 1.5f, r.Right - 1.5f, r.Bottom - 1.5f), 26.5f, 26.5f, border);
    }

    /// <summary>
    /// Takes its two colours as arguments and needs no palette, so it can paint a bar in other
    /// colours; the coordinates still assume a 96 × 44 canvas.
    /// </summary>
    public static void DrawBarFill(SKCanvas c, SKColor color, SKColor dark)
    {
        var r = new SKRect(1, 1, 95, 43);
        using var shape = Gfx.Pill(r);
        using (var fill = Gfx.Vertical(r.Top, r.Bottom, new[] { Gfx.Lighten(color, 0.35f), color, dark }, new[] { 0f, 0.5f, 1f })) c.DrawPath(shape, fill);
        Gfx.Gloss(c, shape, new SKRect(8, 4, 88, 17), 6, 0.7f, 0.15f);
        using var edge = Gfx.Stroke(Gfx.Alpha(Gfx.Darken(dark, 0.2f), 0.6f), 2);
        c.DrawPath(shape, edge);
    }
}
