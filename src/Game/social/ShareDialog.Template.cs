/*
 * Builds the share dialog's object tree in code and hands its parts to a ShareDialog component.
 * ShareContext's static constructor calls Register, which files Build under Path. Build leaves the
 * sharing text and link unset, because the view fills them in on each enter.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.SettingsKit;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"ShareDialog": the sharing text, the link on a well and the copy button.</summary>
public static class ShareDialogTemplate
{
    /// <summary>
    /// ShareContext.uiType repeats this text as its own literal, so change both together.
    /// </summary>
    public const string Path = "ShareDialog";

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "ShareDialog");
        var (panel, dim, close) = TitledPanel(go.transform, 760, "txt_share_title");
        var info = Label(Node("txtInfo", panel, new Vector2(0, 170), new Vector2(780, 180)), bold: false, 40, TextDark);
        var well = Node("link", panel, new Vector2(0, -10), new Vector2(RowWidth, RowHeight));
        Picture(well, "panel_inner", sliced: true);
        var link = Label(Node("txtLink", well, Vector2.Zero, new Vector2(RowWidth - 48, RowHeight)), bold: true, 32, SecondaryDark);
        link.resizeTextForBestFit = true;
        link.resizeTextMinSize = 20;
        link.resizeTextMaxSize = 32;
        var copy = Button("btnCopy", panel, new Vector2(0, -230), 520, ButtonKind.Primary, out var copyText);
        var copyLabel = copyText.gameObject.AddComponent<LocalizedText>();
        // Only the starting label: OnEnter switches it to CopyTextKey when there is no link.
        copyLabel.SetupTextID(ShareDialog.CopyLinkKey);
        var view = go.AddComponent<ShareDialog>();
        view.txtInfo = info;
        view.txtLink = link;
        // The link text is a child of the well, so hiding the well hides both.
        view.linkWell = well.gameObject;
        view.copyLabel = copyLabel;
        view.btnCopy = copy.gameObject.AddComponent<Button>();
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }
}
