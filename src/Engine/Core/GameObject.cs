namespace Blokari.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a rect transform (parent and ordered children),
/// a render layer and components. Made in the current world's active scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject") : this(World.Current, name) { }

    public GameObject(World world, string name)
    {
        World = world;
        this.name = name;
        Scene = world.Scenes.ActiveScene;
        transform = new RectTransform(this);
        // Added directly, as the transform attaches itself in its constructor. It takes index 0,
        // so a search for the base type Component finds it first.
        _components.Add(transform);
        Scene.AddRoot(this);
    }

    public World World { get; }
    public string name { get; set; }
    public RectTransform transform { get; }

    /// <summary>The render layer (a plain number, used by cameras and raycast masks).</summary>
    public int layer { get; set; }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    public bool activeSelf => _activeSelf;
    /// <summary>
    /// Walks up to the root on each read. An object with activeSelf true under an inactive parent
    /// gives false here.
    /// </summary>
    public bool activeInHierarchy => _activeSelf && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        // Hooks run only when the effective state changes. Under an inactive parent both values
        // are false, so just the flag is stored, to count when the parent is activated.
        if (wasActive != nowActive) PropagateActive(nowActive);
    }

    /// <summary>Tells this object's subtree that its effective activity changed.</summary>
    internal void PropagateActive(bool nowActive)
    {
        if (nowActive)
        {
            // Count is read afresh on each step because Awake may add components. One added that
            // way is woken by AttachComponent and then met again here, which Behaviour's own flags
            // make harmless.
            for (int i = 0; i < _components.Count; i++) _components[i].OnBecameActive();
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].OnBecameInactive();
        }
        var children = transform.Children;
        // A child that is switched off itself was inactive before and stays so, whatever happens
        // above it; its branch is skipped.
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject._activeSelf) children[i].gameObject.PropagateActive(nowActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        return (T)AttachComponent(c);
    }

    public Component AddComponent(Type type)
    {
        // Needs a public parameterless constructor. RectTransform has none, so a second transform
        // cannot be added this way.
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"Cannot create {type.Name}"));
        return AttachComponent(c);
    }

    private Component AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        c.Attach(this);
        _components.Add(c);
        // Comes last so that Awake finds the component attached and listed. On an active object
        // Awake thus runs inside AddComponent, before the caller can set any property; on an
        // inactive one it waits for activation.
        if (activeInHierarchy) c.OnBecameActive();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the earliest added match, disabled components included. T may also be an
        // interface.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Checked again at each level of the recursion, so an inactive child hides its whole
        // branch. The search is depth-first: own components, then the first child's entire branch,
        // then the next child.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not its parent, and ignores activity.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> without allocating a new list.</summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        // Results are appended in depth-first order; the list is not cleared, so a caller reusing
        // one must empty it first.
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) into.Add(t);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(into, includeInactive);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>Destroys the object at the end of the frame (as the engine's Destroy).</summary>
    public static void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        go.World.QueueDestroy(go);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        if (c is RectTransform) throw new InvalidOperationException("A transform cannot be removed from its object.");
        c.QueueDestroy();
    }

    /// <summary>Destroys the object and its children now.</summary>
    public static void DestroyImmediate(GameObject? go) => go?.DestroyNow();

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // The whole subtree is disabled first (its canvases leave the registry, its behaviours hear OnDisable).
        if (activeInHierarchy) PropagateActive(false);
        var children = transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].gameObject.DestroyNowAsChild();
        FinishDestroy();
        transform.DetachFromParentOnDestroy();
        if (transform.parent is null) Scene.RemoveRoot(this);
    }

    private void DestroyNowAsChild()
    {
        if (IsDestroyed) return;
        // The parent has already disabled the whole subtree.
        var children = transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].gameObject.DestroyNowAsChild();
        FinishDestroy();
    }

    private void FinishDestroy()
    {
        // Set before the hooks, so during OnDestroy the object already counts as destroyed:
        // SetActive returns at once and AddComponent throws.
        IsDestroyed = true;
        // Runs backwards, so components added later hear of it first and the transform at index 0
        // comes last.
        for (int i = _components.Count - 1; i >= 0; i--) _components[i].OnObjectDestroyed();
    }

    /// <summary>Marks a root object to survive scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // The whole tree is moved, so calling this on a child also keeps its root and siblings.
        var root = go.transform.root.gameObject;
        root.World.Scenes.MoveToPersistent(root);
    }

    /// <summary>Finds an active object by name among the loaded scenes' objects.</summary>
    public static GameObject? Find(string name) => World.Current.Scenes.FindObject(name);

    public override string ToString() => name;
}
