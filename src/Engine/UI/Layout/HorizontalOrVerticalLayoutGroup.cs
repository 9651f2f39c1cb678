/*
 * Lays out a row or column through one set of code in which axis 0 is x and axis 1 is y; the
 * subclasses only say which of them is the main axis. Totals adds up what the children ask for,
 * and serves both the sizes the group reports to its own parent and the distribution of space in
 * LayoutAlong. SetLayout computes the main axis, then the cross axis, into shared buffers, and
 * only then places the children.
 */
using System.Numerics;

namespace Blokari.Engine.UI;

/// <summary>
/// Lays children out in a row or a column with spacing. On an axis whose child size it controls, a
/// child gets its min-to-preferred size and a share of any surplus by flexibility (at least 1 when
/// force-expanding); otherwise a child keeps its own size and only its place is set.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _forceExpandWidth = true;
    private bool _forceExpandHeight = true;
    private bool _controlWidth = true;
    private bool _controlHeight = true;
    /// <summary>
    /// Both buffers interleave the axes: child i has x at i * 2 and y at i * 2 + 1. They grow but
    /// don't shrink, so loops must stop at the child count and not at the array length.
    /// </summary>
    private float[] _pos = new float[8];
    private float[] _size = new float[8];

    public float spacing { get => _spacing; set => Set(ref _spacing, value); }
    public bool childForceExpandWidth { get => _forceExpandWidth; set => Set(ref _forceExpandWidth, value); }
    public bool childForceExpandHeight { get => _forceExpandHeight; set => Set(ref _forceExpandHeight, value); }
    public bool childControlWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }
    public bool childControlHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }

    protected abstract bool IsVertical { get; }

    private int MainAxis => IsVertical ? 1 : 0;
    private bool Controls(int axis) => axis == 0 ? _controlWidth : _controlHeight;
    private bool Expands(int axis) => axis == 0 ? _forceExpandWidth : _forceExpandHeight;

    private (float min, float pref, float flex) ChildSizes(RectTransform child, int axis)
    {
        if (!Controls(axis))
        {
            float own = axis == 0 ? child.rect.width : child.rect.height;
            // Equal min and preferred sizes keep an uncontrolled child's own size out of the
            // shrinking step; force-expanding still gives it a share of surplus, which widens its
            // slot and not the child.
            return (own, own, Expands(axis) ? 1f : 0f);
        }
        float min = LayoutUtility.GetMinSize(child, axis);
        float pref = MathF.Max(min, LayoutUtility.GetPreferredSize(child, axis));
        float flex = LayoutUtility.GetFlexibleSize(child, axis);
        if (Expands(axis)) flex = MathF.Max(flex, 1f);
        return (min, pref, flex);
    }

    protected override float CalcSize(int axis, int kind)
    {
        var (min, pref, flex) = Totals(axis);
        return kind == 0 ? min : kind == 1 ? pref : flex;
    }

    /// <summary>The group's min, preferred and flexible size along an axis, from one pass over the children.</summary>
    private (float min, float pref, float flex) Totals(int axis)
    {
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        bool along = axis == MainAxis;
        float minTotal = 0, prefTotal = 0, flexTotal = 0;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var (min, pref, flex) = ChildSizes(rectChildren[i], axis);
            // Sizes add up along the main axis, but across it the largest child decides: children
            // 100 and 50 wide ask for 150 in a row and 100 in a column, before gaps and padding.
            if (along) { minTotal += min; prefTotal += pref; flexTotal += flex; }
            else { minTotal = MathF.Max(minTotal, min); prefTotal = MathF.Max(prefTotal, pref); flexTotal = MathF.Max(flexTotal, flex); }
        }
        float gaps = along && rectChildren.Count > 1 ? _spacing * (rectChildren.Count - 1) : 0;
        return (minTotal + gaps + pad, prefTotal + gaps + pad, flexTotal);
    }

    protected override void SetLayout()
    {
        int n = rectChildren.Count;
        if (_pos.Length < n * 2)
        {
            // The old contents need no copying, since the two passes below write both axes for
            // each child.
            _pos = new float[n * 2];
            _size = new float[n * 2];
        }
        LayoutAlong(MainAxis);
        LayoutAcross(1 - MainAxis);
        for (int i = 0; i < n; i++)
            Place(rectChildren[i], _pos[i * 2], _pos[i * 2 + 1], new Vector2(_size[i * 2], _size[i * 2 + 1]));
    }

    private void LayoutAlong(int axis)
    {
        float size = axis == 0 ? transform.rect.width : transform.rect.height;
        var (totalMin, totalPref, totalFlex) = Totals(axis);
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0;
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            float pad = axis == 0 ? padding.horizontal : padding.vertical;
            // With nobody to take the surplus, the whole block is aligned instead. GetStartOffset
            // adds the padding itself, so it is taken out of the total here. Otherwise a surplus
            // of 100 over flexibilities 1 and 3 gives a multiplier of 25, so the children gain 25
            // and 75.
            if (totalFlex == 0) pos = GetStartOffset(axis, totalPref - pad);
            else flexMultiplier = surplus / totalFlex;
        }
        // How far children grow from min towards preferred: totals of 100 and 200 in a size of 150
        // give 0.5. Below the total min it stays 0, so children keep their min and run past the
        // end. Equal totals are tested first to avoid dividing by zero.
        float lerp = totalMin != totalPref ? Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f) : 0f;
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            var (min, pref, flex) = ChildSizes(child, axis);
            float slot = float.Lerp(min, pref, lerp) + flex * flexMultiplier;
            if (Controls(axis))
            {
                Store(i, axis, pos, slot);
            }
            else
            {
                float own = axis == 0 ? child.rect.width : child.rect.height;
                // The child keeps its size and is aligned inside its slot: 50 wide in a slot of
                // 100, centred, it starts 25 in. The next child still starts after the full slot.
                Store(i, axis, pos + (slot - own) * AlignmentOnAxis(axis), own);
            }
            pos += slot + _spacing;
        }
    }

    private void LayoutAcross(int axis)
    {
        float size = axis == 0 ? transform.rect.width : transform.rect.height;
        float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var child = rectChildren[i];
            if (Controls(axis))
            {
                var (min, pref, flex) = ChildSizes(child, axis);
                // A flexible child fills the inner space, any other stops at its preferred size:
                // with 80 inside, min 20 and preferred 50, it gets 80 or 50.
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                Store(i, axis, GetStartOffset(axis, required), required);
            }
            else
            {
                float own = axis == 0 ? child.rect.width : child.rect.height;
                Store(i, axis, GetStartOffset(axis, own), own);
            }
        }
    }

    private void Store(int i, int axis, float pos, float size)
    {
        _pos[i * 2 + axis] = pos;
        _size[i * 2 + axis] = size;
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}
