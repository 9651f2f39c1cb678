using Blokari.Engine;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Net;

namespace Vexel.UI;

/// <summary>The piggy-bank button: opens the bank; its dot shows while the bank holds coins to collect.</summary>
public sealed class RedPigButton : Behaviour
{
    public Button? btn;
    public RedDot? dot;

    private Action<object?>? _refresh;
    private Action? _open;

    protected override void Awake()
    {
        btn ??= GetComponent<Button>();
        _refresh = _ => Refresh();
        _open = RedPigContext.Push;
        btn?.onClick.AddListener(_open);
    }

    protected override void OnEnable()
    {
        Message.AddListener(Vexel.Net.MsgType.NOTIFY_UI_REFRESH, _refresh!);
        Message.AddListener(OPERATION.START_USER_ACCOUNT, _refresh!);
        Message.AddListener(MsgType.TOMORROW_COMMING, _refresh!);
        Refresh();
    }

    // The template hands the dot over after this component wakes, so the first state is set on the first frame.
    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        Message.RemoveListener(Vexel.Net.MsgType.NOTIFY_UI_REFRESH, _refresh!);
        Message.RemoveListener(OPERATION.START_USER_ACCOUNT, _refresh!);
        Message.RemoveListener(MsgType.TOMORROW_COMMING, _refresh!);
    }

    public void Refresh() => dot?.Refresh(BlockManager.inst.UserData.bank);
}
