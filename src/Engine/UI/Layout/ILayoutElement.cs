namespace Blokari.Engine.UI;

/// <summary>Sizes a component asks of the layout group it sits in; a negative value means "no opinion".</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
}

/// <summary>Overrides the sizes a child reports to its layout group, or takes it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    private bool _ignoreLayout;
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;

    public bool ignoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float minWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float minHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float preferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float preferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float flexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float flexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        if (isActiveAndEnabled) World.UI.Layout.MarkDirty();
    }
}

/// <summary>Reads the combined layout sizes of an object's components (a layout element's values win).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform t, int axis) => Get(t, axis, 0);
    public static float GetPreferredSize(RectTransform t, int axis) => MathF.Max(Get(t, axis, 0), Get(t, axis, 1));
    public static float GetFlexibleSize(RectTransform t, int axis) => Get(t, axis, 2);

    /// <summary>True when the child takes part in its parent's layout.</summary>
    public static bool TakesPart(RectTransform t)
    {
        if (!t.gameObject.activeSelf) return false;
        var e = t.gameObject.GetComponent<LayoutElement>();
        return e is null || !e.isActiveAndEnabled || !e.ignoreLayout;
    }

    // kind: 0 min, 1 preferred, 2 flexible.
    private static float Get(RectTransform t, int axis, int kind)
    {
        float best = 0;
        bool overridden = false;
        var components = t.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e) continue;
            if (components[i] is Behaviour { isActiveAndEnabled: false }) continue;
            float v = Read(e, axis, kind);
            if (v < 0) continue;
            if (e is LayoutElement)
            {
                if (!overridden) best = v;
                overridden = true;
            }
            else if (!overridden) best = MathF.Max(best, v);
        }
        return best;
    }

    private static float Read(ILayoutElement e, int axis, int kind) => (axis, kind) switch
    {
        (0, 0) => e.minWidth,
        (0, 1) => e.preferredWidth,
        (0, _) => e.flexibleWidth,
        (_, 0) => e.minHeight,
        (_, 1) => e.preferredHeight,
        _ => e.flexibleHeight,
    };
}
