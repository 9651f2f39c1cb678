using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using Blokari.Game.Tests.util;
using Vexel.UI;

namespace Blokari.Game.Tests.ui;

/// <summary>A view that writes its life cycle into the kit's journal as "step:tag" (the tag of the context).</summary>
public sealed class JournalView : BaseView
{
    public Button? extraButton;

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        SetActive(true);
        UiKit.Write(this, "enter", context);
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        SetActive(false);
        UiKit.Write(this, "exit", context);
    }

    public override void OnPause(BaseContext context)
    {
        base.OnPause(context);
        UiKit.Write(this, "pause", context);
    }

    public override void OnResume(BaseContext context)
    {
        base.OnResume(context);
        UiKit.Write(this, "resume", context);
    }
}

public abstract class TaggedContext(UIType type, string tag) : BaseContext(type)
{
    public string Tag { get; } = tag;
}

public sealed class ContextA(UIType type, string tag = "a") : TaggedContext(type, tag);
public sealed class ContextB(UIType type, string tag = "b") : TaggedContext(type, tag);
public sealed class ContextC(UIType type, string tag = "c") : TaggedContext(type, tag);

/// <summary>
/// A headless world with "CanvasRoot", test view templates and a journal of view calls. The templates are
/// registered under test paths; the tip template is put in the manager's cache under the tip's real path,
/// so that the process-wide registry keeps whatever the game registers there.
/// </summary>
public sealed class UiKit : IDisposable
{
    public const string ViewPath = "Tests/UI/JournalView";
    public const string PlainPath = "Tests/UI/NoView";
    public const string MissingPath = "Tests/UI/Missing";

    /// <summary>The journal view under a path no test puts in the cache: its first push waits for a load.</summary>
    public const string UncachedPath = "Tests/UI/UncachedView";

    private static readonly Template ViewTemplate = Templates.Register(ViewPath, BuildView);

    static UiKit()
    {
        Templates.Register(PlainPath, world => new GameObject(world, "Plain"));
        Templates.Register(UncachedPath, BuildView);
    }

    [ThreadStatic] private static List<string>? _journal;

    /// <param name="settings">The world's settings (e.g. the ad network's) over the defaults.</param>
    public UiKit(IDictionary<string, string?>? settings = null)
    {
        Main = new MainThread(settings);
        _journal = new List<string>();
        World.Screen.Set(1080, 1920);
        Root = new GameObject(World, UIManager.RootName).transform;
        UIManager.onSendAnalytics = (name, args) => Events.Add((name, args));
        Stack = ContextManager.Instance;
        UI = UIManager.Instance;
        UI.assetsDict[UITypeDefine.TipView.Path] = ViewTemplate;
    }

    public MainThread Main { get; }
    public World World => Main.Host.World;
    public RectTransform Root { get; }
    public ContextManager Stack { get; }
    public UIManager UI { get; }
    public List<string> Journal => _journal!;
    public List<(string Name, Dictionary<string, object> Args)> Events { get; } = new();

    /// <summary>A fresh UI type on the journal view's template.</summary>
    public static UIType Type(CanvansConfig? config = null) => new(ViewPath, config ?? CanvansConfig.DIALOG_CANVANS_CONFIG);

    public static void Write(BaseView view, string step, BaseContext context)
        => _journal?.Add($"{step}:{(context as TaggedContext)?.Tag ?? context.GetType().Name}");

    public void Step(int frames = 1) => Main.Host.StepFrames(frames);

    public JournalView View(UIType type) => UI.FindUI(type)?.GetComponent<JournalView>() ?? throw new InvalidOperationException($"No view for {type}.");

    public int Order(UIType type) => UI.FindUI(type)!.GetComponent<Canvas>()!.sortingOrder;

    public void Dispose() => Main.Dispose();

    private static GameObject BuildView(World world)
    {
        var go = new GameObject(world, "JournalView");
        go.transform.StretchToParent();
        var close = Child(go, "Close", new Vector2(900, 1700));
        var extra = Child(go, "Extra", new Vector2(540, 300));
        var view = go.AddComponent<JournalView>();
        view.mCloseBtn = close;
        view.extraButton = extra;
        return go;
    }

    private static Button Child(GameObject parent, string name, Vector2 at)
    {
        var go = new GameObject(parent.World, name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        go.transform.anchorMin = go.transform.anchorMax = Vector2.Zero;
        go.transform.anchoredPosition = at;
        go.transform.sizeDelta = new Vector2(120, 120);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }
}
