using SkiaSharp;
using Blokari.ArtGen.Sprites;

namespace Blokari.ArtGen;

/// <summary>
/// The desktop icon: four blocks of two colours on the board's deep blue, in a rounded square with the screen's
/// gradient. Drawn once on a 512 grid and rendered at each hicolor size, so small sizes are drawn, not shrunk.
/// </summary>
public static class AppIcon
{
    public const string Name = "com.blokari.game";
    public static readonly int[] Sizes = [48, 64, 96, 128, 256, 512];
    private const float Grid = 512;

    /// <summary>Writes hicolor/<c>N</c>x<c>N</c>/apps/<see cref="Name"/>.png under <paramref name="iconRoot"/>.</summary>
    public static void WriteAll(Palette p, string iconRoot)
    {
        foreach (int size in Sizes)
        {
            var def = new SpriteDef($"{size}x{size}/apps/{Name}", size, size, c =>
            {
                c.Scale(size / Grid);
                Draw(c, p);
            });
            string file = Path.Combine(iconRoot, "hicolor", $"{size}x{size}", "apps", Name + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using var image = Renderer.Render(def);
            long bytes = Renderer.WritePng(image, file);
            Console.WriteLine($"wrote icon {size}x{size} {bytes / 1024.0:F1} KB");
        }
    }

    /// <summary>
    /// The window's own icon, embedded in the game as "Icon.bmp" (MonoGame sets it on the window): a 32-bit BMP with
    /// alpha, since SDL reads no PNG.
    /// </summary>
    public static void WriteWindowIcon(Palette p, string file, int size = 64)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(size / Grid);
            Draw(canvas, p);
        }
        const int headers = 14 + 108;
        int pixels = size * size * 4;
        using var stream = File.Create(file);
        using var w = new BinaryWriter(stream);
        w.Write((byte)'B'); w.Write((byte)'M'); w.Write(headers + pixels); w.Write(0); w.Write(headers);
        // BITMAPV4HEADER: 32 bits per pixel in bit fields, so that the alpha channel counts.
        w.Write(108); w.Write(size); w.Write(size); w.Write((short)1); w.Write((short)32); w.Write(3); w.Write(pixels);
        w.Write(2835); w.Write(2835); w.Write(0); w.Write(0);
        w.Write(0x00FF0000); w.Write(0x0000FF00); w.Write(0x000000FF); unchecked { w.Write((int)0xFF000000); }
        w.Write(0x73524742); // "sRGB"
        w.Write(new byte[36 + 12]); // colour space end points and gamma, unused for sRGB
        ReadOnlySpan<byte> bgra = bitmap.GetPixelSpan();
        for (int row = size - 1; row >= 0; row--) // BMP rows run bottom up
            w.Write(bgra.Slice(row * size * 4, size * 4));
        Console.WriteLine($"wrote window icon {size}x{size}");
    }

    private static void Draw(SKCanvas c, Palette p)
    {
        // The freedesktop icon grid leaves a margin; a square icon fills about 88 % of it.
        var outer = new SKRect(32, 32, Grid - 32, Grid - 32);
        using var tile = Gfx.RoundRect(outer, 96);
        Gfx.Shadow(c, tile, 0, 8, 10, Gfx.Alpha(p["shadow"], 0.5f));
        using (var bg = Gfx.Vertical(outer.Top, outer.Bottom, p["bgTop"], p["bgBottom"]))
            c.DrawPath(tile, bg);
        var boardRect = new SKRect(76, 76, Grid - 76, Grid - 76);
        using var board = Gfx.RoundRect(boardRect, 56);
        using (var fill = Gfx.Fill(p["board"]))
            c.DrawPath(board, fill);
        using (var rim = Gfx.Stroke(p["boardBorder"], 8))
            c.DrawPath(board, rim);
        Gloss(c, tile);

        // Three blocks of one colour (a group to tap) and one of the other.
        BlockStyle first = p.Blocks[0], second = p.Blocks[5];
        BlockStyle[] cells = [first, second, first, first];
        const float cell = 166, left = 90;
        for (int i = 0; i < cells.Length; i++)
        {
            c.Save();
            c.Translate(left + (i % 2) * cell, left + (i / 2) * cell);
            c.Scale(cell / BlockSprites.Tile);
            BlockSprites.DrawBlock(c, cells[i], p);
            c.Restore();
        }
    }

    private static void Gloss(SKCanvas c, SKPath tile) => Gfx.Gloss(c, tile, new SKRect(32, 32, Grid - 32, 200), 96, 0.28f, 0f);
}
