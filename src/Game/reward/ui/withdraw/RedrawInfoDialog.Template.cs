using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;
using static Vexel.UI.WithdrawLayout;

namespace Vexel.UI;

/// <summary>"RedrawInfoDialog": the channel and the amount with its fee, then name, calling code and phone, e-mail, confirm.</summary>
public static class RedrawInfoDialogTemplate
{
    public const string Path = "RedrawInfoDialog";
    public static readonly Vector2 PanelSize = new(900 + 2 * PanelShadowMargin, 1260 + 2 * PanelShadowMargin);

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var (go, panel, dim, close) = TitledPanel(world, "RedrawInfoDialog", "txt_payee_title", PanelSize);
        var amount = Node("amount", panel, new Vector2(0, 400), new Vector2(780, 220));
        Picture(amount, "panel_inner", sliced: true);
        var icon = Icon(amount, new Vector2(-300, 20), 120);
        var cash = Label(Node("txtCash", amount, new Vector2(60, 40), new Vector2(560, 90)), bold: true, 64, TextDark);
        cash.resizeTextForBestFit = true;
        cash.resizeTextMinSize = 32;
        cash.resizeTextMaxSize = 64;
        var coin = Label(Node("txtCoin", amount, new Vector2(60, -30), new Vector2(560, 50)), bold: false, 34, Muted);
        var fee = Node("feeGroup", amount, new Vector2(60, -78), new Vector2(560, 40));
        var feeText = Label(Node("txtFee", fee, Vector2.Zero, new Vector2(560, 40)), bold: false, 28, Color.FromBytes(0xEC, 0x3F, 0x3A));

        var name = Input(panel, "iptName", new Vector2(0, 170), new Vector2(780, 110), "txt_name", ContentType.Standard);
        var zone = Node("btnZone", panel, new Vector2(-290, 30), new Vector2(200, 110));
        var zoneFace = Picture(zone, "panel_inner", sliced: true, raycast: true);
        var zoneButton = zone.gameObject.AddComponent<Button>();
        zoneButton.targetGraphic = zoneFace;
        var zoneText = Label(Node("txt", zone, Vector2.Zero, new Vector2(180, 90)), bold: true, 40, TextDark);
        var phone = Input(panel, "iptPhone", new Vector2(100, 30), new Vector2(570, 110), "txt_phone", ContentType.IntegerNumber);
        var mail = Input(panel, "iptEmail", new Vector2(0, -110), new Vector2(780, 110), "txt_email", ContentType.EmailAddress);
        // The fields take what the services take, so nothing typed is cut on the way.
        name.characterLimit = Blokari.Protocol.PayeeLimits.Name;
        phone.characterLimit = Blokari.Protocol.PayeeLimits.Phone;
        mail.characterLimit = Blokari.Protocol.PayeeLimits.Mail;
        var edit = TextButton(panel, "btnEdit", new Vector2(0, -250), new Vector2(300, 90), "btn_secondary", "txt_edit", 32, SecondaryDark);
        var confirm = TextButton(panel, "btnRedraw", new Vector2(0, -460), new Vector2(520, 150), "btn_primary", "BTN_CONFIRM", 56, PrimaryDark);

        var view = go.AddComponent<RedrawInfoDialog>();
        view.icon = icon;
        view.txtCash = cash;
        view.txtCoin = coin;
        view.feeGroup = fee.gameObject;
        view.txtFee = feeText;
        view.iptName = name;
        view.iptPhone = phone;
        view.iptEmail = mail;
        view.btnZone = zoneButton;
        view.txtZone = zoneText;
        view.btnEdit = edit;
        view.btnRedraw = confirm;
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }
}
