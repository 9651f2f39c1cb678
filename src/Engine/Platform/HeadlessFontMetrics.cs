using System.Numerics;

namespace Blokari.Engine.Platform;

/// <summary>
/// Font metrics without a rasteriser, the same on every machine: a character is half the size wide
/// (a full size for Chinese, Japanese and full-width characters), a line 1.2 × the size tall.
/// </summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public const float LineFactor = 1.2f;

    public Vector2 Measure(Font font, float size, ReadOnlySpan<char> text)
    {
        float width = 0;
        for (int i = 0; i < text.Length; i++) width += Font.IsWide(text[i]) ? size : size * 0.5f;
        return new Vector2(width, size * LineFactor);
    }

    public float LineHeight(Font font, float size) => size * LineFactor;
}
