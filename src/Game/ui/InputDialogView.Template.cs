/*
 * Builds the object tree of the text-entry dialog and hands its live parts to InputDialogView.
 * Register looks the path up first, so repeated calls reuse one template whose builder is Build.
 * Build leaves the title and message empty, because the view fills them from its context in
 * OnEnter; only the confirm caption is bound to a text key here.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"InputDialogView": a dialog panel with its title ribbon, a line of text, an input well and a confirm button.</summary>
public static class InputDialogViewTemplate
{
    public const string Path = "InputDialogView";

    [TemplateSample(Path)]
    internal static void Sample() => InputDialogContext.Push("txt_email", "tip_invalid_email", null);
    public const string ConfirmKey = "BTN_CONFIRM";
    /// <summary>
    /// The shadow margin counts on both sides: 900 + 2 × 16 = 932 wide and 672 high, so the visible
    /// top edge lies at 320, not 336.
    /// </summary>
    public static readonly Vector2 PanelSize = new(900 + 2 * PanelShadowMargin, 640 + 2 * PanelShadowMargin);
    public static readonly Vector2 TitleAt = new(0, 332);
    public static readonly Vector2 InputAt = new(0, -20);
    public static readonly Vector2 InputSize = new(780, 120);
    /// <summary>
    /// With a height of 150 the button spans -260 to -110, which leaves 30 below the input well's
    /// lower edge at -80.
    /// </summary>
    public const float ButtonY = -185f;

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "InputDialogView");
        var root = go.transform;
        var dim = Dim(root, ViewMotion.DimAlpha);
        dim.color = Color.black.WithAlpha(ViewMotion.DimAlpha);

        var panel = Node("panel", root, Vector2.Zero, PanelSize);
        Picture(panel, "panel_dialog", sliced: true, raycast: true);
        TitleRibbon(panel, TitleAt);
        // Parented to the panel, not the ribbon, so the ribbon's position has to be added in.
        var title = RibbonTitle(panel, TitleAt + new Vector2(0, 8), 560, "txtTitle");

        var context = Label(Node("txtContext", panel, new Vector2(0, 150), new Vector2(804, 120)), bold: false, 40, TextDark);

        var well = Node("iptValue", panel, InputAt, InputSize);
        // The raycast target lets taps reach the input field on this node.
        Picture(well, "panel_inner", sliced: true, raycast: true);
        var input = well.gameObject.AddComponent<InputField>();
        var typed = Label(Node("text", well, Vector2.Zero, InputSize - new Vector2(64, 0)), bold: false, 44, TextDark, TextAnchor.MiddleLeft);
        // Long input runs on in one line instead of wrapping inside the 716 wide text box.
        typed.horizontalOverflow = HorizontalWrapMode.Overflow;
        input.textComponent = typed;
        input.characterLimit = 64;

        var ok = Node("btnOk", panel, new Vector2(0, ButtonY), new Vector2(480, 150));
        var face = Picture(ok, "btn_primary", sliced: true, raycast: true);
        var button = ok.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var okText = Label(Node("text", ok, new Vector2(0, 8), new Vector2(420, 110)), bold: true, 52, Color.white);
        Stroke(okText, PrimaryDark, 5);
        okText.gameObject.AddComponent<LocalizedText>().SetupTextID(ConfirmKey);

        var view = go.AddComponent<InputDialogView>();
        // The view skips parts left null, so a forgotten assignment shows up as an empty text or a
        // dead button, not as an error.
        view.txtTitle = title;
        view.txtContext = context;
        view.iptValue = input;
        view.btnOk = button;
        return go;
    }
}
