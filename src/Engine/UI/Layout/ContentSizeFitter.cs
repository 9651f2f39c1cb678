/*
 * Resizes its own rect on each axis that has a fit mode. While enabled it is registered with the
 * world's layout, and changing a mode marks that layout dirty; Apply measures through
 * LayoutUtility and writes the result back.
 */
namespace Blokari.Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its rect to the min or preferred size of its own layout components (a layout group, a text).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode horizontalFit { get => _horizontal; set { _horizontal = value; Dirty(); } }
    public FitMode verticalFit { get => _vertical; set { _vertical = value; Dirty(); } }

    protected override void OnEnable() => World.UI.Layout.Register(this);
    protected override void OnDisable() => World.UI.Layout.Unregister(this);

    private void Dirty()
    {
        if (isActiveAndEnabled) World.UI.Layout.MarkDirty();
    }

    internal void Apply()
    {
        // Width goes first because a height can depend on it: a flexible grid counts its rows from
        // the current rect width.
        Fit(0, _horizontal);
        Fit(1, _vertical);
    }

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(transform, axis) : LayoutUtility.GetPreferredSize(transform, axis);
        LayoutWrite.SizeOnAxis(transform, axis, size);
    }
}
