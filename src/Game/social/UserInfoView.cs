/*
 * Fills the player's account rows on enter and opens account binding from the last one. OnInit
 * wires the buttons once; OnEnter reads the current values each time. The binding state alone is
 * also redrawn on resume.
 */
using Blokari.Engine.UI;
using Vexel.Net;
using Vexel.Payment;

namespace Vexel.UI;

/// <summary>The player's account at a glance: the id (with copy), the balance, the payment region, the withdrawals made and the binding (a tap opens it).</summary>
public sealed class UserInfoView : DialogBase
{
    public Text? txtUserId;
    public Text? txtBalance;
    public Text? txtRegion;
    public Text? txtWithdrawals;
    public Button? btnCopyId;
    public LocalizedText? txtAccount;
    public Button? btnAccount;

    public override void OnInit()
    {
        base.OnInit();
        btnCopyId?.onClick.AddListener(CopyId);
        // The push pauses this view, and closing the binding dialog with resume leads back to
        // OnResume.
        btnAccount?.onClick.AddListener(() => ContextManager.PushContext(new AccountBindContext()));
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        var user = BlockManager.inst.UserData;
        if (txtUserId is not null) txtUserId.text = SettingView.PlayerId(UserSetting.Token);
        if (txtBalance is not null) txtBalance.text = PelliqTools.GetSignedCoinStr(user.totalCoin);
        if (txtRegion is not null) txtRegion.text = SettingView.RegionText(PayRegionMgr.Instance.GetRegion());
        if (txtWithdrawals is not null) txtWithdrawals.text = user.withCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // With an empty token there is no id to copy, so the button is hidden.
        btnCopyId?.gameObject.SetActive(UserSetting.Token.Length > 0);
        // Shows the state known now, then hands the same method to AskBound as its callback.
        ShowAccount();
        AccountBindView.AskBound(ShowAccount);
    }

    /// <summary>
    /// The binding may have changed in the dialog above; the other rows keep their values from
    /// OnEnter.
    /// </summary>
    public override void OnResume(BaseContext context)
    {
        base.OnResume(context);
        ShowAccount();
    }

    private void ShowAccount()
    {
        if (txtAccount is not null) txtAccount.TextID = AccountBindView.StateKey();
    }

    private void CopyId() => SettingView.CopyPlayerId(World);
}
