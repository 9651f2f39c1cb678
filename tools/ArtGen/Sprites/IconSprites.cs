/*
 * Yields the definitions of the button, counter and icon sprites, whose delegates draw when a
 * renderer calls them. Most icons are layered alike: a shadow, a wide dark stroke, then the fill,
 * which hides the inner half of the stroke and leaves an even outline. Glyph does this for the
 * speaker's body and the note, while the other methods write it out because they add parts of
 * their own. Coordinates are pixels of the size given in All, so the two must change together.
 */
using SkiaSharp;

namespace Blokari.ArtGen.Sprites;

/// <summary>Screen-button icons and their round button, the counter pill, settings glyphs.</summary>
public static class IconSprites
{
    private const string Dir = "Sprites/Common/";

    public static IEnumerable<SpriteDef> All(Palette p)
    {
        // Both states have the same size and the same base position, so swapping one for the other
        // moves only the face.
        yield return new SpriteDef(Dir + "btn_round", 140, 148, c => DrawRound(c, p, false));
        yield return new SpriteDef(Dir + "btn_round_pressed", 140, 148, c => DrawRound(c, p, true));
        // The border of 34 is the 2 px margin plus the pill's end radius of 32, so the round ends
        // are never stretched. Top and bottom borders use up the full height of 68, which leaves
        // only the 52 px in the middle to stretch sideways.
        yield return new SpriteDef(Dir + "counter_bg", 120, 68, c => DrawCounter(c, p), [34, 34, 34, 34]);
        yield return new SpriteDef(Dir + "icon_settings", 112, 112, c => DrawGear(c, p));
        yield return new SpriteDef(Dir + "icon_wheel", 112, 112, c => DrawWheelIcon(c, p));
        yield return new SpriteDef(Dir + "icon_signin", 112, 112, c => DrawCalendar(c, p));
        yield return new SpriteDef(Dir + "icon_piggy", 112, 112, c => DrawPiggy(c, p));
        yield return new SpriteDef(Dir + "icon_share", 112, 112, c => DrawShare(c, p));
        yield return new SpriteDef(Dir + "icon_apps", 112, 112, c => DrawApps(c, p));
        yield return new SpriteDef(Dir + "icon_sound", 96, 96, c => DrawSpeaker(c, p));
        yield return new SpriteDef(Dir + "icon_music", 96, 96, c => DrawNote(c, p));
    }

    private static void DrawRound(SKCanvas c, Palette p, bool pressed)
    {
        const float cx = 70, r = 62;
        // Pressing lowers the face by 8 px while the base stays at 78, so the visible base shrinks
        // from 10 px to 2 px. The shadow is dropped as well, and the gloss below is weaker.
        var cy = pressed ? 76f : 68f;
        using var baseShape = Gfx.Circle(cx, 78, r);
        if (!pressed) Gfx.Shadow(c, baseShape, 0, 5, 4, Gfx.Alpha(SKColors.Black, 0.3f));
        using (var basePaint = Gfx.Fill(Gfx.Darken(p["secondaryDark"], 0.2f))) c.DrawPath(baseShape, basePaint);
        using var face = Gfx.Circle(cx, cy, r);
        using (var white = Gfx.Fill(SKColors.White)) c.DrawPath(face, white);
        // The coloured disc is 6 px smaller than the white face, which leaves a white ring around
        // it.
        using var inner = Gfx.Circle(cx, cy, r - 6);
        var color = pressed ? Gfx.Darken(p["secondary"], 0.08f) : p["secondary"];
        using (var fill = Gfx.Vertical(cy - r, cy + r, Gfx.Lighten(color, 0.3f), color, p["secondaryDark"])) c.DrawPath(inner, fill);
        Gfx.Gloss(c, inner, new SKRect(cx - 42, cy - r + 8, cx + 42, cy - 8), 30, pressed ? 0.3f : 0.5f, 0.05f);
    }

    private static void DrawCounter(SKCanvas c, Palette p)
    {
        var r = new SKRect(2, 2, 118, 66);
        using var shape = Gfx.Pill(r);
        // Both ends are partly transparent, so whatever lies behind the counter shows through.
        using (var fill = Gfx.Vertical(r.Top, r.Bottom, Gfx.Alpha(Gfx.Darken(p["board"], 0.25f), 0.8f), Gfx.Alpha(p["board"], 0.7f))) c.DrawPath(shape, fill);
        Gfx.InnerShade(c, shape, Gfx.Alpha(SKColors.Black, 0.45f), 6, 3, 3);
        using var border = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.6f), 3);
        // Inset by half the 3 px stroke, with the radius reduced from 32 to 30.5 to match, so the
        // line stays within the pill and follows its curve.
        c.DrawRoundRect(new SKRect(r.Left + 1.5f, r.Top + 1.5f, r.Right - 1.5f, r.Bottom - 1.5f), 30.5f, 30.5f, border);
    }

    private static void DrawGear(SKCanvas c, Palette p)
    {
        const float cx = 56, cy = 54;
        using var gear = new SKPath();
        gear.AddCircle(cx, cy, 34);
        for (var i = 0; i < 8; i++)
        {
            // Each tooth is built at the top and turned into place. It reaches from 48 to 24 px
            // above the centre, so it sinks 10 px into the circle of radius 34 and leaves no gap.
            // AddPath copies the outline, so the tooth can be disposed in each round.
            using var tooth = Gfx.RoundRect(new SKRect(cx - 10, cy - 48, cx + 10, cy - 24), 5);
            tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45, cx, cy));
            gear.AddPath(tooth);
        }
        // Merges circle and teeth into one outline. Simplify returns null when it fails; the
        // fallback is a copy, so that each using disposes a path of its own.
        using var body = gear.Simplify() ?? new SKPath(gear);
        using var hole = Gfx.Circle(cx, cy, 14);
        // The hole is cut out of the shape and not painted over it, so the background shows
        // through and the dark edge also follows the inner rim.
        using var shape = body.Op(hole, SKPathOp.Difference) ?? new SKPath(body);
        Gfx.Shadow(c, shape, 0, 4, 3, Gfx.Alpha(SKColors.Black, 0.35f));
        using (var edge = Gfx.Stroke(new SKColor(40, 52, 90), 6)) c.DrawPath(shape, edge);
        using (var fill = Gfx.Vertical(cy - 48, cy + 48, new SKColor(250, 252, 255), new SKColor(184, 196, 224))) c.DrawPath(shape, fill);
        Gfx.Gloss(c, shape, new SKRect(cx - 48, cy - 48, cx + 48, cy - 6), 0, 0.5f, 0.0f);
    }

    private static void DrawWheelIcon(SKCanvas c, Palette p)
    {
        const float cx = 56, cy = 58, r = 44;
        using var rim = Gfx.Circle(cx, cy, r);
        Gfx.Shadow(c, rim, 0, 4, 3, Gfx.Alpha(SKColors.Black, 0.35f));
        using (var edge = Gfx.Stroke(Gfx.Darken(p["ribbonDark"], 0.3f), 5)) c.DrawPath(rim, edge);
        using (var rimFill = Gfx.Vertical(cy - r, cy + r, p["goldLight"], p["goldDark"])) c.DrawPath(rim, rimFill);
        // Leaves 7 px of the gold rim visible around the slices.
        var inner = r - 7;
        for (var i = 0; i < 8; i++)
        {
            using var slice = new SKPath();
            slice.MoveTo(cx, cy);
            // Starting at -112.5 degrees puts the middle of slice 0 at -90, straight up under the
            // pointer; slice 1 starts at -67.5. With forceMoveTo false the arc is joined to the
            // centre by a line, which makes a wedge. Eight slices of 45 degrees close the circle,
            // and the even number lets the two colours alternate without a clash.
            slice.ArcTo(new SKRect(cx - inner, cy - inner, cx + inner, cy + inner), -112.5f + i * 45, 45, false);
            slice.Close();
            using var paint = Gfx.Fill(i % 2 == 0 ? p["ribbon"] : new SKColor(255, 240, 200));
            c.DrawPath(slice, paint);
        }
        using (var hub = Gfx.Vertical(cy - 10, cy + 10, p["goldLight"], p["goldDark"])) c.DrawCircle(cx, cy, 10, hub);
        // Drawn after the wheel, so that it overlaps the top of the rim at y = 14.
        using var pointer = Gfx.Rounded(Gfx.Polygon(cx, cy - r - 2, 13, 3, 90), 3);
        using (var pEdge = Gfx.Stroke(Gfx.Darken(p["ribbonDark"], 0.3f), 4)) c.DrawPath(pointer, pEdge);
        using (var pFill = Gfx.Vertical(cy - r - 14, cy - r + 10, p["goldLight"], p["gold"])) c.DrawPath(pointer, pFill);
        Gfx.Gloss(c, rim, new SKRect(cx - r, cy - r, cx + r, cy - 4), 0, 0.35f, 0.0f);
    }

    private static void DrawCalendar(SKCanvas c, Palette p)
    {
        var page = new SKRect(14, 20, 98, 100);
        using var shape = Gfx.RoundRect(page, 14);
        Gfx.Shadow(c, shape, 0, 4, 3, Gfx.Alpha(SKColors.Black, 0.35f));
        var outline = Gfx.Darken(p["ribbonDark"], 0.35f);
        using (var edge = Gfx.Stroke(outline, 6)) c.DrawPath(shape, edge);
        using (var paper = Gfx.Vertical(page.Top, page.Bottom, SKColors.White, new SKColor(236, 230, 222))) c.DrawPath(shape, paper);
        c.Save();
        // The header is a plain rectangle; the clip gives it the page's rounded top corners. It
        // must be lifted again before the rings, which start at y = 12, above the page's top at
        // 20.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var header = Gfx.Vertical(page.Top, page.Top + 26, Gfx.Lighten(p["ribbon"], 0.2f), p["ribbon"])) c.DrawRect(new SKRect(page.Left, page.Top, page.Right, page.Top + 26), header);
        c.Restore();
        using (var ring = Gfx.Stroke(outline, 7))
        {
            c.DrawLine(36, 12, 36, 28, ring);
            c.DrawLine(76, 12, 76, 28, ring);
        }
        using var tick = new SKPath();
        tick.MoveTo(38, 68); tick.LineTo(52, 82); tick.LineTo(76, 56);
        // An open path is only stroked: 12 px dark under 7 px green leaves an outline of 2.5 px.
        using (var shade = Gfx.Stroke(p["primaryDark"], 12)) c.DrawPath(tick, shade);
        using (var green = Gfx.Stroke(p["primary"], 7)) c.DrawPath(tick, green);
    }

    /// <summary>A pink piggy bank from the side, a gold coin dropping into its slot.</summary>
    private static void DrawPiggy(SKCanvas c, Palette p)
    {
        var pink = new SKColor(255, 150, 176);
        var pinkDark = new SKColor(214, 84, 122);
        var outline = new SKColor(140, 40, 76);
        // Body, snout, ear and two legs overlap on purpose, so that merging them below gives one
        // silhouette without gaps.
        using var body = new SKPath();
        body.AddOval(new SKRect(14, 40, 94, 98));
        body.AddOval(new SKRect(84, 58, 104, 80));
        using (var ear = Gfx.Rounded(Gfx.Polygon(36, 42, 12, 3, -90), 3)) body.AddPath(ear);
        body.AddRoundRect(new SKRect(26, 86, 40, 104), 5, 5);
        body.AddRoundRect(new SKRect(66, 86, 80, 104), 5, 5);
        // Shadow, edge and fill all use the merged outline, so no seams show between the parts; a
        // copy stands in when the merge fails.
        using var shape = body.Simplify() ?? new SKPath(body);
        Gfx.Shadow(c, shape, 0, 4, 3, Gfx.Alpha(SKColors.Black, 0.35f));
        using (var edge = Gfx.Stroke(outline, 6)) c.DrawPath(shape, edge);
        // The range 40 to 104 runs from the top of the back to the feet.
        using (var fill = Gfx.Vertical(40, 104, Gfx.Lighten(pink, 0.35f), pink, pinkDark)) c.DrawPath(shape, fill);
        Gfx.Gloss(c, shape, new SKRect(18, 42, 90, 66), 20, 0.45f, 0.0f);
        // The paint serves more than its name says: two small dots lie on the snout, which spans
        // 84 to 104, and the larger one at (74, 58) is the eye.
        using (var nostril = Gfx.Fill(outline))
        {
            c.DrawCircle(92, 69, 2.5f, nostril);
            c.DrawCircle(98, 69, 2.5f, nostril);
            c.DrawCircle(74, 58, 4f, nostril);
        }
        using (var slot = Gfx.Stroke(outline, 5)) c.DrawLine(44, 46, 64, 46, slot);
        // The coin's centre at x = 54 is the middle of the slot (44 to 64), and its lower edge at
        // y = 40 stays just above the slot's line at 46. Move the two together.
        using var coin = Gfx.Circle(54, 24, 16);
        using (var coinEdge = Gfx.Stroke(Gfx.Darken(p["goldDark"], 0.3f), 4)) c.DrawPath(coin, coinEdge);
        using (var coinFill = Gfx.Vertical(8, 40, p["goldLight"], p["gold"], p["goldDark"])) c.DrawPath(coin, coinFill);
        using (var mark = Gfx.Stroke(p["goldDark"], 4)) c.DrawLine(54, 16, 54, 32, mark);
    }

    /// <summary>Three linked dots: sharing.</summary>
    private static void DrawShare(SKCanvas c, Palette p)
    {
        var outline = Gfx.Darken(p["secondaryDark"], 0.35f);
        using (var link = Gfx.Stroke(outline, 14))
        {
            c.DrawLine(34, 56, 78, 30, link);
            c.DrawLine(34, 56, 78, 84, link);
        }
        // The 7 px white line over the 14 px dark one leaves 3.5 px of outline on each side.
        using (var linkFill = Gfx.Stroke(SKColors.White, 7))
        {
            c.DrawLine(34, 56, 78, 30, linkFill);
            c.DrawLine(34, 56, 78, 84, linkFill);
        }
        // These centres repeat the end points of the lines above and must move with them. The dots
        // come last so that they cover the line ends.
        foreach (var (x, y) in new[] { (34f, 56f), (78f, 30f), (78f, 84f) })
        {
            using var dot = Gfx.Circle(x, y, 17);
            Gfx.Shadow(c, dot, 0, 3, 2, Gfx.Alpha(SKColors.Black, 0.3f));
            using (var edge = Gfx.Stroke(outline, 5)) c.DrawPath(dot, edge);
            using (var fill = Gfx.Vertical(y - 17, y + 17, p["goldLight"], p["gold"], p["goldDark"])) c.DrawPath(dot, fill);
        }
    }

    /// <summary>Four rounded tiles: more games.</summary>
    private static void DrawApps(SKCanvas c, Palette p)
    {
        var colours = new[] { p["ribbon"], p["primary"], p["secondary"], p["gold"] };
        for (var i = 0; i < 4; i++)
        {
            // Integer division and remainder turn the index into row and column: i = 3 gives
            // column 1 and row 1, so x = y = 60. Steps of 42 with tiles of 36 leave gaps of 6 px.
            float x = 18 + i % 2 * 42, y = 18 + i / 2 * 42;
            using var tile = Gfx.RoundRect(new SKRect(x, y, x + 36, y + 36), 10);
            Gfx.Shadow(c, tile, 0, 3, 2, Gfx.Alpha(SKColors.Black, 0.3f));
            using (var edge = Gfx.Stroke(Gfx.Darken(colours[i], 0.4f), 5)) c.DrawPath(tile, edge);
            using (var fill = Gfx.Vertical(y, y + 36, Gfx.Lighten(colours[i], 0.3f), colours[i])) c.DrawPath(tile, fill);
        }
    }

    private static void DrawSpeaker(SKCanvas c, Palette p)
    {
        using var body = new SKPath();
        // The outline mirrors itself about y = 48, the middle of the sprite, and the waves below
        // are centred on the same height.
        body.MoveTo(16, 38); body.LineTo(34, 38); body.LineTo(54, 20); body.LineTo(54, 76); body.LineTo(34, 58); body.LineTo(16, 58); body.Close();
        using var shape = Gfx.Rounded(body, 5);
        Glyph(c, p, shape, p["secondary"], p["secondaryDark"]);
        using var waves = new SKPath();
        // An arc from -50 over 100 degrees ends at +50, so it opens evenly around the direction to
        // the right. AddArc starts a new contour each time, so no line joins the two waves.
        waves.AddArc(new SKRect(48, 32, 72, 64), -50, 100);
        waves.AddArc(new SKRect(46, 20, 86, 76), -50, 100);
        using (var edge = Gfx.Stroke(Gfx.Darken(p["secondaryDark"], 0.3f), 11)) c.DrawPath(waves, edge);
        using (var line = Gfx.Stroke(p["secondary"], 6)) c.DrawPath(waves, line);
    }

    private static void DrawNote(SKCanvas c, Palette p)
    {
        using var note = new SKPath();
        note.AddOval(new SKRect(14, 58, 42, 80));
        note.AddOval(new SKRect(54, 50, 82, 72));
        // The stems end inside the heads (y = 70 in the left one, 62 in the right). Head, stem and
        // beam on the right all sit 8 px higher than on the left, which gives the beam its slope.
        note.AddRect(new SKRect(34, 20, 42, 70));
        note.AddRect(new SKRect(74, 12, 82, 62));
        using var beam = new SKPath();
        beam.MoveTo(34, 20); beam.LineTo(82, 12); beam.LineTo(82, 26); beam.LineTo(34, 34); beam.Close();
        note.AddPath(beam);
        using var shape = note.Simplify() ?? new SKPath(note);
        // First throws when the palette has no block of this name, so renaming that block there
        // also needs a change here.
        var purple = p.Blocks.First(b => b.Name == "purple").Color;
        Glyph(c, p, shape, purple, Gfx.Darken(purple, 0.3f));
    }

    /// <summary>
    /// The dark tone is used twice: as the lower end of the fill and, darkened further, as the
    /// edge. The caller keeps ownership of the shape and disposes it.
    /// </summary>
    private static void Glyph(SKCanvas c, Palette p, SKPath shape, SKColor color, SKColor dark)
    {
        Gfx.Shadow(c, shape, 0, 3, 2, Gfx.Alpha(SKColors.Black, 0.3f));
        using (var edge = Gfx.Stroke(Gfx.Darken(dark, 0.3f), 5)) c.DrawPath(shape, edge);
        // Fits the gradient to the shape's real height, so callers need not pass a range.
        var b = shape.TightBounds;
        using (var fill = Gfx.Vertical(b.Top, b.Bottom, Gfx.Lighten(color, 0.3f), dark)) c.DrawPath(shape, fill);
    }
}
