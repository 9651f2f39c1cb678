/*
 * Builds and registers the template of the dialog that shows a single payout. Register hands back
 * the template already stored under Path, or stores Build under it. Build lays out the panel from
 * top to bottom, with Mark making the three state badges, then adds a CoinPayDetailView and hands
 * it the parts. Texts with a fixed key are localized here, while the amounts, order number and
 * time are left for that view's Refresh to write.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;
using static Vexel.UI.WithdrawLayout;

namespace Vexel.UI;

/// <summary>"PayDetailWin": the state mark, the money received, the coins taken and the fee, the order number and the time.</summary>
public static class CoinPayDetailViewTemplate
{
    public const string Path = "PayDetailWin";
    /// <summary>
    /// The margin is added on both sides, so the size passed to TitledPanel leaves 900 by 1100
    /// inside it.
    /// </summary>
    public static readonly Vector2 PanelSize = new(900 + 2 * PanelShadowMargin, 1100 + 2 * PanelShadowMargin);

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var (go, panel, dim, close) = TitledPanel(world, "CoinPayDetailView", "txt_detail_title", PanelSize);
        // The three badges share one spot near the top of the panel. CoinPayDetailView.Refresh
        // activates exactly one of them by the payout's status, so they can overlap here.
        var review = Mark(panel, "reviewMark", "txt_reviewing", Color.FromBytes(0xFF, 0xB6, 0x2E));
        var success = Mark(panel, "successMark", "txt_successed", Color.FromBytes(0x3D, 0xCB, 0x5C));
        var fail = Mark(panel, "failMark", "txt_failure", Color.FromBytes(0xEC, 0x3F, 0x3A));
        var icon = Icon(panel, new Vector2(0, 190), 120);
        var rp = Label(Node("TextRp", panel, new Vector2(0, 70), new Vector2(780, 100)), bold: true, 72, TextDark);
        rp.resizeTextForBestFit = true;
        rp.resizeTextMinSize = 36;
        rp.resizeTextMaxSize = 72;
        var coin = Label(Node("TextCoin", panel, new Vector2(0, -20), new Vector2(780, 56)), bold: false, 36, Muted);
        var fee = Node("feeObj", panel, new Vector2(0, -80), new Vector2(780, 50));
        // TextFee is a child of feeObj, so switching feeObj off for a payout without a fee hides
        // the text with it.
        var feeText = Label(Node("TextFee", fee, Vector2.Zero, new Vector2(780, 50)), bold: false, 32, Color.FromBytes(0xEC, 0x3F, 0x3A));
        var well = Node("info", panel, new Vector2(0, -250), new Vector2(800, 230));
        Picture(well, "panel_inner", sliced: true);
        var orderLabel = Label(Node("orderLabel", well, new Vector2(-250, 50), new Vector2(260, 60)), bold: false, 32, Muted, TextAnchor.MiddleLeft);
        orderLabel.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_order");
        var desc = Label(Node("TextDesc", well, new Vector2(70, 50), new Vector2(420, 60)), bold: true, 32, TextDark, TextAnchor.MiddleRight);
        desc.resizeTextForBestFit = true;
        desc.resizeTextMinSize = 20;
        desc.resizeTextMaxSize = 32;
        var copy = TextButton(well, "btnCopy", new Vector2(330, 50), new Vector2(120, 64), "btn_secondary", "txt_copy", 26, SecondaryDark);
        var copyText = copy.gameObject.AddComponent<CopyText>();
        // The button copies from the same label that the view fills as TextDesc, so the copied
        // text is the order number on screen.
        copyText.txtInfo = desc;
        copyText.btn = copy;
        var time = Label(Node("TextTime", well, new Vector2(0, -45), new Vector2(740, 100)), bold: false, 32, TextDark);
        time.resizeTextForBestFit = true;
        time.resizeTextMinSize = 20;
        time.resizeTextMaxSize = 32;

        var view = go.AddComponent<CoinPayDetailView>();
        view.icon = icon;
        view.TextRp = rp;
        view.TextCoin = coin;
        view.feeObj = fee.gameObject;
        view.TextFee = feeText;
        view.TextDesc = desc;
        view.TextTime = time;
        view.reviewMark = review;
        view.successMark = success;
        view.failMark = fail;
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }

    /// <summary>A state badge: a coloured pill with the state's name.</summary>
    private static GameObject Mark(RectTransform panel, string name, string key, Color color)
    {
        var t = Node(name, panel, new Vector2(0, 340), new Vector2(420, 96));
        var face = Picture(t, "btn_disabled", sliced: true);
        // Grey first, then tint: the picture's own hue drops out and one sprite serves all three
        // state colours.
        face.grayscale = true;
        face.color = color;
        var label = Label(Node("txt", t, new Vector2(0, 4), new Vector2(380, 80)), bold: true, 44, Color.white);
        Stroke(label, TextOutline, 4);
        label.gameObject.AddComponent<LocalizedText>().SetupTextID(key);
        return t.gameObject;
    }
}
