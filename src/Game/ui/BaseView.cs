using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>
/// The component on a view's root object. The context stack sets its context and calls its life cycle:
/// enter, pause, resume, exit. It wires the backdrop and close buttons, reports page and button analytics,
/// tells its nodes and publishes <see cref="UIMsgType"/> messages. Views are hidden, not destroyed, on exit.
/// </summary>
public abstract class BaseView : Behaviour
{
    /// <summary>The context the view is showing; set by the manager before each enter, pause and resume.</summary>
    public BaseContext? mContext;

    /// <summary>Backdrop button: a tap closes the view.</summary>
    public Button? mMaskBtn;

    /// <summary>Close button: a tap closes the view.</summary>
    public Button? mCloseBtn;

    /// <summary>Placement name passed to ad requests and reports; the object's name when left empty.</summary>
    public string source = string.Empty;

    /// <summary>The view's safe area; the first one among its children when not set.</summary>
    public CutoutSafeArea? safeArea;

    /// <summary>Sub-components that follow the view's life cycle; collected when <see cref="isNode"/> is set.</summary>
    public List<IViewNode> nodes = new();

    public bool isNode;

    /// <summary>Objects cloned through <see cref="Instantiate(Template)"/>; destroyed by <see cref="ClearCaches"/>.</summary>
    public List<GameObject> mCaches = new();

    /// <summary>When false the view sends no page or button analytics.</summary>
    public bool enableAnalytics = true;

    private bool _initialized;

    /// <summary>True once <see cref="OnInit"/> has run.</summary>
    public bool IsInitialized => _initialized;

    // Templates are code that may set fields after adding the component, so the set-up waits for the
    // manager's first call (or the first frame) instead of running while the template is being built.
    // A view that overrides Start calls this one first.
    protected override void Start() => EnsureInitialized();

    /// <summary>Runs <see cref="OnInit"/> once.</summary>
    public void EnsureInitialized()
    {
        if (_initialized) return;
        _initialized = true;
        OnInit();
    }

    public virtual void OnInit()
    {
        mMaskBtn?.onClick.AddListener(PopSelfFromButton);
        mCloseBtn?.onClick.AddListener(PopSelfFromButton);
        if (string.IsNullOrEmpty(source)) source = name.Replace("(Clone)", string.Empty, StringComparison.Ordinal);
        safeArea ??= GetComponentInChildren<CutoutSafeArea>(includeInactive: true);
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true))
        {
            var target = button.gameObject;
            button.onClick.AddListener(() => OnButtonClick(target));
        }
        // Animated buttons are buttons to the player too, though not the engine's Button.
        foreach (var button in GetComponentsInChildren<IClickButton>(includeInactive: true))
        {
            var target = ((Component)button).gameObject;
            button.onClick.AddListener(() => OnButtonClick(target));
        }
        if (isNode) nodes = new List<IViewNode>(GetComponentsInChildren<IViewNode>(includeInactive: true));
    }

    public virtual void OnEnter(BaseContext context)
    {
        context.onEnter?.Invoke(this);
        SendAnalytics(UIManager.PAGE_SHOW, UIManager.PAGE, context.UIName);
        if (isNode) for (int i = 0; i < nodes.Count; i++) nodes[i].OnEnter(this);
        Message.Send(UIMsgType.OnEnter, this);
    }

    public virtual void OnExit(BaseContext context)
    {
        context.onExit?.Invoke(this);
        SendAnalytics(UIManager.PAGE_CLOSE, UIManager.PAGE, context.UIName);
        if (isNode) for (int i = 0; i < nodes.Count; i++) nodes[i].OnExit(this);
        Message.Send(UIMsgType.OnExit, this);
    }

    public virtual void OnPause(BaseContext context)
    {
        if (isNode) for (int i = 0; i < nodes.Count; i++) nodes[i].OnPause(this);
        Message.Send(UIMsgType.OnPause, this);
    }

    public virtual void OnResume(BaseContext context)
    {
        if (isNode) for (int i = 0; i < nodes.Count; i++) nodes[i].OnResume(this);
        Message.Send(UIMsgType.OnResume, this);
    }

    /// <summary>Closes this view: pops its UI type from the stack.</summary>
    public virtual void UIPopSelf(bool needResume)
    {
        if (mContext is null)
        {
            GameLog.Warning($"BaseView.UIPopSelf: '{name}' has no context");
            return;
        }
        ContextManager.Instance.Pop(mContext.ViewType, needResume);
    }

    public virtual void UIPopSelf() => UIPopSelf(true);

    /// <summary>A button of the view was clicked; reports it.</summary>
    public virtual void OnButtonClick(GameObject button) => SendAnalytics(UIManager.BUTTON_CLICK, "btnName", button.name);

    public void SetContext(BaseContext? context) => mContext = context;

    /// <summary>Destroys this view's object through the UI manager without touching the stack.</summary>
    public void DestroySelf()
    {
        if (mContext is not null) UIManager.Instance.DestroyUI(mContext.ViewType);
        else GameObject.Destroy(gameObject);
    }

    /// <summary>Shows or hides the view object when its state differs.</summary>
    public void SetActive(bool active)
    {
        if (gameObject.activeSelf != active) gameObject.SetActive(active);
    }

    /// <summary>Sends an analytics event; <paramref name="args"/> are key, value, key, value …</summary>
    public void SendAnalytics(string eventName, params string[] args)
    {
        if (!enableAnalytics) return;
        UIManager.SendAnalytics(eventName, args);
    }

    /// <summary>Clones a template without a parent at local position zero and remembers the clone.</summary>
    protected GameObject Instantiate(Template template)
    {
        var go = template.Instantiate(World);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        mCaches.Add(go);
        return go;
    }

    /// <summary>Clones a template under <paramref name="parent"/> keeping its local coordinates and remembers the clone.</summary>
    protected GameObject Instantiate(Template template, RectTransform parent)
    {
        var go = template.Instantiate(World, parent, worldPositionStays: false);
        mCaches.Add(go);
        return go;
    }

    /// <summary>Destroys every remembered clone.</summary>
    protected void ClearCaches()
    {
        for (int i = 0; i < mCaches.Count; i++) GameObject.Destroy(mCaches[i]);
        mCaches.Clear();
    }

    private void PopSelfFromButton() => UIPopSelf();
}
