using System.Numerics;

namespace Blokari.Engine.UI.Layout;

/// <summary>
/// The Layout-phase work of a world's UI: sizes root canvases from the screen and their scalers, fits
/// safe areas, then runs content size fitters (deepest first) and layout groups (outermost first).
/// The fitting and grouping only run when a transform, the screen, a layout setting, a text or the
/// set of active children changed, and every write leaves equal values alone, so a settled UI costs
/// a scan of flags per frame.
/// </summary>
internal sealed class LayoutSystem : IFrameSystem
{
    private const int MaxPasses = 4;

    private readonly World _world;
    private readonly UIWorld _ui;
    private readonly List<SafeArea> _safeAreas = new();
    private readonly List<LayoutGroup> _groups = new();
    private readonly List<ContentSizeFitter> _fitters = new();
    private readonly List<(int depth, Behaviour item)> _order = new();
    private readonly List<ContentSizeFitter> _subtreeFitters = new();
    private readonly List<LayoutGroup> _subtreeGroups = new();
    private int _seenTransforms = -1;
    private int _seenScreen = -1;
    private bool _dirty = true;

    public LayoutSystem(World world, UIWorld ui)
    {
        _world = world;
        _ui = ui;
    }

    public FramePhase Phase => FramePhase.Layout;

    public void Register(SafeArea s) { if (!_safeAreas.Contains(s)) _safeAreas.Add(s); _dirty = true; }
    public void Unregister(SafeArea s) => _safeAreas.Remove(s);
    public void Register(LayoutGroup g) { if (!_groups.Contains(g)) _groups.Add(g); _dirty = true; }
    public void Unregister(LayoutGroup g) { _groups.Remove(g); _dirty = true; }
    public void Register(ContentSizeFitter f) { if (!_fitters.Contains(f)) _fitters.Add(f); _dirty = true; }
    public void Unregister(ContentSizeFitter f) { _fitters.Remove(f); _dirty = true; }

    /// <summary>Asks for a layout pass this frame (a layout setting or a text changed).</summary>
    public void MarkDirty() => _dirty = true;

    public void Run(World world)
    {
        SizeRootCanvases();
        for (int i = 0; i < _groups.Count; i++)
            if (_groups[i].ActiveChildrenChanged()) _dirty = true;
        if (!_dirty && _seenTransforms == _world.TransformVersion && _seenScreen == _world.Screen.Version) return;
        _dirty = false;
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            int before = _world.TransformVersion;
            for (int i = 0; i < _safeAreas.Count; i++) _safeAreas[i].Apply(_world.Screen);
            RunOrdered(_fitters, deepestFirst: true);
            RunOrdered(_groups, deepestFirst: false);
            // Our own writes change transforms; stop once a pass changes nothing.
            if (_world.TransformVersion == before) break;
        }
        _seenTransforms = _world.TransformVersion;
        _seenScreen = _world.Screen.Version;
    }

    /// <summary>Lays out the fitters and groups on and under <paramref name="root"/> now, whether or not they look changed.</summary>
    public void RebuildNow(RectTransform root)
    {
        _subtreeFitters.Clear();
        _subtreeGroups.Clear();
        for (int i = 0; i < _fitters.Count; i++)
            if (IsUnder(_fitters[i].transform, root)) _subtreeFitters.Add(_fitters[i]);
        for (int i = 0; i < _groups.Count; i++)
        {
            if (!IsUnder(_groups[i].transform, root)) continue;
            _groups[i].ForceNextLayout();
            _subtreeGroups.Add(_groups[i]);
        }
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            int before = _world.TransformVersion;
            RunOrdered(_subtreeFitters, deepestFirst: true);
            RunOrdered(_subtreeGroups, deepestFirst: false);
            if (_world.TransformVersion == before) break;
        }
    }

    private static bool IsUnder(RectTransform t, RectTransform root)
    {
        for (var p = t; p is not null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private void RunOrdered<T>(List<T> items, bool deepestFirst) where T : Behaviour
    {
        _order.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            int depth = 0;
            for (var p = items[i].transform.parent; p is not null; p = p.parent) depth++;
            var entry = (deepestFirst ? -depth : depth, (Behaviour)items[i]);
            int at = _order.Count;
            while (at > 0 && _order[at - 1].depth > entry.Item1) at--;
            _order.Insert(at, entry);
        }
        for (int i = 0; i < _order.Count; i++)
        {
            try
            {
                switch (_order[i].item)
                {
                    case ContentSizeFitter f: f.Apply(); break;
                    case LayoutGroup g: g.ApplyIfChanged(); break;
                }
            }
            catch (Exception e)
            {
                _world.Services.Log.Exception(e);
            }
        }
    }

    private void SizeRootCanvases()
    {
        var screen = _world.Screen;
        _ = _ui.Canvases.Sorted; // refreshes which canvases are roots
        var canvases = _ui.Canvases.Enabled;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.ParentCanvas is not null) continue;
            var scaler = canvas.gameObject.GetComponent<CanvasScaler>();
            float scale = scaler is { isActiveAndEnabled: true } ? scaler.ComputeScale(screen.Width, screen.Height) : 1f;
            canvas.scaleFactor = scale;
            var t = canvas.transform;
            var half = new Vector2(0.5f, 0.5f);
            LayoutWrite.Anchors(t, half, half);
            LayoutWrite.Pivot(t, half);
            LayoutWrite.SizeDelta(t, new Vector2(screen.Width / scale, screen.Height / scale));
            LayoutWrite.Scale(t, new Vector3(scale, scale, 1f));
            var centre = new Vector2(screen.Width / 2f, screen.Height / 2f);
            if (t.parent is null) LayoutWrite.AnchoredPosition(t, centre);
            else if (new Vector2(t.position.X, t.position.Y) != centre) t.position = new Vector3(centre, t.position.Z);
        }
    }
}
