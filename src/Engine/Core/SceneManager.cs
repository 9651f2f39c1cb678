namespace Blokari.Engine;

/// <summary>
/// Scenes are code: a builder registered under a name makes the scene's objects.
/// Loading a scene destroys every object of the loaded scenes except those marked to survive.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Scene _persistent = new("DontDestroyOnLoad", persistent: true);
    private readonly List<GameObject> _scratch = new();

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene("Untitled", persistent: false);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene's builder has run.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene now.</summary>
    public Scene LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var old = ActiveScene;
        _scratch.Clear();
        _scratch.AddRange(old.RootObjects);
        foreach (var go in _scratch) GameObject.DestroyImmediate(go);
        old.isLoaded = false;
        var scene = new Scene(name, persistent: false);
        ActiveScene = scene;
        builder(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads a scene on a later frame; the operation reports when it is done.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        _world.Routines.NextFrame(() =>
        {
            LoadScene(name);
            op.Complete();
        });
        return op;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == _persistent) return;
        root.Scene.RemoveRoot(root);
        _persistent.AddRoot(root);
    }

    internal void ReparentRoot(GameObject go, bool becomesRoot)
    {
        if (becomesRoot) ActiveOrOwnScene(go).AddRoot(go);
        else go.Scene.RemoveRoot(go);
    }

    private Scene ActiveOrOwnScene(GameObject go) => go.Scene.isLoaded ? go.Scene : ActiveScene;

    /// <summary>Root objects of the active and persistent scenes.</summary>
    public IEnumerable<GameObject> AllRootObjects()
    {
        for (int i = 0; i < ActiveScene.RootObjects.Count; i++) yield return ActiveScene.RootObjects[i];
        for (int i = 0; i < _persistent.RootObjects.Count; i++) yield return _persistent.RootObjects[i];
    }

    public GameObject? FindObject(string name)
    {
        foreach (var root in AllRootObjects())
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].gameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first live component of type T among the loaded scenes, active objects only unless asked.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in AllRootObjects())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }
}

/// <summary>An operation that finishes on a later frame.</summary>
public sealed class AsyncOperation
{
    public bool isDone { get; private set; }
    public float progress => isDone ? 1f : 0f;
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
