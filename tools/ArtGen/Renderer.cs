/*
 * RenderAll takes the sprite definitions in order, draws each in memory with Render, stores it
 * with WritePng and, for a nine-slice sprite, writes a JSON file with the border next to it. The
 * images stay in the returned list, so later steps can reuse them without reading the PNGs back.
 * After the loop, the sprite folders are compared with what was made. A bad definition throws and
 * ends the run, leaving files already written on disk.
 */
using System.Text.Json;
using SkiaSharp;

namespace Blokari.ArtGen;

public sealed record RenderedSprite(SpriteDef Def, SKImage Image, long Bytes);

public static class Renderer
{
    public static List<RenderedSprite> RenderAll(IReadOnlyList<SpriteDef> sprites, string resourceRoot)
    {
        // Case is ignored because paths differing only in case would overwrite each other on a
        // case-insensitive file system.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var result = new List<RenderedSprite>(sprites.Count);
        foreach (var def in sprites)
        {
            if (!seen.Add(def.Path)) throw new InvalidOperationException($"Sprite '{def.Path}' is defined twice.");
            var image = Render(def);
            var file = Path.Combine(resourceRoot, def.Path.Replace('/', Path.DirectorySeparatorChar) + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var bytes = WritePng(image, file);
            var note = "";
            if (def.Border is { } border)
            {
                // Opposite borders may meet but not overlap. A 240x150 button with [70, 70, 70,
                // 60] passes, since 140 fits the width and 130 the height.
                if (border.Length != 4 || border[0] + border[2] > def.Width || border[1] + border[3] > def.Height)
                    throw new InvalidOperationException($"Sprite '{def.Path}' has a nine-slice border that does not fit {def.Width}x{def.Height}.");
                // Writes for example {"border":[70,70,70,60]} to name.png.json; the property name
                // comes from the variable.
                File.WriteAllText(file + ".json", JsonSerializer.Serialize(new { border }) + "\n");
                note = $" border [{string.Join(",", border)}]";
            }
            Console.WriteLine($"wrote Resources/{def.Path}.png {def.Width}x{def.Height} {bytes / 1024.0:F1} KB{note}");
            result.Add(new RenderedSprite(def, image, bytes));
        }
        WarnAboutStrays(result, resourceRoot);
        return result;
    }

    /// <summary>Names PNGs in the sprite folders that this generator did not make, e.g. left over after a rename.</summary>
    private static void WarnAboutStrays(List<RenderedSprite> made, string resourceRoot)
    {
        var expected = new HashSet<string>(made.Select(r => r.Def.Path + ".png"), StringComparer.Ordinal);
        var folders = made.Select(r => Path.GetDirectoryName(r.Def.Path)!).Distinct();
        foreach (var folder in folders)
            foreach (var file in Directory.EnumerateFiles(Path.Combine(resourceRoot, folder), "*.png"))
            {
                // Uses forward slashes so that the path matches the definitions on any platform.
                var rel = Path.GetRelativePath(resourceRoot, file).Replace(Path.DirectorySeparatorChar, '/');
                if (!expected.Contains(rel)) Console.WriteLine($"warning: Resources/{rel} is not made by the art generator; delete it if it is stale");
            }
    }

    /// <summary>
    /// The snapshot outlives the surface, which is disposed on return.
    /// </summary>
    public static SKImage Render(SpriteDef def)
    {
        var info = new SKImageInfo(def.Width, def.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"Cannot make a {def.Width}x{def.Height} surface.");
        surface.Canvas.Clear(SKColors.Transparent);
        def.Draw(surface.Canvas);
        surface.Canvas.Flush();
        return surface.Snapshot();
    }

    /// <summary>
    /// Needs an image held in main memory, as PeekPixels gives null otherwise. Returns the encoded
    /// size in bytes.
    /// </summary>
    public static long WritePng(SKImage image, string file)
    {
        using var pixmap = image.PeekPixels() ?? throw new InvalidOperationException("Rendered image has no pixels.");
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException($"PNG encoding failed for {file}.");
        using (var stream = File.Create(file)) data.SaveTo(stream);
        return data.Size;
    }
}
