/*
 * Builds the account binding dialog's object tree in code and registers it as a template under a
 * path. Register hands Build to the template registry, and Build creates the nodes, fixes their
 * layout and passes the parts to an AccountBindView component. What the dialog shows at run time
 * is left to that component, so the references assigned at the end of Build are its link to the
 * tree. Sample opens the dialog through its context and fills in a code for display.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>
/// "View/AccountBindView": the binding state and what it means, the recovery code in a well with its note and a
/// copy button (shown once a code is made), the bind button and "I have an account".
/// </summary>
public static class AccountBindViewTemplate
{
    public const string Path = "View/AccountBindView";

    /// <summary>The screen as it shows a code just made (a made-up one).</summary>
    [TemplateSample(Path)]
    internal static void Sample()
    {
        // The lookup runs 0.2 s later and is null-conditional, so a screen that is gone by then is
        // skipped without an error.
        ContextManager.PushContext(new AccountBindContext());
        // Once the screen has entered, which hides any code it showed before.
        Loom.QueueOnMainThread(() => UIManager.Instance.FindUI(AccountBindContext.viewType)?.GetComponent<AccountBindView>()?.ShowCode("K7QM-4XPA-9RTD-ZW3H-MB2C-VN8E"), 0.2f);
    }
    /// <summary>
    /// Build's child offsets are literals, not computed from this height, so a change here means
    /// checking them too.
    /// </summary>
    public const float Height = 1180;

    /// <summary>
    /// Looks the path up first, so repeated calls reuse the registered template.
    /// </summary>
    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "AccountBindView");
        var (panel, dim, close) = TitledPanel(go.transform, Height, AccountBindContext.TitleKey);
        var status = Label(Node("txtStatus", panel, new Vector2(0, 420), new Vector2(800, 80)), bold: true, 48, TextDark);
        var info = Label(Node("txtInfo", panel, new Vector2(0, 290), new Vector2(800, 170)), bold: false, 36, TextDark);
        // The maximum equals the label's own size, so long translations shrink from 36 down to 26
        // and short ones never grow.
        info.resizeTextForBestFit = true;
        info.resizeTextMinSize = 26;
        info.resizeTextMaxSize = 36;

        // Well, note and copy button share this parent, so the view can show or hide them together
        // through objCode.
        var codeRoot = Node("objCode", panel, new Vector2(0, 30), new Vector2(820, 320));
        var well = Node("well", codeRoot, new Vector2(0, 90), new Vector2(820, 130));
        Picture(well, "panel_inner", sliced: true);
        var code = Label(Node("txtCode", well, Vector2.Zero, new Vector2(780, 110)), bold: true, 50, TextDark);
        code.resizeTextForBestFit = true;
        code.resizeTextMinSize = 30;
        code.resizeTextMaxSize = 50;
        var note = Label(Node("txtCodeNote", codeRoot, new Vector2(-110, -60), new Vector2(600, 150)), bold: false, 30, TextDark.WithAlpha(0.8f));
        note.resizeTextForBestFit = true;
        note.resizeTextMinSize = 22;
        note.resizeTextMaxSize = 30;
        note.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_recovery_code_note");
        var copy = Button("btnCopyCode", codeRoot, new Vector2(300, -60), 200, ButtonKind.Secondary, out var copyText);
        // Scaling shrinks the caption with the button: 200 wide becomes 144, spanning 228 to 372,
        // clear of the note's right edge at 190.
        copy.transform.localScale = new Vector3(0.72f, 0.72f, 1f);
        copyText.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_copy");

        var bind = Button("btnBind", panel, new Vector2(0, -280), 600, ButtonKind.Primary, out var bindText);
        var have = Button("btnHaveAccount", panel, new Vector2(0, -440), 600, ButtonKind.Secondary, out var haveText);
        haveText.gameObject.AddComponent<LocalizedText>().SetupTextID(AccountBindView.HaveAccountKey);

        var view = go.AddComponent<AccountBindView>();
        // No text id is set here, unlike the fixed captions above.
        view.txtStatus = status.gameObject.AddComponent<LocalizedText>();
        view.txtInfo = info.gameObject.AddComponent<LocalizedText>();
        view.objCode = codeRoot.gameObject;
        view.txtCode = code;
        view.btnCopyCode = copy;
        view.btnBind = bind;
        view.txtBind = bindText.gameObject.AddComponent<LocalizedText>();
        view.btnHaveAccount = have;
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }
}
