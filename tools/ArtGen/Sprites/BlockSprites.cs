/*
 * Yields the definitions of the board's sprites, each a path, a size and a delegate that draws
 * only when a renderer calls it. The drawing methods paint from back to front in fixed pixel
 * coordinates, so a size in All and the numbers in its drawing method must change together. Blocks
 * and hint glow take colours from the palette; the other pieces use white or fixed colours. The
 * application icon also calls DrawBlock, on a canvas it has scaled by Tile.
 */
using SkiaSharp;

namespace Blokari.ArtGen.Sprites;

/// <summary>Board pieces: block tiles with their marks, shimmer, hint glow, focus frame, removal particles.</summary>
public static class BlockSprites
{
    /// <summary>
    /// Side of a block sprite and the unit DrawBlock works in; the application icon divides by it
    /// to fit a block into its own cell.
    /// </summary>
    public const int Tile = 128;
    /// <summary>
    /// Body and Face share the left, top and right edges, but Face ends 9 px higher (111 against
    /// 120). That strip is the darker lip that gives the block its thickness. The 8 px below Body
    /// leave room for the shadow.
    /// </summary>
    private static readonly SKRect Body = new(6, 4, 122, 120);
    private static readonly SKRect Face = new(6, 4, 122, 111);
    private const float Radius = 26;

    public static IEnumerable<SpriteDef> All(Palette p)
    {
        // The loop variable is new in each round, so each delegate keeps its own block although it
        // runs later.
        foreach (var b in p.Blocks)
            yield return new SpriteDef($"Sprites/Game/block_{b.Name}", Tile, Tile, c => DrawBlock(c, b, p));
        yield return new SpriteDef("Sprites/Game/block_shine", Tile, Tile, DrawShine);
        yield return new SpriteDef("Sprites/Game/block_hint_glow", 160, 160, c => DrawHintGlow(c, p));
        yield return new SpriteDef("Sprites/Game/block_focus", 144, 144, DrawFocus);
        yield return new SpriteDef("Sprites/Game/remove_spark", 96, 96, DrawSpark);
        yield return new SpriteDef("Sprites/Game/remove_dot", 32, 32, DrawDot);
        yield return new SpriteDef("Sprites/Game/remove_ring", 128, 128, DrawRing);
        yield return new SpriteDef("Sprites/Game/sparkle", 48, 48, DrawSparkle);
    }

    /// <summary>
    /// Expects a canvas whose units are those of a Tile-sized square. Every tone is derived from
    /// the block's one colour, so a new block needs only a colour and a mark.
    /// </summary>
    internal static void DrawBlock(SKCanvas c, BlockStyle b, Palette p)
    {
        var baseColor = b.Color;
        using var body = Gfx.RoundRect(Body, Radius);
        using var face = Gfx.RoundRect(Face, Radius);
        Gfx.Shadow(c, body, 0, 3, 2.5f, Gfx.Alpha(p["shadow"], 0.45f));
        // The gradient spans the whole body, but the face covers all except the lowest strip, so
        // what shows is close to the darker end.
        using (var lip = Gfx.Vertical(Body.Top, Body.Bottom, Gfx.Darken(baseColor, 0.18f), Gfx.Darken(baseColor, 0.42f)))
            c.DrawPath(body, lip);
        // The pure colour sits at 55 % of the height, about y = 63; above it the face gets
        // lighter, below it slightly darker.
        using (var facePaint = Gfx.Vertical(Face.Top, Face.Bottom,
                   new[] { Gfx.Lighten(baseColor, 0.30f), baseColor, Gfx.Darken(baseColor, 0.10f) }, new[] { 0f, 0.55f, 1f }))
            c.DrawPath(face, facePaint);
        Gfx.InnerShade(c, face, Gfx.Alpha(Gfx.Darken(baseColor, 0.35f), 0.55f), 6, 3, 2);
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        // Insetting by half the stroke keeps the 3 px line inside the face. The bottom edge is
        // pushed down to 119, beyond the clip at 111, so light falls on the top and sides only.
        using (var rim = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.45f), 3))
            c.DrawRoundRect(new SKRect(Face.Left + 1.5f, Face.Top + 1.5f, Face.Right - 1.5f, Face.Bottom + 8), Radius - 1.5f, Radius - 1.5f, rim);
        c.Restore();
        Gfx.Gloss(c, face, new SKRect(15, 9, 113, 50), 18, 0.62f, 0.06f);
        using (var dot = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.85f)))
            c.DrawOval(new SKRect(20, 15, 34, 25), dot);

        using var mark = Gfx.Mark(b.Mark, 64, 60, 52);
        Gfx.Shadow(c, mark, 0, 3.5f, 1.6f, Gfx.Alpha(Gfx.Darken(baseColor, 0.55f), 0.55f));
        // Stroked before the fill, which then covers the inner half and leaves about 2.5 px of
        // outline outside the mark.
        using (var outline = Gfx.Stroke(Gfx.Darken(baseColor, 0.38f), 5))
            c.DrawPath(mark, outline);
        // The gradient is fitted to the real extent of the mark, so a low mark and a tall one both
        // run through the full range.
        var mb = mark.TightBounds;
        using (var markFill = Gfx.Vertical(mb.Top, mb.Bottom, SKColors.White, Gfx.Lighten(baseColor, 0.72f)))
            c.DrawPath(mark, markFill);
    }

    private static void DrawShine(SKCanvas c)
    {
        // Clipped to the same Face as the blocks, so the light ends at the block's edge when both
        // sprites are laid on each other.
        using var face = Gfx.RoundRect(Face, Radius);
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        var colors = new[] { Gfx.Alpha(SKColors.White, 0), Gfx.Alpha(SKColors.White, 0.75f), Gfx.Alpha(SKColors.White, 0.9f), Gfx.Alpha(SKColors.White, 0.75f), Gfx.Alpha(SKColors.White, 0) };
        // The gradient runs from lower left to upper right through the centre (64, 64), so the
        // band lies at right angles to it. Its length is about 96 px and the band fills the middle
        // half, some 48 px. Clamp carries the clear end colours on, which keeps the rest of the
        // tile empty.
        using var band = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(30, 98), new SKPoint(98, 30), colors, new[] { 0.25f, 0.44f, 0.5f, 0.56f, 0.75f }, SKShaderTileMode.Clamp),
        };
        c.DrawRect(new SKRect(0, 0, Tile, Tile), band);
        c.Restore();
        using var glint = Gfx.Glint(92, 30, 18);
        Gfx.Shadow(c, glint, 0, 0, 4, Gfx.Alpha(SKColors.White, 0.8f));
        using (var white = Gfx.Fill(SKColors.White)) c.DrawPath(glint, white);
    }

    private static void DrawHintGlow(SKCanvas c, Palette p)
    {
        // Centred on a 128 px tile, this 160 px sprite reaches 16 px past each side. The block's
        // body then spans 22 to 138, and the ring at 18 and 142 runs 4 px outside it.
        using var ring = Gfx.RoundRect(new SKRect(18, 18, 142, 142), 32);
        Gfx.Glow(c, ring, 14, 8, Gfx.Alpha(p["goldLight"], 0.9f));
        Gfx.Glow(c, ring, 6, 3, Gfx.Alpha(SKColors.White, 0.95f));
        using var core = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.9f), 3);
        c.DrawPath(ring, core);
    }

    private static void DrawFocus(SKCanvas c)
    {
        var r = new SKRect(10, 10, 134, 134);
        using var frame = Gfx.RoundRect(r, 30);
        Gfx.Glow(c, frame, 10, 5, Gfx.Alpha(SKColors.White, 0.55f));
        // The 6 px white line on the 11 px dark one leaves 2.5 px of dark on both sides, so the
        // frame keeps its contrast on light and dark ground.
        using (var dark = Gfx.Stroke(Gfx.Alpha(new SKColor(20, 16, 60), 0.85f), 11)) c.DrawPath(frame, dark);
        using (var light = Gfx.Stroke(SKColors.White, 6)) c.DrawPath(frame, light);
        // Corner brackets make the frame readable over any block colour.
        using var bracket = Gfx.Stroke(new SKColor(255, 214, 64), 7);
        const float len = 26, inset = 4;
        // Each entry is a corner point and the signs that lead from it into the frame, so one path
        // serves all four corners.
        foreach (var (x, y, sx, sy) in new[] { (r.Left + inset, r.Top + inset, 1, 1), (r.Right - inset, r.Top + inset, -1, 1), (r.Left + inset, r.Bottom - inset, 1, -1), (r.Right - inset, r.Bottom - inset, -1, -1) })
        {
            using var path = new SKPath();
            path.MoveTo(x, y + sy * len);
            path.LineTo(x, y + sy * 12);
            // The corner itself is only the control point, which rounds the bend. At the top left,
            // with the corner at (14, 14), the path goes from (14, 40) to (14, 26), curves to (26,
            // 14) and ends at (40, 14).
            path.QuadTo(x, y, x + sx * 12, y);
            path.LineTo(x + sx * len, y);
            c.DrawPath(path, bracket);
        }
    }

    private static void DrawSpark(SKCanvas c)
    {
        // The glow fades to nothing at radius 46, inside the sprite's half width of 48, so no edge
        // is cut off.
        using (var glow = Gfx.Radial(new SKPoint(48, 48), 46, new[] { Gfx.Alpha(SKColors.White, 0.75f), Gfx.Alpha(SKColors.White, 0.18f), Gfx.Alpha(SKColors.White, 0) }, new[] { 0f, 0.45f, 1f }))
            c.DrawCircle(48, 48, 46, glow);
        using var star = Gfx.Star(48, 48, 44, 9, 4);
        Gfx.Shadow(c, star, 0, 0, 3, Gfx.Alpha(SKColors.White, 0.9f));
        using (var white = Gfx.Fill(SKColors.White)) c.DrawPath(star, white);
        using var small = Gfx.Star(48, 48, 24, 6, 4, -45);
        using (var white = Gfx.Fill(Gfx.Alpha(SKColors.White, 0.85f))) c.DrawPath(small, white);
    }

    private static void DrawDot(SKCanvas c)
    {
        // The circle touches the sprite's border, which stays invisible because the alpha has
        // reached zero there.
        using var paint = Gfx.Radial(new SKPoint(16, 16), 16, new[] { SKColors.White, Gfx.Alpha(SKColors.White, 0.85f), Gfx.Alpha(SKColors.White, 0) }, new[] { 0f, 0.45f, 1f });
        c.DrawCircle(16, 16, 16, paint);
    }

    private static void DrawRing(SKCanvas c)
    {
        // With half the stroke the ring reaches 54.5 px from the centre, leaving 9.5 px to the
        // border for the glow.
        using var ring = Gfx.Circle(64, 64, 52);
        Gfx.Glow(c, ring, 10, 5, Gfx.Alpha(SKColors.White, 0.7f));
        using var line = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.95f), 5);
        c.DrawPath(ring, line);
    }

    private static void DrawSparkle(SKCanvas c)
    {
        using var star = Gfx.Glint(24, 24, 22);
        Gfx.Shadow(c, star, 0, 0, 3, Gfx.Alpha(SKColors.White, 0.9f));
        using var white = Gfx.Fill(SKColors.White);
        c.DrawPath(star, white);
    }
}
