using System.Collections;
using Blokari.Engine;
using Blokari.Engine.Tweening;
using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Net;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// The next-withdrawal bar: how far the balance is from the smallest slot of the default channel that has payouts
/// left, or "tap to withdraw" once it is reached; a tap opens the withdrawal screen. Hidden while no slot is known.
/// </summary>
public sealed class RedrawProcess : Behaviour
{
    public const string NextKey = "txt_next_redraw";
    public const string TapKey = "txt_tap_redraw";
    public const float BarSeconds = 0.5f;

    public LocalizedText? txtProcess;
    public Text? txtCash;
    public Slider? barProcess;
    public CanvasGroup? cg;
    public GameObject? objHighlight;
    public Button? btn;

    private Action<object?>? _later;
    private Action<object?>? _onLogin;
    private Action? _open;

    protected override void Awake()
    {
        // A hidden bar (the game screen under another) starts no routine; it refreshes when it is shown again.
        _later = _ => { if (isActiveAndEnabled) StartCoroutine(RefreshNextFrame()); };
        _onLogin = _ => SyncWhenUnknown();
        Message.AddListener(OPERATION.REDPAY_CNT, _later);
        Message.AddListener(MsgType.ON_RED_REFRESH_AMOUNT, _later);
        Message.AddListener(OPERATION.START_USER_ACCOUNT, _onLogin);
        Message.AddListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _onLogin);
    }

    protected override void Start()
    {
        _open = RedMainContent.Push;
        btn ??= GetComponent<Button>();
        btn?.onClick.AddListener(_open);
        Refresh();
    }

    protected override void OnEnable()
    {
        SyncWhenUnknown();
        if (btn is not null) Refresh();
    }

    protected override void OnDestroy()
    {
        if (_later is null) return;
        Message.RemoveListener(OPERATION.REDPAY_CNT, _later);
        Message.RemoveListener(MsgType.ON_RED_REFRESH_AMOUNT, _later);
        Message.RemoveListener(OPERATION.START_USER_ACCOUNT, _onLogin!);
        Message.RemoveListener(Vexel.Payment.MsgType.CHANGE_PAY_TYPE, _onLogin!);
    }

    /// <summary>The slot table is only synchronised by the withdrawal screen: a player who never opened it asks once here.</summary>
    private void SyncWhenUnknown()
    {
        if (RedrawManager.Instance.GetNextRedrawInfo() is null && SpriteManager.IsRedPacketWorking()) RedrawManager.Instance.SyncWithServer();
    }

    private IEnumerator RefreshNextFrame()
    {
        yield return null;
        Refresh();
    }

    public void Refresh()
    {
        var slot = RedrawManager.Instance.GetNextRedrawInfo();
        if (cg is not null)
        {
            cg.alpha = slot is null ? 0f : 1f;
            cg.interactable = cg.blocksRaycasts = slot is not null;
        }
        if (slot is null) return;
        long target = slot.amount;
        long balance = BlockManager.inst.UserData.totalCoin;
        long left = balance >= target ? 0 : target - balance;
        objHighlight?.SetActive(left == 0);
        if (txtProcess is not null)
        {
            if (left == 0) txtProcess.RefreshTextID(TapKey);
            else txtProcess.RefreshTextID(NextKey, "val", PelliqTools.GetSignedCoinStr(left));
        }
        if (barProcess is not null)
        {
            barProcess.maxValue = Math.Max(1, target);
            barProcess.DOKill();
            barProcess.DOValue(target - left, BarSeconds);
        }
        if (txtCash is not null) txtCash.text = PelliqTools.GetSignedCoinStr(target);
    }
}
