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

    /// <summary>Most rects <see cref="MakeDisjoint"/> leaves; a union that needs more keeps its overlapping rects.</summary>
    public const int MaxDisjointRects = 4 * MaxRects;

    /// <summary>Joining two rects is worth it while their union adds at most this many pixels they did not cover.</summary>
    private const float JoinSlack = 48 * 48;

    private readonly Rect[] _rects = new Rect[MaxDisjointRects];
    private readonly Rect[] _pieces = new Rect[MaxDisjointRects];
    private readonly float[] _edges = new float[2 * (MaxRects + 1)];
    private readonly int[] _spans = new int[MaxRects + 1];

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

    /// <summary>True when no two rects overlap, as found by the last <see cref="MakeDisjoint"/>.</summary>
    public bool IsDisjoint { get; private set; }

    /// <summary>
    /// Cuts the rects into ones that do not overlap and cover the same pixels: horizontal bands between the rects'
    /// edges, each band's runs joined, and a run that continues the one below it with the same sides made one rect
    /// with it. A painter may then paint every rect over what it holds without painting any pixel twice. Where that
    /// would take more than <see cref="MaxDisjointRects"/> rects the region stays as it was.
    /// </summary>
    public void MakeDisjoint()
    {
        if (IsDisjoint = !AnyOverlap()) return;
        int edges = 0;
        for (int i = 0; i < Count; i++)
        {
            _edges[edges++] = _rects[i].yMin;
            _edges[edges++] = _rects[i].yMax;
        }
        Array.Sort(_edges, 0, edges);
        int pieces = 0;
        for (int k = 0; k + 1 < edges; k++)
        {
            float y0 = _edges[k], y1 = _edges[k + 1];
            if (y1 <= y0) continue;
            // The rects across this band, by their left side.
            int spans = 0;
            for (int i = 0; i < Count; i++)
            {
                if (_rects[i].yMin > y0 || _rects[i].yMax < y1) continue;
                int at = spans++;
                while (at > 0 && _rects[_spans[at - 1]].xMin > _rects[i].xMin) _spans[at] = _spans[--at];
                _spans[at] = i;
            }
            int bandStart = pieces;
            for (int s = 0; s < spans;)
            {
                float x0 = _rects[_spans[s]].xMin, x1 = _rects[_spans[s]].xMax;
                for (s++; s < spans && _rects[_spans[s]].xMin <= x1; s++) x1 = MathF.Max(x1, _rects[_spans[s]].xMax);
                int below = FindRun(bandStart, x0, x1, y0);
                if (below >= 0)
                {
                    _pieces[below] = Rect.MinMax(x0, _pieces[below].yMin, x1, y1);
                    continue;
                }
                if (pieces == MaxDisjointRects) return;
                _pieces[pieces++] = Rect.MinMax(x0, y0, x1, y1);
            }
        }
        Array.Copy(_pieces, _rects, pieces);
        Count = pieces;
        IsDisjoint = true;
    }

    private bool AnyOverlap()
    {
        for (int a = 0; a < Count; a++)
            for (int b = a + 1; b < Count; b++)
                if (_rects[a].Overlaps(_rects[b])) return true;
        return false;
    }

    /// <summary>A piece before <paramref name="to"/> with exactly these sides that ends where the band begins, or -1.</summary>
    private int FindRun(int to, float x0, float x1, float y)
    {
        for (int i = 0; i < to; i++)
            if (_pieces[i].xMin == x0 && _pieces[i].xMax == x1 && _pieces[i].yMax == y) return i;
        return -1;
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
