/*
 * Builds the user-information dialog: five rows in a titled panel, wired to a UserInfoView.
 * UserInfoContext's static constructor calls Register, and the view writes the row values when it
 * enters.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.SettingsKit;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"Views/UserInfoView": rows for the player's id (with copy), balance, region, withdrawals made and account binding.</summary>
public static class UserInfoViewTemplate
{
    public const string Path = "Views/UserInfoView";

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "UserInfoView");
        var (panel, dim, close) = TitledPanel(go.transform, 948, "txt_user_info");
        // Rows are 128 apart, from 264 down through 136, 8 and -120 to -248; a row inserted
        // between them means moving those below.
        var (idRow, id, copy) = IdRow(panel, 264);
        var balance = Value(Row(panel, "rowBalance", 136, "txt_balance", "icon_cash"));
        var region = Value(Row(panel, "rowRegion", 8, "txt_region"));
        var withdrawals = Value(Row(panel, "rowWithdrawals", -120, "txt_withdrawals_made"));
        var accountRow = Row(panel, "rowAccount", -248, AccountBindContext.TitleKey);
        var account = Value(accountRow);
        var view = go.AddComponent<UserInfoView>();
        view.txtUserId = id;
        view.btnCopyId = copy;
        view.txtBalance = balance;
        view.txtRegion = region;
        view.txtWithdrawals = withdrawals;
        // The view sets a text key here, not finished text, hence the added LocalizedText.
        view.txtAccount = account.gameObject.AddComponent<LocalizedText>();
        // The whole account row becomes the button, which is why the row is kept in a variable.
        view.btnAccount = Tappable(accountRow);
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }
}
