using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.SettingsKit;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>
/// "View/SettingView": rows for sound, music, language, region, the player's id (with copy), account binding, contact and share; the
/// three policy links; account deletion; the version at the bottom.
/// </summary>
public static class SettingViewTemplate
{
    public const string Path = "View/SettingView";

    [TemplateSample(Path)]
    internal static void Sample() => ContextManager.PushContext(new SettingContext());
    public const float Height = 1568;
    public const float FirstRowY = 584, RowStep = 128;
    public const float LinksY = FirstRowY - 7 * RowStep - 120, ResetY = LinksY - 150;

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "SettingView");
        var (panel, dim, close) = TitledPanel(go.transform, Height, "txt_settings");
        float y = FirstRowY;
        var sound = Switch(Row(panel, "rowSound", y, "txt_sound", "icon_sound"));
        var music = Switch(Row(panel, "rowMusic", y -= RowStep, "txt_music", "icon_music"));
        var langRow = Row(panel, "rowLanguage", y -= RowStep, "txt_language");
        var lang = Value(langRow);
        var regionRow = Row(panel, "rowRegion", y -= RowStep, "txt_region");
        var region = Value(regionRow);
        var (idRow, id, copy) = IdRow(panel, y -= RowStep);
        var accountRow = Row(panel, "rowAccount", y -= RowStep, AccountBindContext.TitleKey);
        var account = Value(accountRow);
        var contactRow = Row(panel, "rowContact", y -= RowStep, "txt_contact_us");
        var shareRow = Row(panel, "rowShare", y -= RowStep, "txt_share_title");

        var privacy = Link(panel, "btnPrivacy", new Vector2(-270, LinksY), 260, "隐私协议");
        var agreement = Link(panel, "btnAgreement", new Vector2(0, LinksY), 260, "用户协议");
        var rules = Link(panel, "btnRules", new Vector2(270, LinksY), 260, "提现规则");
        var reset = Button("btnReset", panel, new Vector2(0, ResetY), 520, ButtonKind.Secondary, out var resetText);
        resetText.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_delete_account");
        var version = Label(Node("txtVersion", panel, new Vector2(0, ResetY - 120), new Vector2(600, 48)), bold: false, 30, TextDark.WithAlpha(0.6f));

        var view = go.AddComponent<SettingView>();
        view.soundToggle = sound;
        view.musicToggle = music;
        view.txtLanguage = lang;
        view.btnLanguage = Tappable(langRow);
        view.txtRegion = region;
        view.btnRegion = Tappable(regionRow);
        view.txtUserId = id;
        view.btnCopyId = copy;
        view.btnUserInfo = Tappable(idRow);
        view.txtAccount = account.gameObject.AddComponent<LocalizedText>();
        view.btnAccount = Tappable(accountRow);
        view.btnContact = Tappable(contactRow);
        view.btnShare = Tappable(shareRow);
        view.btnPrivacy = privacy;
        view.btnAgreement = agreement;
        view.btnRules = rules;
        view.btnReset = reset.gameObject.AddComponent<Button>();
        view.txtVersion = version.gameObject.AddComponent<LocalizedText>();
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }
}
