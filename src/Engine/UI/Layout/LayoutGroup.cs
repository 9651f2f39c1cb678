using System.Numerics;
using System.Runtime.CompilerServices;

namespace Blokari.Engine.UI;

/// <summary>Padding inside a layout group's rect, in canvas units.</summary>
public readonly record struct RectOffset(int left, int right, int top, int bottom)
{
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>
/// Places its active children (those not ignoring layout) inside its rect. A group lays out again only
/// when its settings, its size, its children or their sizes changed — never because a child moved, so a
/// child may be animated away from its slot until the layout next changes.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private bool _settingsChanged = true;
    private int _signature;
    private int _activeHash;
    protected readonly List<RectTransform> rectChildren = new();

    public RectOffset padding { get => _padding; set => Set(ref _padding, value); }
    public TextAnchor childAlignment { get => _childAlignment; set => Set(ref _childAlignment, value); }

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    /// <summary>Lays the group out again on this frame's layout pass.</summary>
    public void SetDirty()
    {
        _settingsChanged = true;
        if (!IsDestroyed && isActiveAndEnabled) World.UI.Layout.MarkDirty();
    }

    protected override void OnEnable()
    {
        _settingsChanged = true;
        World.UI.Layout.Register(this);
    }

    protected override void OnDisable() => World.UI.Layout.Unregister(this);

    /// <summary>True when a child was added, removed, reordered, shown or hidden since the last look.</summary>
    internal bool ActiveChildrenChanged()
    {
        var hc = new HashCode();
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            hc.Add(RuntimeHelpers.GetHashCode(children[i]));
            hc.Add(children[i].gameObject.activeSelf);
        }
        int h = hc.ToHashCode();
        if (h == _activeHash) return false;
        _activeHash = h;
        return true;
    }

    internal void ForceNextLayout() => _settingsChanged = true;

    internal void ApplyIfChanged()
    {
        CollectChildren();
        int before = Signature();
        if (!_settingsChanged && before == _signature) return;
        _settingsChanged = false;
        SetLayout();
        _signature = Signature();
    }

    /// <summary>Positions (and for controlled axes sizes) the children.</summary>
    protected abstract void SetLayout();

    /// <summary>The group's own min (0), preferred (1) or flexible (2) size along an axis.</summary>
    protected abstract float CalcSize(int axis, int kind);

    protected void CollectChildren()
    {
        rectChildren.Clear();
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (LayoutUtility.TakesPart(children[i])) rectChildren.Add(children[i]);
    }

    private int Signature()
    {
        var hc = new HashCode();
        hc.Add(transform.rect.Size);
        for (int i = 0; i < rectChildren.Count; i++)
        {
            var c = rectChildren[i];
            hc.Add(RuntimeHelpers.GetHashCode(c));
            hc.Add(c.rect.Size);
            hc.Add(LayoutUtility.GetPreferredSize(c, 0));
            hc.Add(LayoutUtility.GetPreferredSize(c, 1));
        }
        return hc.ToHashCode();
    }

    /// <summary>Where content of the given size starts along an axis (from the left, or down from the top), by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = axis == 0 ? transform.rect.width : transform.rect.height;
        float surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>0 start, 0.5 centre, 1 end; on the y axis the start is the top.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    protected static void Place(RectTransform child, float left, float top, Vector2 size) => LayoutWrite.InsetFromTopLeft(child, left, top, size);

    float ILayoutElement.minWidth => CalcSizeFresh(0, 0);
    float ILayoutElement.preferredWidth => CalcSizeFresh(0, 1);
    float ILayoutElement.flexibleWidth => CalcSizeFresh(0, 2);
    float ILayoutElement.minHeight => CalcSizeFresh(1, 0);
    float ILayoutElement.preferredHeight => CalcSizeFresh(1, 1);
    float ILayoutElement.flexibleHeight => CalcSizeFresh(1, 2);

    private float CalcSizeFresh(int axis, int kind)
    {
        CollectChildren();
        return CalcSize(axis, kind);
    }
}
