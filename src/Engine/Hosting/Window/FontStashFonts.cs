using System.Numerics;
using System.Text;
using Blokari.Engine.Rendering;
using FontStashSharp;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Rasterised fonts for the window host: one FontStashSharp font system per engine font, built from
/// its chain of TrueType files (a glyph missing from one face comes from the next). Also the glyph
/// metrics the UI lays text out with, so that layout and drawing agree.
/// </summary>
public sealed class FontStashFonts : IFontMetrics
{
    private readonly StringBuilder _scratch = new(256);
    private readonly FontSystemSettings _settings = new()
    {
        TextureWidth = 1024,
        TextureHeight = 1024,
        PremultiplyAlpha = true,
    };

    /// <summary>The font system of <paramref name="font"/>, made on first use and kept on the font.</summary>
    public FontSystem SystemOf(Font font)
    {
        if (font.Native is FontSystem cached) return cached;
        var system = new FontSystem(_settings);
        for (int i = 0; i < font.Faces.Count; i++)
        {
            try
            {
                system.AddFont(font.Faces[i]);
            }
            catch (Exception e)
            {
                system.Dispose();
                throw new InvalidDataException($"Font '{font.name}': face {i + 1} of {font.Faces.Count} is not a readable TrueType file ({e.Message}).", e);
            }
        }
        font.Native = system;
        return system;
    }

    public Vector2 Measure(Font font, float size, ReadOnlySpan<char> text)
    {
        var face = SystemOf(font).GetFont(ValidSize(size));
        if (text.IsEmpty) return new Vector2(0, face.LineHeight);
        _scratch.Clear().Append(text);
        var m = face.MeasureString(_scratch);
        return new Vector2(m.X, face.LineHeight);
    }

    public float LineHeight(Font font, float size) => SystemOf(font).GetFont(ValidSize(size)).LineHeight;

    private static float ValidSize(float size) => size >= 1f ? size : 1f;
}
