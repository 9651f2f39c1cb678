/*
 * Produces a large and a small icon for each entry in a fixed channel table. One drawing routine
 * serves both sizes: its measurements are written for a 128-pixel square and multiplied by a scale
 * factor. A new table row therefore yields both sprites without further code.
 */
using SkiaSharp;

namespace Blokari.ArtGen.Sprites;

/// <summary>
/// Payment channel icons ("Sprites/Icon/pay/NAME", and "NAME_S" for lists and tabs): a glossy rounded tile in the
/// channel's own colour with its initial letters over a small coin. Our own marks, not the providers' logos.
/// </summary>
public static class PaySprites
{
    private const string Dir = "Sprites/Icon/pay/";

    /// <summary>The channels the services offer: name, letters on the tile, tile colour.</summary>
    private static readonly (string Name, string Letters, SKColor Colour)[] Channels =
    [
        ("PayPal", "P", new SKColor(0x1F, 0x5F, 0xC8)),
        ("Amazon", "A", new SKColor(0xF0, 0x8A, 0x12)),
        ("DANA", "D", new SKColor(0x16, 0x8E, 0xE6)),
        ("OVO", "O", new SKColor(0x6A, 0x3C, 0xC2)),
        ("GCash", "G", new SKColor(0x10, 0x6E, 0xE8)),
        ("Maya", "M", new SKColor(0x1A, 0xA8, 0x6B)),
        ("PIX", "PIX", new SKColor(0x1F, 0xB5, 0xA8)),
    ];

    public static IEnumerable<SpriteDef> All(Text t)
    {
        foreach (var (name, letters, colour) in Channels)
        {
            yield return new SpriteDef(Dir + name, 128, 128, c => Draw(c, t, 128, letters, colour));
            yield return new SpriteDef(Dir + name + "_S", 72, 72, c => Draw(c, t, 72, letters, colour));
        }
    }

    private static void Draw(SKCanvas c, Text t, float size, string letters, SKColor colour)
    {
        // At 128 the factor is 1; at 72 it is 0.5625, so the tile's left edge moves from 8 to 4.5
        // and the 4-pixel rim becomes 2.25. A length added without this factor would look too
        // heavy on the small icon.
        float k = size / 128f;
        var tile = new SKRect(8 * k, 6 * k, 120 * k, 118 * k);
        using var shape = Gfx.RoundRect(tile, 28 * k);
        Gfx.Shadow(c, shape, 0, 4 * k, 3 * k, Gfx.Alpha(SKColors.Black, 0.35f));
        using (var fill = Gfx.Vertical(tile.Top, tile.Bottom, Gfx.Lighten(colour, 0.25f), colour, Gfx.Darken(colour, 0.25f))) c.DrawPath(shape, fill);
        using (var rim = Gfx.Stroke(Gfx.Alpha(SKColors.White, 0.75f), 4 * k)) c.DrawPath(shape, rim);
        Gfx.Gloss(c, shape, new SKRect(tile.Left, tile.Top, tile.Right, tile.Top + tile.Height * 0.45f), 24 * k, 0.4f, 0.02f);

        // The coin goes down before the lettering, so letters that reach it stay readable on top.
        using var coin = Gfx.Circle(92 * k, 90 * k, 20 * k);
        using (var gold = Gfx.Vertical(70 * k, 110 * k, new SKColor(0xFF, 0xF1, 0xA8), new SKColor(0xFF, 0xCB, 0x3D), new SKColor(0xD9, 0x82, 0x00))) c.DrawPath(coin, gold);
        using (var edge = Gfx.Stroke(new SKColor(0xD9, 0x82, 0x00), 3 * k)) c.DrawPath(coin, edge);

        // A label of several letters, such as PIX, drops from 72 to 44 units to fit the tile; on
        // the small icon that is 24.75 pixels.
        float letterSize = letters.Length > 1 ? 44 : 72;
        using var glyphs = t.Path(letters, 58 * k, 58 * k, letterSize * k, 84 * k);
        Text.DrawLettering(c, glyphs, SKColors.White, new SKColor(0xE8, 0xEE, 0xFF), Gfx.Darken(colour, 0.45f), 6 * k, SKColors.Transparent, 0);
    }
}
