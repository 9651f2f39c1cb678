using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Protocol;

namespace Vexel.UI;

/// <summary>
/// The cross-promotion button: shown (on <see cref="MsgType.ShowCrossAppBtn"/> and <see cref="MsgType.ReShowCrossAppBtn"/>)
/// while an app is offered, with its name; a tap opens the app's page in the browser. Hidden means scale 0.
/// </summary>
public sealed class CrossAppBtn : Behaviour
{
    public Button? btn;
    public Text? txtName;

    private Action<object?>? _refresh;
    private Action? _open;

    protected override void Awake()
    {
        _refresh = _ => Refresh();
        Message.AddListener(MsgType.ShowCrossAppBtn, _refresh);
        Message.AddListener(MsgType.ReShowCrossAppBtn, _refresh);
    }

    protected override void Start()
    {
        _open = Open;
        btn ??= GetComponent<Button>();
        btn?.onClick.AddListener(_open);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_refresh is null) return;
        Message.RemoveListener(MsgType.ShowCrossAppBtn, _refresh);
        Message.RemoveListener(MsgType.ReShowCrossAppBtn, _refresh);
    }

    public void Refresh()
    {
        var app = CrossAppMgr.OfferedApp();
        transform.localScale = app is null ? Vector3.Zero : Vector3.One;
        if (txtName is not null) txtName.text = app?.Name ?? string.Empty;
    }

    private void Open()
    {
        if (CrossAppMgr.Page(CrossAppMgr.OfferedApp()) is { } page) World.Services.OpenUrl(page);
    }
}

/// <summary>The share button: shown (on <see cref="MsgType.ShowShareBtn"/> and after each withdrawal) while sharing is offered; a tap opens the share dialog.</summary>
public sealed class ShareBtn : Behaviour
{
    public Button? btn;

    private Action<object?>? _refresh;
    private Action? _open;

    protected override void Awake()
    {
        _refresh = _ => Refresh();
        Message.AddListener(MsgType.ShowShareBtn, _refresh);
        Message.AddListener(OPERATION.PERFORM_REDPAY, _refresh);
    }

    protected override void Start()
    {
        _open = static () => ContextManager.PushContext(new ShareContext());
        btn ??= GetComponent<Button>();
        btn?.onClick.AddListener(_open);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_refresh is null) return;
        Message.RemoveListener(MsgType.ShowShareBtn, _refresh);
        Message.RemoveListener(OPERATION.PERFORM_REDPAY, _refresh);
    }

    public void Refresh() => transform.localScale = ShareMgr.CanShow() ? Vector3.One : Vector3.Zero;
}
