using SkiaSharp;

namespace Blokari.ArtGen;

/// <summary>
/// One sprite: its resource path (without ".png"), its size, its drawing code and, for nine-slice
/// sprites, the border in pixels as left, bottom, right, top.
/// </summary>
public sealed record SpriteDef(string Path, int Width, int Height, Action<SKCanvas> Draw, int[]? Border = null)
{
    public string Name => System.IO.Path.GetFileName(Path);
}
