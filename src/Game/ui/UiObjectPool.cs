using Blokari.Engine;
using Blokari.Engine.Resources;

namespace Vexel.UI;

/// <summary>
/// Recycles the objects of a list: <see cref="Create"/> hands out the oldest idle object (or a new clone of
/// <see cref="template"/>), <see cref="ClearAll"/> takes every object back. Objects are never destroyed here.
/// </summary>
public sealed class UiObjectPool : Behaviour
{
    /// <summary>Where created objects go when no parent is given; the pool's own object unless set.</summary>
    public RectTransform? parent;

    public Template? template;

    private readonly Queue<GameObject> _idle = new();
    private readonly List<GameObject> _inUse = new();

    protected override void Awake() => parent ??= transform;

    public IReadOnlyList<GameObject> InUse => _inUse;

    public GameObject Create(RectTransform? parent = null)
    {
        var under = parent ?? this.parent ?? transform;
        GameObject go;
        if (_idle.Count > 0)
        {
            go = _idle.Dequeue();
            go.transform.SetParent(under, worldPositionStays: false);
        }
        else
        {
            if (template is null) throw new InvalidOperationException($"UiObjectPool '{name}' has no template.");
            go = template.Instantiate(World, under);
        }
        go.SetActive(true);
        _inUse.Add(go);
        return go;
    }

    public void ClearAll()
    {
        for (int i = 0; i < _inUse.Count; i++)
        {
            var go = _inUse[i];
            // An object destroyed by its screen cannot come back.
            if (go.IsDestroyed) continue;
            go.SetActive(false);
            _idle.Enqueue(go);
        }
        _inUse.Clear();
    }
}
