using Microsoft.Xna.Framework.Graphics;
using StbImageWriteSharp;

namespace Blokari.Engine.Hosting.Window;

/// <summary>Writes a render target as an opaque PNG.</summary>
internal static class ScreenshotWriter
{
    public static void Write(RenderTarget2D target, string path)
    {
        int w = target.Width, h = target.Height;
        var rgba = new byte[w * h * 4];
        target.GetData(rgba);
        // The window shows no transparency; neither does its picture.
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(full);
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
