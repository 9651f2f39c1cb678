namespace Blokari.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn in screen pixels by the UI camera, below every overlay canvas.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a tree of graphics drawn together. A root canvas fills the screen (sized by its
/// <see cref="CanvasScaler"/>); a nested canvas draws with its parent unless it overrides sorting,
/// in which case it takes its own place in draw and hit order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private string _sortingLayerName = SortingLayers.Default;
    private int _sortingOrder;
    private bool _overrideSorting;

    public RenderMode renderMode { get => _renderMode; set { _renderMode = value; Changed(); } }

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? SortingLayers.Default; Changed(); }
    }

    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; Changed(); } }

    /// <summary>A nested canvas with this on sorts by its own layer and order instead of drawing with its parent.</summary>
    public bool overrideSorting { get => _overrideSorting; set { _overrideSorting = value; Changed(); } }

    /// <summary>Pixels per canvas unit of the root canvas (set from the scaler each frame).</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool isRootCanvas => FindParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    internal int SortingLayerIndex { get; private set; }
    internal List<int> HierarchyPath { get; } = new();
    internal Canvas? ParentCanvas { get; private set; }
    internal bool SortsOnItsOwn => ParentCanvas is null || _overrideSorting;

    protected override void OnEnable() => World.UI.Canvases.Add(this);
    protected override void OnDisable() => World.UI.Canvases.Remove(this);

    private void Changed()
    {
        if (isActiveAndEnabled) World.UI.Canvases.Changed();
    }

    /// <summary>Refreshes the cached parent canvas, layer index and place in the hierarchy.</summary>
    internal void RefreshHierarchy(SortingLayers layers)
    {
        ParentCanvas = FindParentCanvas();
        SortingLayerIndex = layers.IndexOf(_sortingLayerName);
        HierarchyPath.Clear();
        for (var t = transform; t is not null; t = t.parent) HierarchyPath.Add(t.GetSiblingIndex());
        HierarchyPath.Add(transform.root.gameObject.Scene.IsPersistent ? 1 : 0);
        HierarchyPath.Reverse();
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.isActiveAndEnabled) return c;
        }
        return null;
    }
}
