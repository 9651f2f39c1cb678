using System.Numerics;

namespace Blokari.Engine.UI;

/// <summary>Transform writes that leave an unchanged value alone, so that a settled layout stops bumping the transform version.</summary>
internal static class LayoutWrite
{
    public static void Anchors(RectTransform t, Vector2 min, Vector2 max)
    {
        if (t.anchorMin != min) t.anchorMin = min;
        if (t.anchorMax != max) t.anchorMax = max;
    }

    public static void SizeDelta(RectTransform t, Vector2 size)
    {
        if (t.sizeDelta != size) t.sizeDelta = size;
    }

    public static void AnchoredPosition(RectTransform t, Vector2 position)
    {
        if (t.anchoredPosition != position) t.anchoredPosition = position;
    }

    public static void Pivot(RectTransform t, Vector2 pivot)
    {
        if (t.pivot != pivot) t.pivot = pivot;
    }

    public static void Scale(RectTransform t, Vector3 scale)
    {
        if (t.localScale != scale) t.localScale = scale;
    }

    /// <summary>Sets the size along one axis (0 x, 1 y) with the current anchors.</summary>
    public static void SizeOnAxis(RectTransform t, int axis, float size)
    {
        var parentSize = t.parent?.rect.Size ?? Vector2.Zero;
        var delta = t.sizeDelta;
        float spanned = axis == 0 ? parentSize.X * (t.anchorMax.X - t.anchorMin.X) : parentSize.Y * (t.anchorMax.Y - t.anchorMin.Y);
        if (axis == 0) delta.X = size - spanned; else delta.Y = size - spanned;
        SizeDelta(t, delta);
    }

    /// <summary>
    /// Places a child at an inset from its parent's left (x) and top (y) edges with a size, anchoring it
    /// to the parent's top-left corner as layout groups do.
    /// </summary>
    public static void InsetFromTopLeft(RectTransform child, float left, float top, Vector2 size)
    {
        var corner = new Vector2(0, 1);
        Anchors(child, corner, corner);
        SizeDelta(child, size);
        var p = child.pivot;
        AnchoredPosition(child, new Vector2(left + size.X * p.X, -(top + size.Y * (1 - p.Y))));
    }
}
