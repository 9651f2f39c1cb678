using System.Numerics;
using StbImageSharp;

namespace Blokari.Game.Tests.Visual;

/// <summary>Reads a screenshot at points given in the 1080-wide reference space of the canvases (origin bottom-left).</summary>
internal static class ScreenshotPixels
{
    public const float ReferenceWidth = 1080f;

    public static (int R, int G, int B) Pixel(ImageResult image, Vector2 reference)
    {
        float scale = image.Width / ReferenceWidth;
        int x = (int)(reference.X * scale), y = image.Height - 1 - (int)(reference.Y * scale);
        int i = (y * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    public static float Luminance(ImageResult image, Vector2 reference)
    {
        var (r, g, b) = Pixel(image, reference);
        return 0.299f * r + 0.587f * g + 0.114f * b;
    }
}
