/*
 * Builds the account dialog from the same row helpers as the settings, so both share one row
 * layout. The value labels stay empty until UserInfoView.OnEnter writes them.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.SettingsKit;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"Views/UserInfoView": rows for the player's id (with copy), balance, region and withdrawals made.</summary>
public static class UserInfoViewTemplate
{
    public const string Path = "Views/UserInfoView";

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "UserInfoView");
        var (panel, dim, close) = TitledPanel(go.transform, 820, "txt_user_info");
        // Rows are placed by hand 128 apart (200, 72, -56, -184), the same step as
        // SettingViewTemplate.RowStep.
        var (idRow, id, copy) = IdRow(panel, 200);
        var balance = Value(Row(panel, "rowBalance", 72, "txt_balance", "icon_cash"));
        var region = Value(Row(panel, "rowRegion", -56, "txt_region"));
        var withdrawals = Value(Row(panel, "rowWithdrawals", -184, "txt_withdrawals_made"));
        // OnInit runs only after Build has set these fields, so the copy button is there when its
        // listener is added.
        var view = go.AddComponent<UserInfoView>();
        view.txtUserId = id;
        view.btnCopyId = copy;
        view.txtBalance = balance;
        view.txtRegion = region;
        view.txtWithdrawals = withdrawals;
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }
}
