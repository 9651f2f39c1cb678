/*
 * Builds sprite definitions whose callbacks paint simplified flags with SkiaSharp. All pairs each
 * sprite path with a country code and a callback, and nothing is painted until that callback runs.
 * The callback enters Draw, which lays down the shadow, clips to the rounded card, lets Face paint
 * the country's design, then adds gloss and rim on top. Face picks the design by country code and
 * composes it from the small helpers below it. A code added to either table therefore also needs a
 * case in Face.
 */
using SkiaSharp;

namespace Blokari.ArtGen.Sprites;

/// <summary>
/// Flags, simplified into the game's rounded, glossy look: one per language of the tables ("Sprites/flags/CODE")
/// and one per payment region ("Sprites/Icon/flag/REGION"). Each is a 120 × 84 rounded card with a rim and a soft shadow.
/// </summary>
public static class FlagSprites
{
    public const int Width = 120, Height = 84;
    /// <summary>
    /// The card is 108 × 72, placed higher than centre: 4 px stay free above and 8 px below,
    /// because Draw shifts the shadow 3 px down.
    /// </summary>
    private static readonly SKRect Card = new(6, 4, 114, 76);

    private static readonly SKColor Red = new(0xE0, 0x2A, 0x2E), Blue = new(0x1F, 0x3F, 0x9A), White = new(0xFF, 0xFF, 0xFF);
    private static readonly SKColor Yellow = new(0xFF, 0xD2, 0x2E), Green = new(0x13, 0x9B, 0x47), Navy = new(0x10, 0x2A, 0x6B);

    /// <summary>Language code → the country whose flag stands for it.</summary>
    private static readonly (string Code, string Country)[] Languages =
        [("en", "GB"), ("pt", "BR"), ("es", "ES"), ("id", "ID"), ("vi", "VN"), ("zh", "CN")];

    /// <summary>The payment regions the services offer, and a few likely next ones.</summary>
    private static readonly string[] Regions = ["US", "ID", "PH", "BR", "VN", "MX", "GB", "CN", "ES"];

    /// <summary>
    /// Runs lazily, as an iterator. Each lambda captures its own loop variable, so every definition
    /// keeps its own country. Two entries can share one design: "pt" and region "BR" both draw
    /// "BR", under different paths.
    /// </summary>
    public static IEnumerable<SpriteDef> All()
    {
        foreach (var (code, country) in Languages)
            yield return new SpriteDef("Sprites/flags/" + code, Width, Height, c => Draw(c, country));
        foreach (var region in Regions)
            yield return new SpriteDef("Sprites/Icon/flag/" + region, Width, Height, c => Draw(c, region));
    }

    /// <summary>
    /// The order matters: the shadow falls outside the card, so it must come before the clip. Face
    /// paints square-cornered shapes and relies on the clip to round them.
    /// </summary>
    private static void Draw(SKCanvas c, string country)
    {
        using var shape = Gfx.RoundRect(Card, 12);
        Gfx.Shadow(c, shape, 0, 3, 2.5f, Gfx.Alpha(SKColors.Black, 0.35f));
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        Face(c, country);
        c.Restore();
        Gfx.Gloss(c, shape, new SKRect(Card.Left, Card.Top, Card.Right, Card.Top + Card.Height * 0.45f), 10, 0.35f, 0.0f);
        // The stroke is centred on the card's edge, so 1.25 px lies outside it. Drawing it before
        // c.Restore() would cut that half away.
        using var rim = Gfx.Stroke(Gfx.Alpha(new SKColor(0x3A, 0x1E, 0x0C), 0.55f), 2.5f);
        c.DrawPath(shape, rim);
    }

    private static void Face(SKCanvas c, string country)
    {
        var r = Card;
        switch (country)
        {
            case "ID": Bands(c, r, Red, White); break;
            case "MX": Columns(c, r, Green, White, Red); Emblem(c, r, new SKColor(0x8A, 0x5A, 0x1E)); break;
            case "ES":
                // Yellow is listed twice to get a 1:2:1 split: four bands of 18 px, of which the
                // middle two read as one 36 px band.
                Bands(c, r, Red, Yellow, Yellow, Red);
                // Emblem centres itself in the rectangle it gets, so passing only the left 70 %
                // moves it to 35 % of the card's width, x = 43.8.
                Emblem(c, new SKRect(r.Left, r.Top, r.Left + r.Width * 0.7f, r.Bottom), Red);
                break;
            case "VN": Solid(c, r, Red); Star(c, r.MidX, r.MidY, 22, Yellow); break;
            case "CN":
                Solid(c, r, Red);
                Star(c, r.Left + 24, r.Top + 22, 14, Yellow);
                // The small stars zigzag: x alternates between 52 and 60 while y steps through 14,
                // 24, 34 and 44.
                for (var i = 0; i < 4; i++) Star(c, r.Left + 46 + (i % 2) * 8, r.Top + 10 + i * 10, 4.5f, Yellow);
                break;
            case "BR":
                Solid(c, r, Green);
                using (var diamond = new SKPath())
                {
                    diamond.MoveTo(r.MidX, r.Top + 8); diamond.LineTo(r.Right - 10, r.MidY);
                    diamond.LineTo(r.MidX, r.Bottom - 8); diamond.LineTo(r.Left + 10, r.MidY); diamond.Close();
                    using var yellow = Gfx.Fill(Yellow);
                    c.DrawPath(diamond, yellow);
                }
                using (var globe = Gfx.Fill(Navy)) c.DrawCircle(r.MidX, r.MidY, 15, globe);
                // Angles run clockwise from the right, so 205° to 335° is symmetric about 270°,
                // the top of the ellipse, and gives an upward-curving band.
                using (var band = Gfx.Stroke(White, 3)) c.DrawArc(new SKRect(r.MidX - 24, r.MidY - 6, r.MidX + 24, r.MidY + 30), 205, 130, false, band);
                break;
            case "PH":
                Bands(c, r, Blue, Red);
                using (var tri = new SKPath())
                {
                    // The depth is 0.87 of the height (62.6 px for 72), close to √3/2, which makes
                    // the triangle nearly equilateral.
                    tri.MoveTo(r.Left, r.Top); tri.LineTo(r.Left + r.Height * 0.87f, r.MidY); tri.LineTo(r.Left, r.Bottom); tri.Close();
                    using var white = Gfx.Fill(White);
                    c.DrawPath(tri, white);
                }
                using (var sun = Gfx.Fill(Yellow)) c.DrawCircle(r.Left + 20, r.MidY, 8, sun);
                break;
            case "US":
                // Even indices are red, so an odd number of stripes starts and ends in red. The
                // canton below is 4/7 of the height and so ends exactly on a stripe boundary.
                for (var i = 0; i < 7; i++)
                {
                    using var stripe = Gfx.Fill(i % 2 == 0 ? Red : White);
                    var h = r.Height / 7f;
                    c.DrawRect(new SKRect(r.Left, r.Top + i * h, r.Right, r.Top + (i + 1) * h), stripe);
                }
                var canton = new SKRect(r.Left, r.Top, r.Left + r.Width * 0.45f, r.Top + r.Height * 4 / 7f);
                using (var blue = Gfx.Fill(Navy)) c.DrawRect(canton, blue);
                for (var y = 0; y < 3; y++)
                    for (var x = 0; x < 4; x++)
                        Star(c, canton.Left + 7 + x * 11.5f + (y % 2) * 5, canton.Top + 8 + y * 12.5f, 3.6f, White);
                break;
            case "GB":
                Solid(c, r, Navy);
                // Later strokes cover earlier ones: each red diagonal (5 wide) leaves 4.5 px of
                // white on both sides, and the upright cross goes over the diagonals with 5 px of
                // white beside its red.
                using (var diagWhite = Gfx.Stroke(White, 14)) { c.DrawLine(r.Left, r.Top, r.Right, r.Bottom, diagWhite); c.DrawLine(r.Right, r.Top, r.Left, r.Bottom, diagWhite); }
                using (var diagRed = Gfx.Stroke(Red, 5)) { c.DrawLine(r.Left, r.Top, r.Right, r.Bottom, diagRed); c.DrawLine(r.Right, r.Top, r.Left, r.Bottom, diagRed); }
                using (var crossWhite = Gfx.Fill(White)) { c.DrawRect(new SKRect(r.MidX - 11, r.Top, r.MidX + 11, r.Bottom), crossWhite); c.DrawRect(new SKRect(r.Left, r.MidY - 11, r.Right, r.MidY + 11), crossWhite); }
                using (var crossRed = Gfx.Fill(Red)) { c.DrawRect(new SKRect(r.MidX - 6, r.Top, r.MidX + 6, r.Bottom), crossRed); c.DrawRect(new SKRect(r.Left, r.MidY - 6, r.Right, r.MidY + 6), crossRed); }
                break;
            // An unknown code fails when the sprite is drawn, not when All lists it.
            default: throw new ArgumentException($"No flag is drawn for '{country}'.", nameof(country));
        }
    }

    private static void Solid(SKCanvas c, SKRect r, SKColor color)
    {
        using var paint = Gfx.Fill(color);
        c.DrawRect(r, paint);
    }

    /// <summary>
    /// Splits the height equally among the colours. Each band reaches 0.5 px into the next, which
    /// then paints over it, so no seam shows; the last band's excess is removed by the clip in
    /// Draw.
    /// </summary>
    private static void Bands(SKCanvas c, SKRect r, params SKColor[] colors)
    {
        var h = r.Height / colors.Length;
        for (var i = 0; i < colors.Length; i++)
        {
            using var paint = Gfx.Fill(colors[i]);
            c.DrawRect(new SKRect(r.Left, r.Top + i * h, r.Right, r.Top + (i + 1) * h + 0.5f), paint);
        }
    }

    /// <summary>
    /// The same split along x, with the same half-pixel overlap: three colours give columns of 36
    /// px.
    /// </summary>
    private static void Columns(SKCanvas c, SKRect r, params SKColor[] colors)
    {
        var w = r.Width / colors.Length;
        for (var i = 0; i < colors.Length; i++)
        {
            using var paint = Gfx.Fill(colors[i]);
            c.DrawRect(new SKRect(r.Left + i * w, r.Top, r.Left + (i + 1) * w + 0.5f, r.Bottom), paint);
        }
    }

    /// <summary>
    /// Only the centre of r is used; the oval is 16 × 20 whatever the rectangle's size.
    /// </summary>
    private static void Emblem(SKCanvas c, SKRect r, SKColor color)
    {
        using var paint = Gfx.Fill(color);
        c.DrawOval(new SKRect(r.MidX - 8, r.MidY - 10, r.MidX + 8, r.MidY + 10), paint);
    }

    private static void Star(SKCanvas c, float x, float y, float outer, SKColor color)
    {
        using var star = Gfx.Star(x, y, outer, outer * 0.4f, 5);
        using var paint = Gfx.Fill(color);
        c.DrawPath(star, paint);
    }
}
