/*
 * Keeps a scene's root objects in order and bumps the world's hierarchy version whenever that list
 * changes, so stale caches can be noticed.
 */
namespace Blokari.Engine;

/// <summary>A set of root objects loaded together. The persistent scene holds objects that survive scene changes.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, bool persistent)
    {
        this.name = name;
        IsPersistent = persistent;
    }

    public string name { get; }
    public bool IsPersistent { get; }
    public bool isLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
        go.Scene = this;
        go.World.HierarchyChanged();
    }

    /// <summary>
    /// The object's Scene stays set, so SceneManager can put it back here, while this scene is
    /// loaded, when it becomes a root again.
    /// </summary>
    internal void RemoveRoot(GameObject go)
    {
        if (_roots.Remove(go)) go.World.HierarchyChanged();
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        // Count is already one less here: of three roots, index 5 clamps to 2, the end.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
        go.World.HierarchyChanged();
    }

    public override string ToString() => name;
}
