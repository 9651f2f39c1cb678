namespace Blokari.Engine.UI;

/// <summary>
/// The enabled canvases of a world and the ones that sort on their own (root canvases and nested
/// canvases that override sorting) in draw order: render mode (camera-drawn before overlay), sorting
/// layer, sorting order, then hierarchy order. Re-sorted only when the hierarchy or a canvas changed,
/// not when something merely moves.
/// </summary>
internal sealed class CanvasRegistry
{
    private readonly World _world;
    private readonly SortingLayers _layers;
    private readonly List<Canvas> _enabled = new();
    private readonly List<Canvas> _sorted = new();
    private int _settingsVersion;
    private int _sortedSettings = -1;
    private int _sortedHierarchy = -1;
    private int _sortedLayers = -1;

    public CanvasRegistry(World world, SortingLayers layers)
    {
        _world = world;
        _layers = layers;
    }

    public IReadOnlyList<Canvas> Enabled => _enabled;

    public void Add(Canvas c)
    {
        if (!_enabled.Contains(c)) _enabled.Add(c);
        Changed();
    }

    public void Remove(Canvas c)
    {
        _enabled.Remove(c);
        Changed();
    }

    /// <summary>Called when a canvas's sorting settings change.</summary>
    public void Changed() => _settingsVersion++;

    /// <summary>Canvases that sort on their own, bottom first.</summary>
    public IReadOnlyList<Canvas> Sorted
    {
        get
        {
            if (_sortedSettings != _settingsVersion || _sortedHierarchy != _world.HierarchyVersion || _sortedLayers != _layers.Version)
                Resort();
            return _sorted;
        }
    }

    private void Resort()
    {
        _sortedSettings = _settingsVersion;
        _sortedHierarchy = _world.HierarchyVersion;
        _sortedLayers = _layers.Version;
        _sorted.Clear();
        for (int i = 0; i < _enabled.Count; i++)
        {
            var c = _enabled[i];
            c.RefreshHierarchy(_layers);
            if (c.SortsOnItsOwn) Insert(c);
        }
    }

    private void Insert(Canvas c)
    {
        // Insertion keeps equal keys in arrival order; the lists are short.
        int i = _sorted.Count;
        while (i > 0 && Compare(_sorted[i - 1], c) > 0) i--;
        _sorted.Insert(i, c);
    }

    internal static int Compare(Canvas a, Canvas b)
    {
        int r = Bucket(a).CompareTo(Bucket(b));
        if (r != 0) return r;
        r = a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
        if (r != 0) return r;
        r = a.sortingOrder.CompareTo(b.sortingOrder);
        if (r != 0) return r;
        return ComparePaths(a.HierarchyPath, b.HierarchyPath);
    }

    // Overlay canvases draw over camera-drawn ones whatever their order.
    private static int Bucket(Canvas c) => c.renderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;

    private static int ComparePaths(List<int> a, List<int> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++)
        {
            int r = a[i].CompareTo(b[i]);
            if (r != 0) return r;
        }
        return a.Count.CompareTo(b.Count);
    }
}
