/*
 * Renders the catalogue's sprites into the game's resources, then builds the contact sheet and the
 * preview from the rendered result and draws the icons. Paths start at the repository root, so the
 * working directory does not shape them. An exception prints to standard error and returns 1,
 * which lets a calling script stop.
 */
using System.Diagnostics;
using Blokari.ArtGen;
using Blokari.Tools;

try
{
    var root = RepoRoot.Find();
    var toolDir = Path.Combine(root, "tools", "ArtGen");
    var palette = Palette.Load(Path.Combine(toolDir, "palette.json"));
    var text = new Text(Path.Combine(root, "src", "Game", "Resources", "Fonts", "NotoSans-Bold.ttf"));
    var resources = Path.Combine(root, "src", "Game", "Resources");
    var sprites = Catalog.All(palette, text);

    // Started after the palette, font and catalogue are loaded, so their time is not counted.
    var watch = Stopwatch.StartNew();
    var rendered = Renderer.RenderAll(sprites, resources);
    var total = rendered.Sum(r => r.Bytes);
    var sheet = Path.Combine(root, "docs", "art-sheet.png");
    ContactSheet.Write(rendered, text, sheet);
    Preview.Write(rendered, palette, text, Path.Combine(root, "docs", "art-preview.png"));
    AppIcon.WriteAll(palette, Path.Combine(root, "tools", "Package", "game", "icons"));
    AppIcon.WriteWindowIcon(palette, Path.Combine(root, "src", "Game", "Icon.bmp"));
    Console.WriteLine($"art: {rendered.Count} sprites, {total / 1024.0:F0} KB, contact sheet {Path.GetRelativePath(root, sheet)}, {watch.ElapsedMilliseconds} ms");
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine($"art generation failed: {e}");
    return 1;
}
