using System.Numerics;

namespace Blokari.Engine;

/// <summary>
/// Position, size and hierarchy of a scene object, in the layout model of a UI canvas:
/// anchors (fractions of the parent's rect), a pivot (fraction of the own rect), an anchored position
/// (pivot relative to the anchors' reference point), a size delta, scale and rotation about z.
/// World space is the screen's pixel space with y up; every object has one of these.
/// </summary>
public sealed class RectTransform : Component
{
    private readonly List<RectTransform> _children = new();
    private RectTransform? _parent;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private float _z;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector3 _localScale = Vector3.One;
    private float _rotationZ;

    private bool _dirty = true;
    private Vector2 _cachedLocalPos;
    private Rect _cachedRect;
    private Matrix3x2 _cachedWorld;

    internal RectTransform(GameObject owner) => Attach(owner);

    public RectTransform? parent => _parent;
    public IReadOnlyList<RectTransform> Children => _children;
    public int childCount => _children.Count;
    public RectTransform GetChild(int index) => _children[index];

    public RectTransform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; MarkDirty(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; MarkDirty(); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; MarkDirty(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; MarkDirty(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { if (_localScale == value) return; _localScale = value; MarkDirty(); } }

    /// <summary>Rotation about z in degrees (the only rotation a 2D canvas draws).</summary>
    public float localRotationZ { get => _rotationZ; set { if (_rotationZ == value) return; _rotationZ = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => new(0, 0, _rotationZ);
        set => localRotationZ = value.Z;
    }

    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = this.offsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + _sizeDelta * _pivot;
            MarkDirty();
        }
    }

    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = this.offsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + _sizeDelta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>Stretches to fill the parent with no margins.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>Sets the size along the anchors' axes (width and height when the anchors meet).</summary>
    public void SetSizeWithCurrentAnchors(Vector2 size)
    {
        var parentSize = ParentRect().Size;
        _sizeDelta = size - parentSize * (_anchorMax - _anchorMin);
        MarkDirty();
    }

    /// <summary>The own rect in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            Refresh();
            return _cachedRect;
        }
    }

    /// <summary>Position of the pivot in the parent's space (z kept but not drawn).</summary>
    public Vector3 localPosition
    {
        get
        {
            Refresh();
            return new Vector3(_cachedLocalPos, _z);
        }
        set
        {
            Refresh();
            _anchoredPosition += new Vector2(value.X, value.Y) - _cachedLocalPos;
            _z = value.Z;
            MarkDirty();
        }
    }

    /// <summary>Position of the pivot in world (screen) space.</summary>
    public Vector3 position
    {
        get
        {
            var m = localToWorldMatrix;
            return new Vector3(m.M31, m.M32, _z);
        }
        set
        {
            var local = _parent is null ? new Vector2(value.X, value.Y) : _parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            localPosition = new Vector3(local, value.Z);
        }
    }

    /// <summary>Scale in world space, assuming no skew (products of the local scales).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            Refresh();
            return _cachedWorld;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        return Matrix3x2.Invert(localToWorldMatrix, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;
    }

    /// <summary>The four corners of the rect in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>True when the world point lies inside this rect; false for a rect squashed to nothing (a zero scale), which covers no point.</summary>
    public bool ContainsWorldPoint(Vector2 world) =>
        Matrix3x2.Invert(localToWorldMatrix, out var inv) && rect.Contains(Vector2.Transform(world, inv));

    public void SetParent(RectTransform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("An object cannot be parented to its own child.");

        Vector3 worldPos = default;
        Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = position; worldScale = lossyScale; }

        bool wasActive = gameObject.activeInHierarchy;
        bool wasRoot = _parent is null;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);

        var scenes = World.Scenes;
        if (wasRoot && newParent is not null) scenes.ReparentRoot(gameObject, becomesRoot: false);
        else if (!wasRoot && newParent is null) scenes.ReparentRoot(gameObject, becomesRoot: true);
        if (newParent is not null) gameObject.Scene = newParent.gameObject.Scene;

        World.HierarchyChanged();
        MarkDirty();
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            MarkDirty();
            position = worldPos;
        }

        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) gameObject.PropagateActive(nowActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? gameObject.Scene.RootIndexOf(gameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { gameObject.Scene.MoveRoot(gameObject, index); Touch(); return; }
        var list = _parent._children;
        list.Remove(this);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
        Touch();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public RectTransform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            RectTransform? next = null;
            for (int i = 0; i < t._children.Count; i++)
                if (t._children[i].gameObject.name == part) { next = t._children[i]; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    internal void DetachFromParentOnDestroy()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent = null;
        Touch();
    }

    private void Touch() => World.HierarchyChanged();

    private void MarkDirty()
    {
        World.TransformChanged();
        MarkDirtyTree();
    }

    private void MarkDirtyTree()
    {
        // A dirty node's descendants are always dirty, so an already-dirty subtree stops the walk.
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyTree();
    }

    private Rect ParentRect() => _parent is null ? default : _parent.rect;

    private void Refresh()
    {
        if (!_dirty) return;
        var pr = ParentRect();
        var pMin = new Vector2(pr.x, pr.y);
        var pSize = pr.Size;
        var aMin = pMin + pSize * _anchorMin;
        var aMax = pMin + pSize * _anchorMax;
        var size = aMax - aMin + _sizeDelta;
        _cachedRect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        _cachedLocalPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_rotationZ * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_cachedLocalPos);
        _cachedWorld = _parent is null ? local : local * _parent.localToWorldMatrix;
        _dirty = false;
    }
}
