using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.SettingsKit;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"View/ContactServiceView": a short note, the support address, the player's id and the mail button.</summary>
public static class ContactServiceViewTemplate
{
    public const string Path = "View/ContactServiceView";

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "ContactServiceView");
        var (panel, dim, close) = TitledPanel(go.transform, 820, "txt_contact_us");
        var info = Label(Node("txtInfo", panel, new Vector2(0, 200), new Vector2(780, 180)), bold: false, 40, TextDark);
        var infoLabel = info.gameObject.AddComponent<LocalizedText>();
        infoLabel.SetupTextID(ContactServiceView.InfoKey);
        var emailRow = Row(panel, "rowEmail", 20, "txt_email");
        var email = Value(emailRow, 480);
        var idRow = Row(panel, "rowUserId", -112, "txt_player_id");
        var id = Value(idRow);
        var mail = Button("btnMail", panel, new Vector2(0, -290), 520, ButtonKind.Primary, out var mailText);
        mailText.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_send_mail");
        var view = go.AddComponent<ContactServiceView>();
        view.txtEmail = email;
        view.emailRow = emailRow.gameObject;
        view.infoLabel = infoLabel;
        view.txtUserId = id;
        view.btnMail = mail.gameObject.AddComponent<Button>();
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }
}
