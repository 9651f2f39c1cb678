using System.Numerics;

namespace Blokari.Engine.Platform;

/// <summary>
/// A font as a chain of TrueType files: a glyph missing from the first face is taken from the next
/// (Latin and Vietnamese from Noto Sans, Chinese from Droid Sans Fallback).
/// </summary>
public sealed class Font
{
    public Font(string name, IReadOnlyList<byte[]> faces)
    {
        if (faces.Count == 0) throw new ArgumentException($"Font '{name}' has no font files.");
        this.name = name;
        Faces = faces;
    }

    public string name { get; }
    public IReadOnlyList<byte[]> Faces { get; }

    /// <summary>The host's own font object (a rasterising font system), made by the host.</summary>
    public object? Native { get; set; }

    /// <summary>Characters that may break a line on either side and take a full size (CJK ideographs, kana, full-width forms).</summary>
    public static bool IsWide(char c) =>
        (c >= '\u2E80' && c <= '\u9FFF') || (c >= '\uAC00' && c <= '\uD7AF') || (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFF00' && c <= '\uFFEF');
}

/// <summary>Glyph metrics of a font, as the host's text rasteriser measures them.</summary>
public interface IFontMetrics
{
    /// <summary>Width and height of a single line of text at a size in pixels.</summary>
    Vector2 Measure(Font font, float size, ReadOnlySpan<char> text);

    /// <summary>Distance between baselines of consecutive lines at a size.</summary>
    float LineHeight(Font font, float size);
}
