namespace Blokari.Engine.Rendering;

/// <summary>
/// The parts of a view that changed, as a few rects: a change near one already noted joins it, a change
/// far from all of them gets its own, so two small animations at opposite ends do not dirty all between.
/// Rects may overlap where joining them would repaint much that did not change (an L-shaped run of changed
/// cells stays two strips rather than their bounding box); repainting a part twice paints the same pixels.
/// </summary>
public sealed class DirtyRegion
{
    /// <summary>Most rects kept; past that the two whose union wastes least are joined.</summary>
    public const int MaxRects = 16;

    /// <summary>Joining two rects is worth it while their union adds at most this many pixels they did not cover.</summary>
    private const float JoinSlack = 48 * 48;

    private readonly Rect[] _rects = new Rect[MaxRects + 1];

    public int Count { get; private set; }

    public Rect this[int index] => index < Count ? _rects[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Pixels the rects repaint, an overlap counted once for each rect over it.</summary>
    public float Area
    {
        get
        {
            float area = 0;
            for (int i = 0; i < Count; i++) area += _rects[i].width * _rects[i].height;
            return area;
        }
    }

    public void Clear() => Count = 0;

    public void Add(Rect r)
    {
        if (r.width <= 0 || r.height <= 0) return;
        _rects[Count++] = r;
        // Join while two rects are cheaper as one (close, or one mostly over the other), or are too many.
        while (Count > 1)
        {
            int bestA = -1, bestB = -1;
            float bestWaste = float.MaxValue;
            for (int a = 0; a < Count; a++)
                for (int b = a + 1; b < Count; b++)
                {
                    float waste = Waste(_rects[a], _rects[b]);
                    if (waste < bestWaste)
                    {
                        bestWaste = waste;
                        (bestA, bestB) = (a, b);
                    }
                }
            if (bestWaste > JoinSlack && Count <= MaxRects) break;
            _rects[bestA] = Union(_rects[bestA], _rects[bestB]);
            _rects[bestB] = _rects[--Count];
        }
    }

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    /// <summary>Pixels the union would repaint that neither rect covers.</summary>
    private static float Waste(Rect a, Rect b)
    {
        var u = Union(a, b);
        var both = a.Overlaps(b) ? a.Intersect(b) : default;
        return u.width * u.height - a.width * a.height - b.width * b.height + both.width * both.height;
    }
}
