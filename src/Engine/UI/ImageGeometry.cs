using System.Numerics;

namespace Blokari.Engine.UI;

/// <summary>One textured rectangle: a source region in texture pixels (y down) and a local rect (y up).</summary>
public readonly record struct ImageQuad(Rect Source, Rect Local);

/// <summary>The rectangles an image is drawn as: one for simple and filled images, up to nine for sliced ones.</summary>
public static class ImageGeometry
{
    public const int MaxQuads = 9;

    /// <summary>
    /// Fills <paramref name="quads"/> for an image of the given source region, border (left, bottom,
    /// right, top in pixels) and rect; returns how many were written.
    /// </summary>
    public static int Build(Image image, Rect source, Vector4 border, Rect rect, Span<ImageQuad> quads)
    {
        switch (image.type)
        {
            case ImageType.Sliced when border != Vector4.Zero:
                return Sliced(source, border, rect, image.fillCenter, quads);
            case ImageType.Filled:
                return Filled(source, Fit(image, source, rect), image.fillMethod, image.fillOrigin, image.fillAmount, quads);
            default:
                quads[0] = new ImageQuad(source, Fit(image, source, rect));
                return 1;
        }
    }

    /// <summary>The rect narrowed to the source's aspect, centred on the rect's pivot axis, when aspect is preserved.</summary>
    private static Rect Fit(Image image, Rect source, Rect rect)
    {
        if (!image.preserveAspect || source.width <= 0 || source.height <= 0 || rect.width <= 0 || rect.height <= 0) return rect;
        float spriteAspect = source.width / source.height;
        float rectAspect = rect.width / rect.height;
        var pivot = image.transform.pivot;
        if (spriteAspect > rectAspect)
        {
            float h = rect.width / spriteAspect;
            return new Rect(rect.x, rect.y + (rect.height - h) * pivot.Y, rect.width, h);
        }
        float w = rect.height * spriteAspect;
        return new Rect(rect.x + (rect.width - w) * pivot.X, rect.y, w, rect.height);
    }

    private static int Sliced(Rect src, Vector4 border, Rect rect, bool fillCenter, Span<ImageQuad> quads)
    {
        // Borders keep their pixel size; a rect smaller than both borders shrinks them in proportion.
        float l = border.X, b = border.Y, r = border.Z, t = border.W;
        float sx = l + r > rect.width && l + r > 0 ? rect.width / (l + r) : 1f;
        float sy = b + t > rect.height && b + t > 0 ? rect.height / (b + t) : 1f;
        Span<float> dx = [rect.xMin, rect.xMin + l * sx, rect.xMax - r * sx, rect.xMax];
        Span<float> dy = [rect.yMin, rect.yMin + b * sy, rect.yMax - t * sy, rect.yMax];
        Span<float> ux = [src.xMin, src.xMin + l, src.xMax - r, src.xMax];
        // Source rows run down from the top: the bottom band of the picture is the last rows.
        Span<float> uy = [src.yMax, src.yMax - b, src.yMin + t, src.yMin];
        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0 || h <= 0) continue;
                var local = new Rect(dx[col], dy[row], w, h);
                var source = new Rect(ux[col], uy[row + 1], ux[col + 1] - ux[col], uy[row] - uy[row + 1]);
                quads[n++] = new ImageQuad(source, local);
            }
        }
        return n;
    }

    private static int Filled(Rect src, Rect rect, FillMethod method, int origin, float amount, Span<ImageQuad> quads)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        Rect local, source;
        if (method == FillMethod.Horizontal)
        {
            float w = rect.width * amount, sw = src.width * amount;
            bool fromRight = origin == (int)OriginHorizontal.Right;
            local = new Rect(fromRight ? rect.xMax - w : rect.xMin, rect.y, w, rect.height);
            source = new Rect(fromRight ? src.xMax - sw : src.xMin, src.y, sw, src.height);
        }
        else
        {
            float h = rect.height * amount, sh = src.height * amount;
            bool fromTop = origin == (int)OriginVertical.Top;
            local = new Rect(rect.x, fromTop ? rect.yMax - h : rect.yMin, rect.width, h);
            // Source rows run down: the top of the picture is its first rows.
            source = new Rect(src.x, fromTop ? src.yMin : src.yMax - sh, src.width, sh);
        }
        quads[0] = new ImageQuad(source, local);
        return 1;
    }
}
