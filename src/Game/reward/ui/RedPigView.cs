using Blokari.Engine.UI;
using Blokari.Protocol;
using Vexel.Net;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>
/// The piggy bank: what the bank holds for the player to collect now, what was saved today (collectable from
/// tomorrow), and the collect button. Collecting empties the bank into the balance through the red-packet controller.
/// </summary>
public sealed class RedPigView : DialogBase
{
    public const string TitleKey = "txt_piggy_bank";
    public const string InfoKey = "txt_piggy_info";
    public const string TodayKey = "txt_piggy_today";
    public const string CollectKey = "txt_piggy_collect";

    public Text? txtBank;
    public LocalizedText? txtToday;
    public AnimatedButton? btnCollect;

    private Action<object?>? _onChange;
    private Action<object?>? _onBankReply;
    private Action? _onCollected;

    public override void OnInit()
    {
        base.OnInit();
        _onChange = _ => Refresh();
        // Heard before the controller's own listener: the collect has its answer, whatever the controller still holds.
        _onBankReply = _ => Refresh(answered: true);
        _onCollected = () => Refresh();
        btnCollect?.onClick.AddListener(OnCollect);
        Message.AddListener(Vexel.Net.MsgType.NOTIFY_UI_REFRESH, _onChange);
        Message.AddListener(OPERATION.PERFORM_BANK, _onBankReply);
        Message.AddListener(OPERATION.START_USER_ACCOUNT, _onChange);
    }

    protected override void OnDestroy()
    {
        if (_onChange is not null)
        {
            Message.RemoveListener(Vexel.Net.MsgType.NOTIFY_UI_REFRESH, _onChange);
            Message.RemoveListener(OPERATION.PERFORM_BANK, _onBankReply!);
            Message.RemoveListener(OPERATION.START_USER_ACCOUNT, _onChange);
        }
        base.OnDestroy();
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        Refresh();
    }

    public override void OnExit(BaseContext context)
    {
        base.OnExit(context);
        SetActive(false);
    }

    /// <summary>Whether the collect button takes a tap: the bank holds coins and no collect is on its way.</summary>
    public static bool CanCollect => BlockManager.inst.UserData.bank > 0 && SpriteManager.Instance is { IsWaitBankMsg: false };

    public void Refresh(bool answered = false)
    {
        if (!gameObject.activeSelf) return;
        var user = BlockManager.inst.UserData;
        if (txtBank is not null) txtBank.text = PelliqTools.GetSignedCoinStr(user.bank);
        txtToday?.Refresh("val", PelliqTools.GetSignedCoinStr(user.bankToday));
        if (btnCollect is null) return;
        bool can = answered ? user.bank > 0 : CanCollect;
        btnCollect.interactable = can;
        UIGray.Set(btnCollect.gameObject, !can);
    }

    private void OnCollect()
    {
        if (!CanCollect) return;
        SpriteManager.Instance!.ClaimRedPigReward(0, COIN_FROM.红包存钱罐, _onCollected);
        Refresh();
    }
}
