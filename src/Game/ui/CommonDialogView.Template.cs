/*
 * Builds the shared message dialog with every variant's parts in one tree: two ribbons, a left and
 * right button pair, and a centre button. Register files Build under Path, and Build hands the
 * parts to a CommonDialogView. Title, message and button texts are not set here.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>
/// "CommonDialog": a cream panel, 900 px wide, over a dimmed screen, with a title ribbon across its top
/// edge (red for "yes" dialogs, blue for "no" ones), the text, one centred button or two side by side,
/// and the close button on its top-right corner.
/// </summary>
public static class CommonDialogTemplate
{
    public const string Path = "CommonDialog";

    [TemplateSample(Path)]
    internal static void Sample() => NativeDialogContext.PushWithText("LB_EXIT_TITLE", "LB_EXIT_INFO", TemplateSampleAttribute.Source,
        leftAdType: AnimatedButton.AD_TYPE.激励视频, txtLeftBtn: "BTN_DOUBLE", txtRightBtn: "BTN_CLAIM", leftAction: static () => { }, rightAction: static () => { });
    /// <summary>
    /// The picture is larger than the visible 900 by 720 panel by the shadow margin on each side.
    /// </summary>
    public static readonly Vector2 PanelSize = new(900 + 2 * PanelShadowMargin, 720 + 2 * PanelShadowMargin);
    /// <summary>
    /// The visible panel's top edge is at 360, so the ribbon's centre lies 12 above it.
    /// </summary>
    public static readonly Vector2 TitleAt = new(0, 372);
    public static readonly Vector2 ContentAt = new(0, 70);
    public const float ButtonRowY = -222f;
    /// <summary>
    /// Each button reaches 198 either side of its centre, so the pair runs from 16 to 412 on each
    /// side: a gap of 32 between them and 38 to the panel's edge at 450.
    /// </summary>
    public const float PairButtonX = 214f;
    public const float PairButtonWidth = 396f;
    public const float CentreButtonWidth = 480f;

    /// <summary>
    /// Returns the template already filed under Path, if any, so repeated calls do not register it
    /// twice.
    /// </summary>
    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "CommonDialog");
        var root = go.transform;
        var dim = Dim(root, ViewMotion.DimAlpha);

        var panel = Node("panel", root, Vector2.Zero, PanelSize);
        Picture(panel, "panel_dialog", sliced: true, raycast: true);

        var yes = Ribbon(panel, "YesObj");
        var no = Ribbon(panel, "NoObj");
        var blue = no.GetComponent<Image>()!;
        // Both ribbons come from the same helper; grayscale drops the picture's own hue so that
        // the Secondary tint is not mixed with it.
        blue.grayscale = true;
        blue.color = Secondary;
        no.gameObject.SetActive(false);

        // The title belongs to the panel and not to a ribbon, so it stays when the ribbons are
        // swapped.
        var txtTitle = RibbonTitle(panel, TitleAt + new Vector2(0, 8), 560, "txtTitle");

        var content = Node("contentParent", panel, ContentAt, new Vector2(900 - 2 * 48, 340));
        var txtContext = Label(Stretched("txtContext", content), bold: false, 40, TextDark);
        txtContext.resizeTextForBestFit = true;
        txtContext.resizeTextMinSize = 28;
        txtContext.resizeTextMaxSize = 40;

        var left = Button("btnLeft", panel, new Vector2(-PairButtonX, ButtonRowY), PairButtonWidth, ButtonKind.Primary, out var txtLeft);
        var right = Button("btnRight", panel, new Vector2(PairButtonX, ButtonRowY), PairButtonWidth, ButtonKind.Secondary, out var txtRight);
        // At 480 wide on the same row, this button overlaps both of the pair, so show either it or
        // the pair.
        var centre = Button("btnCenter", panel, new Vector2(0, ButtonRowY), CentreButtonWidth, ButtonKind.Primary, out var txtCentre);

        // The shadow margin is included so that the 22 counts from the visible edge, not the
        // picture's.
        var close = CloseButton(panel, new Vector2(-PanelShadowMargin - 22, -PanelShadowMargin - 22));

        var view = go.AddComponent<CommonDialogView>();
        view.txtTitle = txtTitle;
        view.txtContext = txtContext;
        view.contentParent = content;
        view.txtLeftBtn = txtLeft;
        view.txtRightBtn = txtRight;
        view.txtCenterBtn = txtCentre;
        view.btnLeft = left;
        view.btnRight = right;
        view.btnCenter = centre;
        view.YesObj = yes.gameObject;
        view.NoObj = no.gameObject;
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }

    private static RectTransform Ribbon(RectTransform panel, string name) => TitleRibbon(panel, TitleAt, name);
}
