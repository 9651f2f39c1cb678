using SkiaSharp;

namespace Blokari.ArtGen;

/// <summary>Title lettering: Noto Sans Bold as paths, with gradient fill, outlines, gloss and a drop shadow.</summary>
public sealed class Text
{
    private readonly SKTypeface _bold;

    public Text(string fontPath)
    {
        if (!File.Exists(fontPath)) throw new FileNotFoundException($"Font not found: {fontPath}");
        _bold = SKTypeface.FromFile(fontPath) ?? throw new InvalidDataException($"Font cannot be read: {fontPath}");
    }

    public SKTypeface Bold => _bold;

    /// <summary>The outline of a text, centred on (cx, cy), its size shrunk so that it fits maxWidth.</summary>
    public SKPath Path(string text, float cx, float cy, float size, float maxWidth)
    {
        using var font = new SKFont(_bold, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var raw = font.GetTextPath(text, new SKPoint(0, 0));
        var b = raw.TightBounds;
        var scale = b.Width > maxWidth ? maxWidth / b.Width : 1f;
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY).PostConcat(SKMatrix.CreateScale(scale, scale)).PostConcat(SKMatrix.CreateTranslation(cx, cy));
        raw.Transform(m);
        return raw;
    }

    /// <summary>Draws lettering as casual games do: shadow, light outer rim, dark outline, gradient face, gloss.</summary>
    public static void DrawLettering(SKCanvas c, SKPath glyphs, SKColor top, SKColor bottom, SKColor outline, float outlineWidth, SKColor rim, float rimWidth)
    {
        var b = glyphs.TightBounds;
        Gfx.Shadow(c, glyphs, 0, outlineWidth * 0.6f, outlineWidth * 0.5f, Gfx.Alpha(SKColors.Black, 0.45f));
        if (rimWidth > 0)
        {
            using var rimPaint = Gfx.Stroke(rim, outlineWidth + rimWidth * 2);
            c.DrawPath(glyphs, rimPaint);
        }
        using (var outlinePaint = Gfx.Stroke(outline, outlineWidth))
        {
            c.Save();
            c.Translate(0, outlineWidth * 0.25f);
            c.DrawPath(glyphs, outlinePaint);
            c.Restore();
            c.DrawPath(glyphs, outlinePaint);
        }
        using (var face = Gfx.Vertical(b.Top, b.Bottom, new[] { Gfx.Lighten(top, 0.35f), top, bottom }, new[] { 0f, 0.45f, 1f }))
            c.DrawPath(glyphs, face);
        c.Save();
        c.ClipPath(glyphs, SKClipOperation.Intersect, true);
        using (var gloss = Gfx.Vertical(b.Top, b.Top + b.Height * 0.5f, Gfx.Alpha(SKColors.White, 0.55f), Gfx.Alpha(SKColors.White, 0.05f)))
            c.DrawRect(new SKRect(b.Left - 4, b.Top - 4, b.Right + 4, b.Top + b.Height * 0.48f), gloss);
        c.Restore();
    }
}
