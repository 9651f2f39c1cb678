/*
 * Builds the colours, paints and paths that sprites are drawn with, and draws the effects that
 * need a blur or a clip. The factories return new SkiaSharp objects that the caller owns and
 * should dispose. The effect methods draw straight onto the given canvas and restore its clip and
 * transform before returning, so their order of calls is the order of layers. Angles are in
 * degrees and, as y grows downwards, run clockwise, with -90 pointing up.
 */
using SkiaSharp;

namespace Blokari.ArtGen;

/// <summary>Drawing helpers shared by every sprite: colours, gradients, soft shadows, gloss, shapes and outlined text.</summary>
public static class Gfx
{
    /// <summary>
    /// White is opaque, so a translucent colour also gains alpha: alpha 100 at t 0.2 becomes 131.
    /// Darken does the same with its opaque black.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White, t);
    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0), t);
    /// <summary>
    /// Replaces the alpha the colour had instead of multiplying it; 0.5 gives 128, and values
    /// outside 0 to 1 are clamped.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255), 0, 255));

    /// <summary>
    /// Blends each channel linearly, from a at t = 0 to b at t = 1. Keep t within that range: the
    /// results are cast to byte without clamping.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
        (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
        (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>
    /// The stroke is centred on the path, and its round caps reach half the width past open ends.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// Without stops the colours are spaced evenly, three of them at 0, 0.5 and 1. Top and bottom
    /// are canvas coordinates, not relative to the shape, and beyond them the end colours continue.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Takes one stop per colour, rising from 0 at the top to 1 at the bottom.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The first colour sits at the centre, and the last one continues beyond the radius.
    /// </summary>
    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    /// <summary>
    /// Half the shorter side makes the ends semicircles: a 100 by 40 box gets radius 20, and a
    /// square becomes a circle.
    /// </summary>
    public static SKPath Pill(SKRect r) => RoundRect(r, Math.Min(r.Width, r.Height) / 2f);

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// <summary>A soft shadow of a shape: the shape filled, blurred and offset.</summary>
    public static void Shadow(SKCanvas c, SKPath shape, float dx, float dy, float blur, SKColor color)
    {
        // Paints the whole silhouette and not just its edge, so call it before drawing the shape
        // itself.
        using var paint = Fill(color);
        // The lower bound keeps the blur positive, so a blur of 0 gives a practically sharp
        // shadow.
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(blur, 0.01f));
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(shape, paint);
        c.Restore();
    }

    /// <summary>A soft glow of a shape's outline.</summary>
    public static void Glow(SKCanvas c, SKPath shape, float width, float blur, SKColor color)
    {
        // Half the stroke falls inside the shape and half outside, before the blur spreads both.
        using var paint = Stroke(color, width);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawPath(shape, paint);
    }

    /// <summary>Gloss: a white band fading downwards over the top part of a shape, clipped to it.</summary>
    public static void Gloss(SKCanvas c, SKPath shape, SKRect band, float radius, float alphaTop, float alphaBottom)
    {
        c.Save();
        // The band may be wider than the shape, since this clip trims it; the band's own radius
        // still shapes its lower edge.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using var paint = Vertical(band.Top, band.Bottom, Alpha(SKColors.White, alphaTop), Alpha(SKColors.White, alphaBottom));
        c.DrawRoundRect(band, radius, radius, paint);
        c.Restore();
    }

    /// <summary>A darker rim along the inside of a shape's lower part, for depth.</summary>
    public static void InnerShade(SKCanvas c, SKPath shape, SKColor color, float width, float blur, float dy)
    {
        c.Save();
        // The clip is set before the translate, so it stays on the shape while the outline moves
        // by dy. A negative dy lifts the outline, showing more of it at the lower rim and less at
        // the upper.
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using var paint = Stroke(color, width);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Translate(0, dy);
        c.DrawPath(shape, paint);
        c.Restore();
    }

    /// <summary>
    /// Corners alternate between the outer and inner radius, 180 / points degrees apart: 5 points
    /// give 10 corners at 36-degree steps, the first pointing up by default.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotationDeg = -90)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// The radius reaches the corners, not the sides. With 4 sides, -90 gives a diamond and -45 an
    /// upright square whose side is about 1.41 times r.
    /// </summary>
    public static SKPath Polygon(float cx, float cy, float r, int sides, float rotationDeg = -90)
    {
        var p = new SKPath();
        for (var i = 0; i < sides; i++)
        {
            var a = (rotationDeg + i * 360f / sides) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>A path with its corners rounded.</summary>
    public static SKPath Rounded(SKPath p, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        // Bakes the corner effect into the geometry, so the result can be clipped, stroked or
        // blurred like any other path; p itself is left unchanged.
        paint.GetFillPath(p, result);
        return result;
    }

    /// <summary>
    /// Four curves mirrored about cx. For size 100 the tip lies 47.5 below cy, the notch 25 above
    /// it, and the sides meet 50 to the left and right.
    /// </summary>
    public static SKPath Heart(float cx, float cy, float size)
    {
        var s = size / 2f;
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 0.35f, cy + s * 0.62f, cx - s * 1.05f, cy + s * 0.18f, cx - s * 1.0f, cy - s * 0.32f);
        p.CubicTo(cx - s * 0.95f, cy - s * 0.9f, cx - s * 0.2f, cy - s * 1.02f, cx, cy - s * 0.5f);
        p.CubicTo(cx + s * 0.2f, cy - s * 1.02f, cx + s * 0.95f, cy - s * 0.9f, cx + s * 1.0f, cy - s * 0.32f);
        p.CubicTo(cx + s * 1.05f, cy + s * 0.18f, cx + s * 0.35f, cy + s * 0.62f, cx, cy + s * 0.95f);
        p.Close();
        return p;
    }

    public static SKPath Flower(float cx, float cy, float r, int petals = 5)
    {
        var p = new SKPath { FillType = SKPathFillType.Winding };
        // Petal centres lie r - pr = 0.58r out, so petals reach exactly r and come within 0.16r of
        // the centre; the middle circle fills that gap.
        var pr = r * 0.42f;
        for (var i = 0; i < petals; i++)
        {
            var a = (-90 + i * 360f / petals) * MathF.PI / 180f;
            p.AddCircle(cx + (r - pr) * MathF.Cos(a), cy + (r - pr) * MathF.Sin(a), pr);
        }
        p.AddCircle(cx, cy, r * 0.45f);
        // Merges the overlapping circles into one outline, so a stroke or glow does not trace the
        // arcs inside. If that fails the unmerged path is returned; otherwise a copy, because the
        // merged path is disposed here.
        using var simplified = p.Simplify();
        return simplified is null ? p : new SKPath(simplified);
    }

    /// <summary>
    /// For size 100 the tip is 52 above cy and the round end, of radius 34, reaches 54 below it.
    /// </summary>
    public static SKPath Drop(float cx, float cy, float size)
    {
        var r = size * 0.34f;
        var bottom = cy + size * 0.2f;
        var p = new SKPath();
        p.MoveTo(cx, cy - size * 0.52f);
        p.CubicTo(cx + r * 0.35f, cy - size * 0.3f, cx + r * 1.05f, bottom - r * 0.75f, cx + r, bottom);
        // Sweeps from the right side through the lowest point to the left. It starts where the
        // curve before it ended, and false keeps it in the same contour.
        p.ArcTo(new SKRect(cx - r, bottom - r, cx + r, bottom + r), 0, 180, false);
        p.CubicTo(cx - r * 1.05f, bottom - r * 0.75f, cx - r * 0.35f, cy - size * 0.3f, cx, cy - size * 0.52f);
        p.Close();
        return p;
    }

    /// <summary>The mark shape of a block colour, centred, fitting a box of the given size.</summary>
    public static SKPath Mark(string kind, float cx, float cy, float size) => kind switch
    {
        "circle" => Circle(cx, cy, size * 0.42f),
        "square" => Rounded(Polygon(cx, cy, size * 0.56f, 4, -45), size * 0.08f),
        "diamond" => Rounded(Polygon(cx, cy, size * 0.54f, 4, -90), size * 0.07f),
        "triangle" => Rounded(Polygon(cx, cy + size * 0.08f, size * 0.56f, 3, -90), size * 0.09f),
        "star" => Rounded(Star(cx, cy + size * 0.03f, size * 0.56f, size * 0.26f, 5), size * 0.05f),
        "heart" => Heart(cx, cy + size * 0.02f, size * 0.98f),
        "flower" => Flower(cx, cy, size * 0.52f),
        "drop" => Drop(cx, cy + size * 0.04f, size),
        _ => throw new InvalidDataException($"Unknown block mark '{kind}'."),
    };

    /// <summary>Rays fanning out from a centre, as a path.</summary>
    public static SKPath Rays(float cx, float cy, float r, int count, float halfWidthDeg, float offsetDeg = 0)
    {
        // Each ray is its own closed triangle, twice halfWidthDeg wide: 12 rays with 7.5 leave
        // gaps of 15 degrees. The first points right unless offsetDeg turns it.
        var p = new SKPath();
        for (var i = 0; i < count; i++)
        {
            var a0 = (offsetDeg + i * 360f / count - halfWidthDeg) * MathF.PI / 180f;
            var a1 = (offsetDeg + i * 360f / count + halfWidthDeg) * MathF.PI / 180f;
            p.MoveTo(cx, cy);
            p.LineTo(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0));
            p.LineTo(cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1));
            p.Close();
        }
        return p;
    }

    /// <summary>A four-pointed glint star.</summary>
    public static SKPath Glint(float cx, float cy, float r) => Star(cx, cy, r, r * 0.22f, 4, -90);
}
