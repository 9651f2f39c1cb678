using Blokari.Engine;
using Blokari.Engine.UI;
using Vexel.Config;
using Vexel.Net;

namespace Vexel.UI;

/// <summary>Contact: what to write about, the support address and a button that opens a mail to it with the player's id.</summary>
public sealed class ContactServiceView : DialogBase
{
    public Text? txtEmail;
    public Text? txtUserId;
    public Button? btnMail;
    /// <summary>The address row; with no support address configured it is hidden with the mail button.</summary>
    public GameObject? emailRow;
    public LocalizedText? infoLabel;

    public const string InfoKey = "txt_contact_info";
    public const string NoMailKey = "txt_contact_no_mail";

    /// <summary>Whether a support address is configured.</summary>
    public static bool Offered => Constant.SupportEmail.Length > 0;

    public override void OnInit()
    {
        base.OnInit();
        btnMail?.onClick.AddListener(SendMail);
    }

    public override void OnEnter(BaseContext context)
    {
        base.OnEnter(context);
        if (txtEmail is not null) txtEmail.text = Constant.SupportEmail;
        if (txtUserId is not null) txtUserId.text = SettingView.PlayerId(UserSetting.Token);
        btnMail?.gameObject.SetActive(Offered);
        emailRow?.SetActive(Offered);
        // Without an address the screen says so, instead of asking the player to write to nobody.
        infoLabel?.SetupTextID(Offered ? InfoKey : NoMailKey);
    }

    /// <summary>A mailto link with the player's id in the subject.</summary>
    public static string MailLink(string address, string playerId)
        => "mailto:" + Uri.EscapeDataString(address).Replace("%40", "@", StringComparison.Ordinal) + "?subject=" + Uri.EscapeDataString("Blokari " + playerId);

    private void SendMail()
        => WebViewContext.Open("mail", MailLink(Constant.SupportEmail, SettingView.PlayerId(UserSetting.Token)));
}
