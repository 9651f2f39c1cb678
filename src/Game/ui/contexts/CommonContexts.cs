using Blokari.Engine;

namespace Vexel.UI;

/// <summary>A short tip; at most one is on the stack, the newest replaces the older one.</summary>
public partial class TipContext : BaseContext
{
    private static int _counter;

    static TipContext() => ProcessStatics.Register(static () => _counter = 0);

    public int id;

    /// <summary>The text shown (already localized).</summary>
    public string content;

    /// <summary>Seconds the tip stays.</summary>
    public float duraction;

    public Action? completed;

    public TipContext(string content, float duraction, UIType? uiType = null) : base(uiType ?? UITypeDefine.TipView)
    {
        id = ++_counter;
        this.content = content;
        this.duraction = duraction;
    }
}

/// <summary>The loading tip shown while a reply is awaited.</summary>
public partial class LoadingTipContext : BaseContext
{
    public const string DefaultText = "加载中,请稍后...";

    /// <summary>True while the loading tip view is entered.</summary>
    public static bool isOpen;

    static LoadingTipContext() => ProcessStatics.Register(static () => isOpen = false);

    public string context;

    public LoadingTipContext(string context = DefaultText) : base(UITypeDefine.LoadingTipView) => this.context = context;

    /// <summary>Shows the loading tip over the screen without pausing it.</summary>
    public static void Push(string context = DefaultText) => ContextManager.PushContext(new LoadingTipContext(context), false);

    public static void Pop() => ContextManager.Instance.Pop(UITypeDefine.LoadingTipView, false);
}

/// <summary>A transparent mask that blocks input, drawn over everything (overlay) or with the screens (normal).</summary>
public partial class InputMaskContext : BaseContext
{
    public static readonly UIType InputMaskView = new("View/InputMaskView", CanvansConfig.OVERLAY_CANVANS_CONFIG);
    public static readonly UIType InputMask2View = new("View/InputMaskView", CanvansConfig.NORMAL_CANVANS_CONFIG);

    public InputMaskContext(bool isOverlay = true) : base(isOverlay ? InputMaskView : InputMask2View) { }

    public static void Push(bool isOverlay = true) => ContextManager.PushContext(new InputMaskContext(isOverlay), false);

    public static void Pop(bool isOverlay = true) => ContextManager.Instance.Pop(isOverlay ? InputMaskView : InputMask2View, false);
}

/// <summary>The text-input dialog.</summary>
public partial class InputDialogContext : BaseContext
{
    public string title = string.Empty;
    public string context = string.Empty;
    public Action<string>? onClick;

    public InputDialogContext() : base(UITypeDefine.InputDialogView) { }

    public static void Push(string title, string context, Action<string>? onClick)
        => ContextManager.PushContext(new InputDialogContext { title = title, context = context, onClick = onClick });
}

/// <summary>The common two-button dialog; its page name is its <see cref="source"/>.</summary>
public partial class NativeDialogContext : BaseContext
{
    /// <summary>True while the network-error dialog is open.</summary>
    public static bool isOpenNetError;

    static NativeDialogContext() => ProcessStatics.Register(static () => isOpenNetError = false);

    /// <summary>An object to embed; the dialog does not use it.</summary>
    public GameObject? contentObj;

    /// <summary>Show the "yes" title decoration instead of the "no" one.</summary>
    public bool Yes;

    public string content = string.Empty;
    public string source;
    public string txtTitle = string.Empty;
    public string txtLeftBtn = string.Empty;
    public string txtRightBtn = string.Empty;
    public Action? leftAction;
    public Action? rightAction;
    public Action? closeAction;
    public bool enableCloseBtn = true;

    public NativeDialogContext(string source, UIType? uiType = null) : base(uiType ?? UITypeDefine.NativeDialogView, source)
        => this.source = source;
}

/// <summary>The exit dialog, a common dialog on its own UI type.</summary>
public partial class ExitDialogContext : NativeDialogContext
{
    /// <summary>True while the exit dialog is open.</summary>
    public static bool isOpenExit;

    static ExitDialogContext() => ProcessStatics.Register(static () =>
    {
        isOpenExit = false;
        QuitApp = null;
        StartAfresh = null;
    });

    public ExitDialogContext(string source) : base(source, UITypeDefine.ExitDialogView) { }
}
