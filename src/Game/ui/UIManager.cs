using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>Receives the page and button events of the views.</summary>
public delegate void OnSendAnalyticsHandle(string eventName, Dictionary<string, object> args);

/// <summary>
/// Turns UI types into view objects: loads and caches templates by path, keeps one view object per UI type
/// under "CanvasRoot", gives each view its own canvas sorted by its place among the root's children
/// ((i + 1) × 100) and calls back those that asked for a view while it was loading, in their order.
/// Main thread only.
/// </summary>
public sealed partial class UIManager : Singleton<UIManager>
{
    public const string PAGE_SHOW = "Page_Show";
    public const string PAGE_CLOSE = "Page_Close";
    public const string BUTTON_CLICK = "Button_Click";
    public const string PAGE = "Page";
    public const string RootName = "CanvasRoot";

    /// <summary>The sorting layer of every view canvas, and the name of the render layer <see cref="UILayer"/>.</summary>
    public static string UILayerName = "UI";
    public static int UILayer = RenderLayers.UI;

    /// <summary>The render layer of the views while a full-screen screen is on top; the shell switches it to "OutUI".</summary>
    public static string UILayerOutName = "UI";
    public static int UILayerOut = RenderLayers.UI;

    public static readonly Vector2 CanvasScalerSize = CanvasScaler.DefaultReferenceResolution;

    /// <summary>The analytics hook; the shell installs one that forwards to the analytics facade.</summary>
    public static OnSendAnalyticsHandle? onSendAnalytics;

    static UIManager() => ProcessStatics.Register(static () =>
    {
        UILayerName = "UI";
        UILayer = RenderLayers.UI;
        UILayerOutName = "UI";
        UILayerOut = RenderLayers.UI;
        onSendAnalytics = null;
    });

    /// <summary>Template cache by path.</summary>
    public readonly Dictionary<string, Template> assetsDict = new(StringComparer.Ordinal);

    /// <summary>View object per UI type; null while its template loads.</summary>
    public readonly Dictionary<UIType, GameObject?> uiDict = new(ReferenceEqualityComparer.Instance);

    private readonly Dictionary<UIType, List<Action<GameObject?>>> _loadedListener = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<UIType> _refreshOnArrival = new(ReferenceEqualityComparer.Instance);
    private readonly List<BaseAutoLayer> _layerScratch = new();
    private readonly World _world;
    private RectTransform? _rootUI;

    private UIManager()
    {
        _world = World.Current;
        _world.SortingLayers.Add(UILayerName);
        _rootUI = FindRoot();
    }

    /// <summary>The parent of every view object: the scene object "CanvasRoot".</summary>
    public RectTransform rootUI
    {
        get
        {
            if (!_rootUI) _rootUI = FindRoot();
            return _rootUI!;
        }
    }

    /// <summary>Creates the type's view object (or reuses it), brings it to the front when asked, then calls back with it.</summary>
    public void CreateUI(UIType type, Action<GameObject?>? onCompleted, bool refreshLayer = false)
    {
        if (!TryGetLive(type, out var existing, out bool loading))
        {
            uiDict[type] = null;
            if (refreshLayer) _refreshOnArrival.Add(type);
            LoadAsync(type.Path, template => Created(type, template, onCompleted));
            return;
        }
        if (loading)
        {
            GameLog.Warning(string.Format("UIManager.CreateUI '{0}' 还未未加载完成,再次调用了。 ", type));
            // A view asked for with its canvas must get one even when the first caller did not ask.
            if (refreshLayer) _refreshOnArrival.Add(type);
            if (onCompleted is not null) AddListener(type, onCompleted);
            return;
        }
        if (refreshLayer)
        {
            InitLayer(existing!);
            InitCanvas(type, existing!);
        }
        Invoke(onCompleted, existing);
    }

    /// <summary>Calls back with the type's view object: now when it exists or was never made (null), after its load when loading.</summary>
    public void GetUI(UIType type, Action<GameObject?> callback)
    {
        if (!TryGetLive(type, out var existing, out bool loading)) Invoke(callback, null);
        else if (loading) AddListener(type, callback);
        else Invoke(callback, existing);
    }

    /// <summary>The type's view object when it exists, without waiting.</summary>
    public GameObject? FindUI(UIType type) => TryGetLive(type, out var go, out _) ? go : null;

    /// <summary>Destroys the type's view object and forgets it; the template stays cached.</summary>
    public void DestroyUI(UIType type)
    {
        if (!uiDict.TryGetValue(type, out var go) || go is null) return;
        uiDict.Remove(type);
        if (go.IsDestroyed) return;
        // Out of the root at once, so that the orders of the views left are right before the frame ends.
        go.SetActive(false);
        go.transform.SetParent(null, worldPositionStays: false);
        GameObject.Destroy(go);
    }

    /// <summary>Loads and caches the type's template only.</summary>
    public void Preload(UIType type, Action? onCompleted = null) => LoadAsync(type.Path, _ => onCompleted?.Invoke());

    /// <summary>Preloads every type; <paramref name="onCompleted"/> runs once, when all have finished loading.</summary>
    public void Preloads(UIType[] types, Action? onCompleted = null)
    {
        if (types.Length == 0)
        {
            onCompleted?.Invoke();
            return;
        }
        int done = 0;
        foreach (var type in types)
            Preload(type, () =>
            {
                if (++done == types.Length) onCompleted?.Invoke();
            });
    }

    /// <summary>Drops a cached template.</summary>
    public void Unload(string path)
    {
        assetsDict.Remove(path);
        _world.Resources.Unload(path);
    }

    public static void SendAnalytics(string eventName, Dictionary<string, object> args) => onSendAnalytics?.Invoke(eventName, args);

    /// <summary>Pairs <paramref name="args"/> as key, value …; an odd count sends nothing, a repeated key keeps its last value.</summary>
    public static void SendAnalytics(string eventName, string[] args)
    {
        if (args.Length % 2 != 0 || onSendAnalytics is null) return;
        var map = new Dictionary<string, object>(args.Length / 2, StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i += 2) map[args[i]] = args[i + 1];
        onSendAnalytics(eventName, map);
    }

    private void Created(UIType type, Template? template, Action<GameObject?>? onCompleted)
    {
        // A failed load leaves the type loading: later requests only queue.
        if (template is null) return;
        GameObject go;
        try
        {
            go = template.Instantiate(_world, rootUI, worldPositionStays: false);
        }
        catch (Exception e)
        {
            GameLog.Error($"UIManager.CreateUI {type}: the template failed to build: {e}");
            return;
        }
        go.name = type.Name;
        uiDict[type] = go;
        if (_refreshOnArrival.Remove(type))
        {
            InitLayer(go);
            InitCanvas(type, go);
        }
        Invoke(onCompleted, go);
        Send(type, go);
    }

    private void LoadAsync(string path, Action<Template?> complete)
    {
        if (assetsDict.TryGetValue(path, out var cached))
        {
            complete(cached);
            return;
        }
        _world.Resources.LoadAsync<Template>(path, template =>
        {
            if (template is not null) assetsDict[path] = template;
            else GameLog.Error(string.Format("UIManager.LoadAsync {0} ,{1} to {2} ", path, "null", nameof(Template)));
            complete(template);
        });
    }

    /// <summary>Runs and forgets the callbacks queued for a type, in their order.</summary>
    private void Send(UIType type, GameObject? go)
    {
        if (!_loadedListener.Remove(type, out var queued)) return;
        for (int i = 0; i < queued.Count; i++) Invoke(queued[i], go);
    }

    private void AddListener(UIType type, Action<GameObject?> callback)
    {
        if (!_loadedListener.TryGetValue(type, out var queued)) _loadedListener[type] = queued = new List<Action<GameObject?>>();
        queued.Add(callback);
    }

    /// <summary>False when the type has no entry (or its object was destroyed elsewhere); loading when the entry has no object yet.</summary>
    private bool TryGetLive(UIType type, out GameObject? go, out bool loading)
    {
        loading = false;
        if (!uiDict.TryGetValue(type, out go)) return false;
        if (go is null)
        {
            loading = true;
            return true;
        }
        if (!go.IsDestroyed) return true;
        uiDict.Remove(type);
        go = null;
        return false;
    }

    // A view's failure is logged where it happens and never reaches the caller of a push or pop.
    private static void Invoke(Action<GameObject?>? callback, GameObject? go)
    {
        if (callback is null) return;
        try
        {
            callback(go);
        }
        catch (Exception e)
        {
            World.CurrentOrNull?.Services.Log.Exception(e);
        }
    }

    private RectTransform FindRoot()
    {
        var found = _world.Scenes.FindObject(RootName);
        if (found is not null) return found.transform;
        GameLog.Warning($"UIManager: the scene has no \"{RootName}\"; one is made");
        var root = new GameObject(_world, RootName);
        GameObject.DontDestroyOnLoad(root);
        return root.transform;
    }
}
