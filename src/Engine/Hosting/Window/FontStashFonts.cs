using System.Numerics;
using System.Text;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using FontStashSharp;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Rasterised fonts for the window host: one FontStashSharp font system per engine font, built from
/// its chain of TrueType files (a glyph missing from one face comes from the next). Also the glyph
/// metrics the UI lays text out with, so that layout and drawing agree. A font whose files cannot be
/// read is reported once, by name, and then draws nothing.
/// </summary>
public sealed class FontStashFonts : IFontMetrics
{
    private static readonly object Unreadable = new();
    private readonly EngineLog? _log;
    private readonly StringBuilder _scratch = new(256);
    private readonly FontSystemSettings _settings = new()
    {
        TextureWidth = 1024,
        TextureHeight = 1024,
        PremultiplyAlpha = true,
    };

    public FontStashFonts(EngineLog? log = null) => _log = log;

    /// <summary>The font system of <paramref name="font"/>, made on first use and kept on the font; null when its files are unreadable.</summary>
    public FontSystem? SystemOf(Font font)
    {
        if (font.Native is FontSystem cached) return cached;
        if (ReferenceEquals(font.Native, Unreadable)) return null;
        var system = new FontSystem(_settings);
        for (int i = 0; i < font.Faces.Count; i++)
        {
            string? problem = TrueTypeHeader.Problem(font.Faces[i]);
            if (problem is null)
            {
                try
                {
                    system.AddFont(font.Faces[i]);
                }
                catch (Exception e)
                {
                    problem = e.Message;
                }
            }
            if (problem is not null)
            {
                system.Dispose();
                font.Native = Unreadable;
                _log?.Error($"Font '{font.name}': face {i + 1} of {font.Faces.Count} is not a readable TrueType file ({problem}); its texts are not drawn.");
                return null;
            }
        }
        font.Native = system;
        return system;
    }

    public Vector2 Measure(Font font, float size, ReadOnlySpan<char> text)
    {
        var face = SystemOf(font)?.GetFont(ValidSize(size));
        if (face is null) return Vector2.Zero;
        if (text.IsEmpty) return new Vector2(0, face.LineHeight);
        _scratch.Clear().Append(text);
        return new Vector2(face.MeasureString(_scratch).X, face.LineHeight);
    }

    public float LineHeight(Font font, float size) => SystemOf(font)?.GetFont(ValidSize(size)).LineHeight ?? ValidSize(size);

    private static float ValidSize(float size) => size >= 1f ? size : 1f;
}
