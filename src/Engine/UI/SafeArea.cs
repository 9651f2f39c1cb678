/*
 * While enabled, it is registered with the layout system, whose passes call Apply to turn the safe
 * area into anchor fractions of the parent.
 */
using System.Numerics;

namespace Blokari.Engine.UI;

/// <summary>Fits its rect to the screen's safe area (anchors inside the parent, no offsets), following changes.</summary>
public sealed class SafeArea : Behaviour
{
    protected override void OnEnable() => World.UI.Layout.Register(this);
    protected override void OnDisable() => World.UI.Layout.Unregister(this);

    internal void Apply(ScreenInfo screen)
    {
        var parent = transform.parent;
        if (parent is null) return;
        var pr = parent.rect;
        if (pr.width <= 0 || pr.height <= 0) return;
        var safe = screen.SafeArea;
        var min = parent.InverseTransformPoint(safe.Min);
        var max = parent.InverseTransformPoint(safe.Max);
        // Subtracting pr.Min cancels the parent's pivot: local y -860 in a parent spanning -960 to
        // 960 gives 100 / 1920, about 0.052.
        var aMin = (Vector2.Min(min, max) - pr.Min) / pr.Size;
        var aMax = (Vector2.Max(min, max) - pr.Min) / pr.Size;
        LayoutWrite.Anchors(transform, aMin, aMax);
        LayoutWrite.SizeDelta(transform, Vector2.Zero);
        LayoutWrite.AnchoredPosition(transform, Vector2.Zero);
    }
}
