/*
 * Lays the rendered sprites out in a grid, eight to a row in list order, and saves the sheet as
 * one PNG. Write sizes the canvas from the sprite count, then paints each cell from back to front:
 * checkerboard, image, label.
 */
using SkiaSharp;

namespace Blokari.ArtGen;

/// <summary>All sprites on one picture, each scaled into a labelled cell over a checkerboard, for review.</summary>
public static class ContactSheet
{
    private const int Cell = 220, Label = 34, Columns = 8, Pad = 12;

    public static void Write(IReadOnlyList<RenderedSprite> sprites, Text text, string file)
    {
        // Rounds up, so a partly filled last row counts: 17 sprites give (17 + 7) / 8 = 3 rows.
        var rows = (sprites.Count + Columns - 1) / Columns;
        var width = Columns * Cell;
        var height = rows * (Cell + Label);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(new SKColor(46, 44, 58));
        using var font = new SKFont(text.Bold, 15) { Edging = SKFontEdging.Antialias };
        using var labelPaint = Gfx.Fill(new SKColor(235, 235, 245));
        using var light = Gfx.Fill(new SKColor(92, 90, 108));
        using var dark = Gfx.Fill(new SKColor(70, 68, 84));
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (var i = 0; i < sprites.Count; i++)
        {
            var x = i % Columns * Cell;
            var y = i / Columns * (Cell + Label);
            var area = new SKRect(x + Pad / 2, y + Pad / 2, x + Cell - Pad / 2, y + Cell - Pad / 2);
            c.Save();
            c.ClipRect(area);
            // The area is 220 - 12 = 208 pixels wide, exactly 13 squares of 16; with other sizes
            // the clip cuts the overhang.
            for (var cy = area.Top; cy < area.Bottom; cy += 16)
                for (var cx = area.Left; cx < area.Right; cx += 16)
                    c.DrawRect(cx, cy, 16, 16, ((int)((cx - area.Left) / 16) + (int)((cy - area.Top) / 16)) % 2 == 0 ? light : dark);
            c.Restore();
            var img = sprites[i].Image;
            // Shrinks but never enlarges: the room is 208 - 12 = 196 pixels, so a 392-pixel image
            // gets 0.5 and a 50-pixel one stays at 1.
            var scale = Math.Min(1f, Math.Min((area.Width - Pad) / img.Width, (area.Height - Pad) / img.Height));
            var w = img.Width * scale;
            var h = img.Height * scale;
            var dest = SKRect.Create(area.MidX - w / 2, area.MidY - h / 2, w, h);
            c.DrawImage(img, dest, sampling);
            var name = sprites[i].Def.Path.Replace("Sprites/", "");
            // Long names lose characters from the front, which keeps the file name at the end
            // readable.
            var shown = name;
            while (font.MeasureText(shown) > Cell - 8 && shown.Length > 4) shown = shown[1..];
            c.DrawText(shown == name ? shown : "…" + shown, x + Cell / 2f, y + Cell + 20, SKTextAlign.Center, font, labelPaint);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Renderer.WritePng(surface.Snapshot(), file);
    }
}
