/*
 * Builds the coin history dialog in code, together with the row and the closing hint that its list
 * is filled from. Register puts the row and hint templates in the registry before the dialog's
 * own, and Build later fetches them by path and hands them to the CoinHistoryView component. Build
 * therefore relies on Register having run first.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;
using static Vexel.UI.WithdrawLayout;

namespace Vexel.UI;

/// <summary>"Views/CoinHistoryView": a scrolling list of credits (source, time, "+coins") ending with a hint line.</summary>
public static class CoinHistoryViewTemplate
{
    public const string Path = "Views/CoinHistoryView";
    public const string ItemPath = "View/CoinHistoryItem";
    public const string HintPath = "View/CoinHistoryHint";
    /// <summary>
    /// A 1000 × 1600 face plus the shadow margin on both sides of each axis, hence the factor of
    /// two.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1000 + 2 * PanelShadowMargin, 1600 + 2 * PanelShadowMargin);
    public static readonly Vector2 ItemSize = new(880, 140);

    /// <summary>
    /// Looks each path up before registering it, so repeated calls reuse the existing templates.
    /// </summary>
    public static Template Register()
    {
        if (Templates.Find(ItemPath) is null) Templates.Register(ItemPath, BuildItem);
        if (Templates.Find(HintPath) is null) Templates.Register(HintPath, BuildHint);
        return Templates.Find(Path) ?? Templates.Register(Path, Build);
    }

    public static GameObject Build(World world)
    {
        var (go, panel, dim, close) = TitledPanel(world, "CoinHistoryView", "txt_coin_history", PanelSize);
        var content = ScrollList(panel, new Vector2(0, 0), new Vector2(940, 1380), 12);
        // The list spans -690 to 690 vertically; this line spans -763 to -713, just below it and
        // inside the face's lower edge at -800.
        var rate = Label(Node("coinValue", panel, new Vector2(0, -738), new Vector2(900, 50)), bold: false, 32, Muted);
        rate.gameObject.AddComponent<CoinValue>().txtValue = rate;
        var view = go.AddComponent<CoinHistoryView>();
        view.content = content;
        // Find gives null for an unregistered path, which would leave the view without a row
        // template.
        view.itemTemplate = Templates.Find(ItemPath);
        view.hintTemplate = Templates.Find(HintPath);
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }

    public static GameObject BuildItem(World world)
    {
        var (go, root) = Row(world, "CoinHistoryItem", ItemSize);
        var from = Label(Node("txtFrom", root, new Vector2(-140, 24), new Vector2(540, 60)), bold: true, 38, TextDark, TextAnchor.MiddleLeft);
        var time = Label(Node("txtTime", root, new Vector2(-140, -32), new Vector2(540, 44)), bold: false, 28, Muted, TextAnchor.MiddleLeft);
        Art(Node("coin", root, new Vector2(360, 0), new Vector2(64, 64)), Common + "icon_coin");
        // Right-aligned to x = 320, so amounts of any length end 8 units before the coin, whose
        // left edge is at 328.
        var value = Label(Node("txtValue", root, new Vector2(200, 0), new Vector2(240, 70)), bold: true, 44, Color.FromBytes(0xD9, 0x82, 0x00), TextAnchor.MiddleRight);
        var item = go.AddComponent<CoinHistoryItem>();
        item.txtFrom = from;
        item.txtTime = time;
        item.txtValue = value;
        return go;
    }

    public static GameObject BuildHint(World world)
    {
        var go = new GameObject(world, "CoinHistoryHint");
        // As wide as a row but 80 high instead of 140.
        go.transform.sizeDelta = new Vector2(ItemSize.X, 80);
        var hint = Label(Node("txt", go.transform, Vector2.Zero, new Vector2(ItemSize.X, 80)), bold: false, 30, Muted);
        hint.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_coin_history_end");
        return go;
    }
}
