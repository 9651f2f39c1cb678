/*
 * Defines the reward-screen sprites as a lazy sequence whose callbacks paint with absolute
 * coordinates inside the declared canvas size. Pictures are layered back to front, and the order
 * matters because later parts hide the seams and edges of earlier ones. The packets share
 * DrawSeal, and the open packet borrows the coin from CommonSprites. The day card and its mask
 * share the DayCard rectangle so that they line up. Canvas clips and transforms are wrapped in
 * Save and Restore so they do not leak into later layers.
 */
using SkiaSharp;

namespace Blokari.ArtGen.Sprites;

/// <summary>Reward screens: red packets, light rays, the lucky wheel with pointer and lamps, sign-in day cards, gift box.</summary>
public static class RewardSprites
{
    private const string Dir = "Sprites/Reward/";
    /// <summary>
    /// WheelSize sets the canvas and the centre, but the wheel's radii are literals, so changing it
    /// alone does not scale the picture. Slots drives both slices and separators; it has to stay
    /// even for the two slice colours to alternate all the way round.
    /// </summary>
    private const int WheelSize = 720, Slots = 8;

    public static IEnumerable<SpriteDef> All(Palette p)
    {
        yield return new SpriteDef(Dir + "red_packet", 240, 300, c => DrawPacket(c, p));
        yield return new SpriteDef(Dir + "red_packet_open", 240, 320, c => DrawOpenPacket(c, p));
        yield return new SpriteDef(Dir + "red_packet_big", 760, 980, c => DrawBigPacket(c, p));
        yield return new SpriteDef(Dir + "light_rays", 512, 512, c => DrawRays(c, p));
        yield return new SpriteDef(Dir + "gift_box", 128, 128, c => DrawGift(c, p));
        yield return new SpriteDef(Dir + "wheel", WheelSize, WheelSize, c => DrawWheel(c, p));
        yield return new SpriteDef(Dir + "wheel_pointer", 180, 360, c => DrawPointer(c, p));
        yield return new SpriteDef(Dir + "wheel_lamp_on", 44, 44, c => DrawLamp(c, p, true));
        yield return new SpriteDef(Dir + "wheel_lamp_off", 44, 44, c => DrawLamp(c, p, false));
        yield return new SpriteDef(Dir + "signin_day_normal", 200, 250, c => DrawDayCard(c, p, DayLook.Normal));
        yield return new SpriteDef(Dir + "signin_day_today", 200, 250, c => DrawDayCard(c, p, DayLook.Today));
        yield return new SpriteDef(Dir + "signin_day_claimed", 200, 250, c => DrawDayCard(c, p, DayLook.Claimed));
        // The mask needs no palette, so the method is passed directly instead of through a lambda.
        yield return new SpriteDef(Dir + "signin_mask", 200, 250, DrawDayMask);
        yield return new SpriteDef(Dir + "signin_light", 260, 310, c => DrawDayLight(c, p));
    }

    /// <summary>
    /// Paints the closed packet: body, decoration and flap inside a clip, then the rim and the seal
    /// on top. The seal hides the lowest point of the flap.
    /// </summary>
    private static void DrawPacket(SKCanvas c, Palette p)
    {
        var body = new SKRect(22, 14, 218, 286);
        using var shape = Gfx.RoundRect(body, 24);
        Gfx.Shadow(c, shape, 0, 6, 5, Gfx.Alpha(SKColors.Black, 0.35f));
        using (var fill = Gfx.Vertical(body.Top, body.Bottom, p["redPacket"], Gfx.Darken(p["redPacket"], 0.08f), p["redPacketDark"])) c.DrawPath(shape, fill);
        c.Save();
        // The clip keeps the arcs, the flap and the flap's shadow inside the rounded body.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        // Gold cloud arcs on the lower half.
        using (var arcs = Gfx.Stroke(Gfx.Alpha(p["gold"], 0.35f), 4))
        {
            for (var i = 0; i < 3; i++)
            {
                // The centres lie at y 292, below the body's bottom edge at 286, so just the upper
                // parts of the circles show, as nested arcs of radius 40, 56 and 72.
                c.DrawCircle(60, 292, 40 + i * 16, arcs);
                c.DrawCircle(180, 292, 40 + i * 16, arcs);
            }
        }
        // Flap.
        using var flap = new SKPath();
        // The flap overshoots the body by 2 pixels and the clip trims it, which avoids a thin gap
        // along the edges.
        flap.MoveTo(body.Left - 2, body.Top - 2);
        flap.LineTo(body.Right + 2, body.Top - 2);
        flap.LineTo(body.Right + 2, 88);
        // A quadratic curve passes halfway between its ends and its control point here: (88 + 170)
        // / 2 = 129. That is why the seal is centred at y 128.
        flap.QuadTo(120, 170, body.Left - 2, 88);
        flap.Close();
        Gfx.Shadow(c, flap, 0, 7, 6, Gfx.Alpha(Gfx.Darken(p["redPacketDark"], 0.5f), 0.6f));
        using (var flapFill = Gfx.Vertical(body.Top, 140, Gfx.Lighten(p["redPacket"], 0.3f), Gfx.Lighten(p["redPacket"], 0.08f))) c.DrawPath(flap, flapFill);
        Gfx.Gloss(c, flap, new SKRect(body.Left, body.Top, body.Right, body.Top + 46), 0, 0.3f, 0.0f);
        // The curve is repeated as an open path so that the gold line follows the flap's lower
        // edge and not its top and sides.
        using var flapEdge = new SKPath();
        flapEdge.MoveTo(body.Left, 88);
        flapEdge.QuadTo(120, 170, body.Right, 88);
        using (var edge = Gfx.Stroke(p["gold"], 4)) c.DrawPath(flapEdge, edge);
        c.Restore();
        // Drawn after the clip is lifted; inside it, the outer half of the stroke would be cut
        // away.
        using (var rim = Gfx.Stroke(Gfx.Darken(p["redPacketDark"], 0.2f), 3)) c.DrawPath(shape, rim);
        DrawSeal(c, p, 120, 128, 34);
    }

    /// <summary>The red-packet dialog's body: a tall closed envelope, its flap over the top third, room for the amount below the seal.</summary>
    private static void DrawBigPacket(SKCanvas c, Palette p)
    {
        var body = new SKRect(24, 20, 736, 952);
        using var shape = Gfx.RoundRect(body, 56);
        Gfx.Shadow(c, shape, 0, 10, 8, Gfx.Alpha(SKColors.Black, 0.4f));
        using (var fill = Gfx.Vertical(body.Top, body.Bottom, Gfx.Lighten(p["redPacket"], 0.05f), p["redPacket"], p["redPacketDark"])) c.DrawPath(shape, fill);
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var arcs = Gfx.Stroke(Gfx.Alpha(p["gold"], 0.22f), 6))
            for (var i = 0; i < 4; i++)
            {
                // Centred on the canvas bottom, beyond the body's edge at 952, so only arcs show.
                // The largest has radius 110 + 3 * 44 = 242 and reaches up to y 738.
                c.DrawCircle(150, 980, 110 + i * 44, arcs);
                c.DrawCircle(610, 980, 110 + i * 44, arcs);
            }
        using var flap = new SKPath();
        flap.MoveTo(body.Left - 4, body.Top - 4);
        flap.LineTo(body.Right + 4, body.Top - 4);
        flap.LineTo(body.Right + 4, 250);
        // The lowest point of the curve is at (250 + 470) / 2 = 360, and the seal at y 358 covers
        // it. Move the two together.
        flap.QuadTo(380, 470, body.Left - 4, 250);
        flap.Close();
        Gfx.Shadow(c, flap, 0, 14, 12, Gfx.Alpha(Gfx.Darken(p["redPacketDark"], 0.5f), 0.6f));
        using (var flapFill = Gfx.Vertical(body.Top, 400, Gfx.Lighten(p["redPacket"], 0.28f), Gfx.Lighten(p["redPacket"], 0.06f))) c.DrawPath(flap, flapFill);
        Gfx.Gloss(c, flap, new SKRect(body.Left, body.Top, body.Right, body.Top + 120), 0, 0.28f, 0.0f);
        using var flapEdge = new SKPath();
        flapEdge.MoveTo(body.Left, 250);
        flapEdge.QuadTo(380, 470, body.Right, 250);
        using (var edge = Gfx.Stroke(p["gold"], 8)) c.DrawPath(flapEdge, edge);
        c.Restore();
        using (var rim = Gfx.Stroke(Gfx.Darken(p["redPacketDark"], 0.25f), 5)) c.DrawPath(shape, rim);
        // This gold line is drawn after the flap, so it runs unbroken over flap and body, 18
        // pixels inside the edge.
        using (var inner = Gfx.Stroke(Gfx.Alpha(p["gold"], 0.55f), 3)) c.DrawRoundRect(new SKRect(body.Left + 18, body.Top + 18, body.Right - 18, body.Bottom - 18), 42, 42, inner);
        DrawSeal(c, p, 380, 358, 70);
    }

    /// <summary>
    /// The disc, ring, diamond and gloss scale with the radius, while stroke width, shadow and
    /// emboss offset are fixed pixels. The ring is thus 3 pixels wide at radius 30 and at radius 70
    /// alike.
    /// </summary>
    private static void DrawSeal(SKCanvas c, Palette p, float x, float y, float r)
    {
        using var disc = Gfx.Circle(x, y, r);
        Gfx.Shadow(c, disc, 0, 4, 3, Gfx.Alpha(SKColors.Black, 0.4f));
        using (var fill = Gfx.Vertical(y - r, y + r, p["goldLight"], p["gold"], p["goldDark"])) c.DrawPath(disc, fill);
        using (var ring = Gfx.Stroke(Gfx.Darken(p["goldDark"], 0.1f), 3)) c.DrawCircle(x, y, r * 0.76f, ring);
        using var diamond = Gfx.Rounded(Gfx.Polygon(x, y, r * 0.46f, 4, -90), 3);
        // The dark copy is shifted down 2 pixels and then mostly covered by the light face,
        // leaving a sliver that reads as relief. Restore drops the shift before the face is drawn.
        using (var emboss = Gfx.Fill(Gfx.Alpha(p["goldDark"], 0.9f))) { c.Save(); c.Translate(0, 2); c.DrawPath(diamond, emboss); c.Restore(); }
        using (var face = Gfx.Fill(p["goldLight"])) c.DrawPath(diamond, face);
        Gfx.Gloss(c, disc, new SKRect(x - r * 0.7f, y - r, x + r * 0.7f, y - r * 0.15f), r * 0.35f, 0.6f, 0.0f);
    }

    /// <summary>
    /// Builds the open packet from back to front: back panel, raised flap, bill, coins, front
    /// pocket, seal. The pocket has to come after the contents for them to look tucked in.
    /// </summary>
    private static void DrawOpenPacket(SKCanvas c, Palette p)
    {
        var back = new SKRect(22, 110, 218, 306);
        using var backShape = Gfx.RoundRect(back, 24);
        Gfx.Shadow(c, backShape, 0, 6, 5, Gfx.Alpha(SKColors.Black, 0.35f));
        using (var fill = Gfx.Fill(p["redPacketDark"])) c.DrawPath(backShape, fill);
        // The open flap stands up behind the contents.
        using var flap = new SKPath();
        // The curve peaks at y (130 + 8) / 2 = 69. Its closing line at 130 lies below the back
        // panel's top at 110, so flap and panel overlap without a gap.
        flap.MoveTo(24, 130); flap.QuadTo(120, 8, 216, 130); flap.Close();
        using (var flapFill = Gfx.Vertical(20, 130, Gfx.Darken(p["redPacket"], 0.1f), Gfx.Darken(p["redPacketDark"], 0.15f))) c.DrawPath(flap, flapFill);
        using (var flapEdge = Gfx.Stroke(Gfx.Alpha(p["gold"], 0.9f), 4)) c.DrawPath(flap, flapEdge);
        // Contents: a bill and coins peeking out.
        c.Save();
        // The canvas is turned instead of the shapes, so bill, frame and emblem use upright
        // coordinates and tilt together. The bill's lower edge later disappears behind the pocket.
        c.RotateDegrees(-8, 110, 120);
        var bill = new SKRect(52, 60, 176, 190);
        using var billShape = Gfx.RoundRect(bill, 8);
        using (var billFill = Gfx.Vertical(bill.Top, bill.Bottom, Gfx.Lighten(p["cash"], 0.25f), p["cashDark"])) c.DrawPath(billShape, billFill);
        using (var billEdge = Gfx.Stroke(Gfx.Darken(p["cashDark"], 0.3f), 3)) c.DrawPath(billShape, billEdge);
        using (var frame = Gfx.Stroke(Gfx.Alpha(Gfx.Lighten(p["cash"], 0.6f), 0.8f), 2.5f)) c.DrawRoundRect(new SKRect(bill.Left + 8, bill.Top + 8, bill.Right - 8, bill.Bottom - 8), 5, 5, frame);
        using (var emblem = Gfx.Fill(Gfx.Lighten(p["cash"], 0.5f))) c.DrawCircle(114, 104, 20, emblem);
        c.Restore();
        // The tuples hold centre x, centre y and target radius for the two coins.
        foreach (var (x, y, r) in new[] { (168f, 96f, 30f), (70f, 112f, 24f) })
        {
            c.Save();
            // Maps the coin drawing's point (64, 60) to (x, y) and its length 54 to r. For the
            // first coin the scale is 30 / 54 = 0.556, so the shift is 168 - 35.6 = 132.4 across
            // and 96 - 33.3 = 62.7 down. The translation comes before the scale because it is
            // given in unscaled pixels.
            c.Translate(x - 64 * r / 54f, y - 60 * r / 54f);
            c.Scale(r / 54f);
            CommonSprites.DrawCoin(c, p);
            c.Restore();
        }
        // Front pocket.
        using var pocket = new SKPath();
        pocket.MoveTo(22, 140);
        // The mouth dips to (140 + 210) / 2 = 175 in the middle, which exposes the contents. The
        // lower corners curve over 24 pixels to match the back panel's radius.
        pocket.QuadTo(120, 210, 218, 140);
        pocket.LineTo(218, 282);
        pocket.QuadTo(218, 306, 194, 306);
        pocket.LineTo(46, 306);
        pocket.QuadTo(22, 306, 22, 282);
        pocket.Close();
        // The negative offset throws the shadow upward, onto the bill and coins behind the pocket.
        Gfx.Shadow(c, pocket, 0, -3, 4, Gfx.Alpha(SKColors.Black, 0.3f));
        using (var pocketFill = Gfx.Vertical(140, 306, Gfx.Lighten(p["redPacket"], 0.15f), p["redPacket"], p["redPacketDark"])) c.DrawPath(pocket, pocketFill);
        c.Save();
        c.ClipPath(pocket, SKClipOperation.Intersect, true);
        using (var arcs = Gfx.Stroke(Gfx.Alpha(p["gold"], 0.35f), 4))
            for (var i = 0; i < 3; i++) { c.DrawCircle(60, 312, 40 + i * 16, arcs); c.DrawCircle(180, 312, 40 + i * 16, arcs); }
        c.Restore();
        // An open path again, so the gold marks just the mouth of the pocket.
        using var lip = new SKPath();
        lip.MoveTo(24, 140); lip.QuadTo(120, 210, 216, 140);
        using (var edge = Gfx.Stroke(p["gold"], 5)) c.DrawPath(lip, edge);
        // The rim follows the mouth as well and lies over the wider gold line, leaving about a
        // pixel of gold on either side of it.
        using (var rim = Gfx.Stroke(Gfx.Darken(p["redPacketDark"], 0.2f), 3)) c.DrawPath(pocket, rim);
        DrawSeal(c, p, 120, 210, 30);
    }

    private static void DrawRays(SKCanvas c, Palette p)
    {
        const float m = 256;
        using var wide = Gfx.Rays(m, m, m, 12, 9, 0);
        // Rays fade to zero alpha at radius 256, exactly the distance from the centre to the
        // canvas sides, so no hard edge appears there. The last stop keeps the gold hue and
        // changes only its alpha.
        using var widePaint = Gfx.Radial(new SKPoint(m, m), m, new[] { Gfx.Alpha(p["goldLight"], 0.75f), Gfx.Alpha(p["goldLight"], 0.3f), Gfx.Alpha(p["goldLight"], 0) }, new[] { 0f, 0.5f, 1f });
        c.DrawPath(wide, widePaint);
        using var thin = Gfx.Rays(m, m, m * 0.85f, 12, 3, 15);
        using var thinPaint = Gfx.Radial(new SKPoint(m, m), m * 0.85f, new[] { Gfx.Alpha(SKColors.White, 0.7f), Gfx.Alpha(SKColors.White, 0) });
        c.DrawPath(thin, thinPaint);
        // Painted last to cover the point where the rays meet.
        using var glow = Gfx.Radial(new SKPoint(m, m), m * 0.5f, new[] { Gfx.Alpha(SKColors.White, 0.8f), Gfx.Alpha(p["goldLight"], 0.35f), Gfx.Alpha(p["goldLight"], 0) }, new[] { 0f, 0.4f, 1f });
        c.DrawCircle(m, m, m * 0.5f, glow);
    }

    private static void DrawGift(SKCanvas c, Palette p)
    {
        var box = new SKRect(18, 54, 110, 116);
        var lid = new SKRect(12, 38, 116, 62);
        using var boxShape = Gfx.RoundRect(box, 8);
        using var lidShape = Gfx.RoundRect(lid, 8);
        Gfx.Shadow(c, boxShape, 0, 4, 3, Gfx.Alpha(SKColors.Black, 0.35f));
        // First throws during drawing if the palette has no block named purple.
        var color = p.Blocks.First(b => b.Name == "purple").Color;
        using (var fill = Gfx.Vertical(box.Top, box.Bottom, color, Gfx.Darken(color, 0.3f))) c.DrawPath(boxShape, fill);
        using (var lidFill = Gfx.Vertical(lid.Top, lid.Bottom, Gfx.Lighten(color, 0.25f), color)) c.DrawPath(lidShape, lidFill);
        // One gradient paint serves both the band and the bow, so their shading agrees at equal
        // heights. It must live until the bow is drawn, hence no nested block.
        using var ribbon = Gfx.Vertical(30, 116, p["goldLight"], p["gold"], p["goldDark"]);
        c.DrawRect(new SKRect(55, 38, 73, 116), ribbon);
        using var bow = new SKPath();
        bow.AddOval(new SKRect(30, 14, 64, 42));
        // The two loops meet at x 64, the middle of the canvas, and the knot covers the joint.
        bow.AddOval(new SKRect(64, 14, 98, 42));
        using var bowOutline = Gfx.Stroke(p["goldDark"], 3);
        c.DrawPath(bow, ribbon);
        c.DrawPath(bow, bowOutline);
        using (var knot = Gfx.Fill(p["gold"])) c.DrawCircle(64, 36, 9, knot);
        // Outlines follow the ribbon so that they cross it and the lid's edge stays visible where
        // it overlaps the box by 8 pixels.
        using (var edge = Gfx.Stroke(Gfx.Darken(color, 0.45f), 2.5f)) { c.DrawPath(boxShape, edge); c.DrawPath(lidShape, edge); }
        Gfx.Gloss(c, lidShape, new SKRect(16, 40, 112, 50), 4, 0.5f, 0.1f);
    }

    /// <summary>
    /// Paints from the outside in: red ring, lamp sockets, gold disc, slices, separators, inner
    /// shade, hub. Each larger disc shows only where the smaller ones on top leave it bare.
    /// </summary>
    private static void DrawWheel(SKCanvas c, Palette p)
    {
        const float m = WheelSize / 2f;
        using var outer = Gfx.Circle(m, m, 352);
        Gfx.Shadow(c, outer, 0, 6, 6, Gfx.Alpha(SKColors.Black, 0.4f));
        using (var ring = Gfx.Vertical(0, WheelSize, Gfx.Lighten(p["ribbon"], 0.15f), p["ribbon"], p["ribbonDark"])) c.DrawPath(outer, ring);
        using (var ringEdge = Gfx.Stroke(Gfx.Darken(p["ribbonDark"], 0.3f), 4)) c.DrawPath(outer, ringEdge);
        using (var rimLight = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.35f), 3)) c.DrawCircle(m, m, 347, rimLight);
        Gfx.Gloss(c, outer, new SKRect(m - 300, m - 352, m + 300, m - 200), 150, 0.3f, 0.0f);
        // Sockets where the lamps sit.
        using (var socket = Gfx.Fill(Gfx.Alpha(Gfx.Darken(p["ribbonDark"], 0.4f), 0.8f)))
            for (var i = 0; i < 16; i++)
            {
                // Sixteen sockets at 22.5-degree steps, starting at the top; with y growing
                // downward, -90 degrees points up. Socket 4 is at 0 degrees, which is (696, 360).
                // Radius 336 is midway between the gold disc at 320 and the outer edge at 352.
                var a = (-90 + i * 22.5f) * MathF.PI / 180f;
                c.DrawCircle(m + 336 * MathF.Cos(a), m + 336 * MathF.Sin(a), 11, socket);
            }
        // Drawn as a full disc; the slices reach radius 306, so 14 pixels remain as a gold ring.
        using (var goldRing = Gfx.Vertical(0, WheelSize, p["goldLight"], p["gold"], p["goldDark"])) c.DrawCircle(m, m, 320, goldRing);
        // Slots: slot 0 is centred straight up, the others follow every 45 degrees.
        const float radius = 306, half = 180f / Slots;
        var light = new SKColor(255, 246, 222);
        var warm = new SKColor(255, 206, 92);
        for (var i = 0; i < Slots; i++)
        {
            using var slice = new SKPath();
            slice.MoveTo(m, m);
            // Subtracting half a slot centres slot 0 on the top: it spans -112.5 to -67.5. Slot 2
            // spans -22.5 to 22.5 and points right. Code that turns the wheel to a slot relies on
            // this order, clockwise from the top.
            slice.ArcTo(new SKRect(m - radius, m - radius, m + radius, m + radius), -90 - half + i * 360f / Slots, 360f / Slots, false);
            slice.Close();
            var baseColor = i % 2 == 0 ? light : warm;
            // Brightest at the centre, plain colour at 70 percent of the radius, slightly darker
            // at the rim.
            using var paint = Gfx.Radial(new SKPoint(m, m), radius, new[] { Gfx.Lighten(baseColor, 0.5f), baseColor, Gfx.Darken(baseColor, 0.08f) }, new[] { 0f, 0.7f, 1f });
            c.DrawPath(slice, paint);
        }
        // A 3-wide light line over a 7-wide dark one leaves 2 dark pixels on both sides.
        // Separators get their own loop after the slices, since a later slice would otherwise
        // paint over half of the line before it.
        using (var sep = Gfx.Stroke(p["goldDark"], 7))
        using (var sepLight = Gfx.Stroke(p["goldLight"], 3))
            for (var i = 0; i < Slots; i++)
            {
                // Uses the same start angle as the slices, so the lines fall on the slot
                // boundaries; the first is at -112.5 degrees. Change both formulas together.
                var a = (-90 - half + i * 360f / Slots) * MathF.PI / 180f;
                var end = new SKPoint(m + radius * MathF.Cos(a), m + radius * MathF.Sin(a));
                c.DrawLine(m, m, end.X, end.Y, sep);
                c.DrawLine(m, m, end.X, end.Y, sepLight);
            }
        using var face = Gfx.Circle(m, m, radius);
        // Comes after the separators so that the shading darkens their outer ends along with the
        // slices.
        Gfx.InnerShade(c, face, Gfx.Alpha(Gfx.Darken(p["goldDark"], 0.3f), 0.6f), 14, 8, 0);
        // The hub hides the crowded centre where slices and separators converge. The inner disc is
        // 12 pixels smaller, which leaves a gold ring.
        using (var hub = Gfx.Vertical(m - 78, m + 78, p["goldLight"], p["goldDark"])) c.DrawCircle(m, m, 78, hub);
        using (var hubInner = Gfx.Fill(Gfx.Darken(p["ribbonDark"], 0.2f))) c.DrawCircle(m, m, 66, hubInner);
    }

    private static void DrawPointer(SKCanvas c, Palette p)
    {
        // The cap's centre is the centre of the 180 by 360 canvas, so turning the image about its
        // middle keeps the cap in place while the needle sweeps.
        const float cx = 90, cy = 180;
        using var needle = new SKPath();
        needle.MoveTo(cx, 18);
        needle.LineTo(cx + 38, cy - 30);
        needle.LineTo(cx - 38, cy - 30);
        needle.Close();
        // Corners are rounded before the circle is added, so rounding acts on the needle alone.
        // The needle's base corners are about 48 pixels from the centre, well inside the circle of
        // radius 62, so the two parts join.
        using var arrow = Gfx.Rounded(needle, 10);
        arrow.AddCircle(cx, cy, 62);
        // Merges needle and circle into one outline, so the wide edge stroke shows no seam between
        // them; a null result falls back to a copy.
        using var shape = arrow.Simplify() ?? new SKPath(arrow);
        Gfx.Shadow(c, shape, 0, 6, 5, Gfx.Alpha(SKColors.Black, 0.4f));
        // Half of the 14-pixel stroke is covered by the gold fill, leaving a dark border of about
        // 7 pixels.
        using (var edge = Gfx.Stroke(Gfx.Darken(p["goldDark"], 0.3f), 14)) c.DrawPath(shape, edge);
        using (var gold = Gfx.Vertical(10, cy + 62, p["goldLight"], p["gold"], p["goldDark"])) c.DrawPath(shape, gold);
        using var inner = Gfx.Rounded(Gfx.Polygon(cx, 74, 28, 3, -90), 6);
        using (var red = Gfx.Vertical(30, 110, Gfx.Lighten(p["ribbon"], 0.2f), p["ribbonDark"])) c.DrawPath(inner, red);
        using var cap = Gfx.Circle(cx, cy, 48);
        using (var capFill = Gfx.Vertical(cy - 48, cy + 48, Gfx.Lighten(p["ribbon"], 0.2f), p["ribbon"], p["ribbonDark"])) c.DrawPath(cap, capFill);
        using (var capRing = Gfx.Stroke(p["goldLight"], 4)) c.DrawPath(cap, capRing);
        Gfx.Gloss(c, cap, new SKRect(cx - 34, cy - 46, cx + 34, cy - 6), 18, 0.5f, 0.05f);
    }

    /// <summary>
    /// The bulb has the same centre and radius in both states, so swapping the sprites makes a lamp
    /// blink without shifting.
    /// </summary>
    private static void DrawLamp(SKCanvas c, Palette p, bool on)
    {
        if (on)
        {
            // The glow reaches zero alpha at radius 22, the half-width of the canvas, and so fades
            // out before the image edge.
            using var glow = Gfx.Radial(new SKPoint(22, 22), 22, new[] { Gfx.Alpha(SKColors.White, 1), Gfx.Alpha(p["goldLight"], 0.9f), Gfx.Alpha(p["gold"], 0) }, new[] { 0f, 0.45f, 1f });
            c.DrawCircle(22, 22, 22, glow);
            using var bulb = Gfx.Fill(new SKColor(255, 252, 235));
            c.DrawCircle(22, 22, 9, bulb);
        }
        else
        {
            using var bulb = Gfx.Vertical(12, 32, new SKColor(230, 160, 90), new SKColor(150, 70, 40));
            c.DrawCircle(22, 22, 9, bulb);
            using var dot = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.5f));
            c.DrawCircle(19, 18, 3, dot);
        }
    }

    private enum DayLook { Normal, Today, Claimed }

    /// <summary>
    /// Shared by the card and its mask, which also use the same canvas size and corner radius 26,
    /// so the mask fits when laid over a card at the same position.
    /// </summary>
    private static readonly SKRect DayCard = new(10, 8, 190, 240);

    /// <summary>
    /// The three looks differ in colours, gloss strength and border, while the geometry stays the
    /// same, so a card can change look without moving.
    /// </summary>
    private static void DrawDayCard(SKCanvas c, Palette p, DayLook look)
    {
        using var shape = Gfx.RoundRect(DayCard, 26);
        Gfx.Shadow(c, shape, 0, 4, 4, Gfx.Alpha(p["shadow"], 0.3f));
        // The default arm covers Normal.
        var (top, bottom, border) = look switch
        {
            DayLook.Today => (p["goldLight"], p["ad"], p["adDark"]),
            DayLook.Claimed => (new SKColor(246, 238, 226), new SKColor(226, 214, 198), new SKColor(196, 178, 156)),
            _ => (SKColors.White, p["panelInner"], p["panelBorder"]),
        };
        using (var fill = Gfx.Vertical(DayCard.Top, DayCard.Bottom, top, bottom)) c.DrawPath(shape, fill);
        // Header strip for the day label.
        c.Save();
        // Gives the rectangular header the card's rounded top corners. It is lifted before the
        // border, whose outer half would otherwise be lost.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        var headerColor = look == DayLook.Today ? p["ribbon"] : look == DayLook.Claimed ? new SKColor(200, 186, 168) : p["panelBorder"];
        using (var header = Gfx.Vertical(DayCard.Top, DayCard.Top + 52, Gfx.Lighten(headerColor, 0.15f), headerColor)) c.DrawRect(new SKRect(DayCard.Left, DayCard.Top, DayCard.Right, DayCard.Top + 52), header);
        // A 3-pixel line directly under the header, from y 60 to 63.
        using (var line = Gfx.Fill(Gfx.Alpha(Gfx.Darken(headerColor, 0.3f), 0.6f))) c.DrawRect(new SKRect(DayCard.Left, DayCard.Top + 52, DayCard.Right, DayCard.Top + 55), line);
        c.Restore();
        Gfx.Gloss(c, shape, new SKRect(DayCard.Left + 8, DayCard.Top + 4, DayCard.Right - 8, DayCard.Top + 26), 12, look == DayLook.Claimed ? 0.2f : 0.45f, 0.05f);
        using (var edge = Gfx.Stroke(border, look == DayLook.Today ? 6 : 4)) c.DrawPath(shape, edge);
        if (look == DayLook.Today)
        {
            using var inner = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.8f), 2.5f);
            // Today's border reaches 3 pixels inward and this line begins 4.75 pixels in, so a
            // narrow strip of card separates them.
            c.DrawRoundRect(new SKRect(DayCard.Left + 6, DayCard.Top + 6, DayCard.Right - 6, DayCard.Bottom - 6), 21, 21, inner);
        }
    }

    private static void DrawDayMask(SKCanvas c)
    {
        using var shape = Gfx.RoundRect(DayCard, 26);
        // Alpha 96 of 255 is about 38 percent, so the card beneath stays readable.
        using var fill = Gfx.Fill(new SKColor(40, 24, 10, 96));
        c.DrawPath(shape, fill);
    }

    private static void DrawDayLight(SKCanvas c, Palette p)
    {
        // The frame measures 200 by 250, the size of a day-card sprite, with a 30-pixel margin for
        // the glow to spread into. Centred on a card sprite, it matches that sprite's bounds.
        using var frame = Gfx.RoundRect(new SKRect(30, 30, 230, 280), 34);
        Gfx.Glow(c, frame, 22, 12, Gfx.Alpha(p["goldLight"], 0.95f));
        // The tighter white glow goes over the broad gold one, giving a bright core with a golden
        // falloff.
        Gfx.Glow(c, frame, 8, 4, Gfx.Alpha(SKColors.White, 0.9f));
    }
}
