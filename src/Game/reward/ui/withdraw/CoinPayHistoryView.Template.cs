/*
 * Builds the payout history window and its row, and wires them into CoinPayHistoryView and
 * CoinPayHistoryItem. Register stores the row builder before the window's, because Build looks the
 * row template up by path. The filter tabs are generated from the Filters table and share one
 * ToggleGroup on the panel.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;
using static Vexel.UI.WithdrawLayout;

namespace Vexel.UI;

/// <summary>"PayHistoryWin": the status filter tabs (all, under review, paid, failed) over the scrolling list of payouts.</summary>
public static class CoinPayHistoryViewTemplate
{
    public const string Path = "PayHistoryWin";
    public const string ItemPath = "View/PayHistoryItem";
    public static readonly Vector2 PanelSize = new(1000 + 2 * PanelShadowMargin, 1600 + 2 * PanelShadowMargin);
    public static readonly Vector2 ItemSize = new(880, 190);
    /// <summary>
    /// The order here sets both a tab's place from left to right and its index in view.filters, so
    /// reordering entries changes what each index means to the view.
    /// </summary>
    private static readonly (string Name, string Key)[] Filters =
        [("0", "txt_filter_all"), ("1", "txt_reviewing"), ("2", "txt_successed"), ("3", "txt_failure")];

    public static Template Register()
    {
        if (Templates.Find(ItemPath) is null) Templates.Register(ItemPath, BuildItem);
        return Templates.Find(Path) ?? Templates.Register(Path, Build);
    }

    public static GameObject Build(World world)
    {
        var (go, panel, dim, close) = TitledPanel(world, "CoinPayHistoryView", "txt_payout_history", PanelSize);
        var group = panel.gameObject.AddComponent<ToggleGroup>();
        var filters = new Toggle[Filters.Length];
        // Steps of 230 put the tabs at x -345, -115, 115 and 345, centred on the panel. At 214
        // wide they have gaps of 16, and a fifth entry would land at 575, outside the panel's 500.
        for (int i = 0; i < Filters.Length; i++)
            filters[i] = Tab(panel, Filters[i].Name, new Vector2(-345 + 230 * i, 620), new Vector2(214, 90), Filters[i].Key, group);
        // Preselects "all" without raising a change event, since the view that owns the tabs is
        // not created yet.
        filters[0].SetIsOnWithoutNotify(true);
        var content = ScrollList(panel, new Vector2(0, -90), new Vector2(940, 1300), 14);
        var empty = Label(Node("txtEmpty", panel, new Vector2(0, 300), new Vector2(800, 100)), bold: false, 40, Muted);
        empty.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_no_payouts");
        // Starts hidden so that the "no payouts" line does not show before the view has decided
        // whether the list is empty.
        empty.gameObject.SetActive(false);
        var view = go.AddComponent<CoinPayHistoryView>();
        view.filters = filters;
        view.content = content;
        view.itemTemplate = Templates.Find(ItemPath);
        view.txtEmpty = empty;
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }

    /// <summary>A payout: the channel icon, the money received and the order number on the left, its status and time on the right.</summary>
    public static GameObject BuildItem(World world)
    {
        var (go, root) = Row(world, "PayHistoryItem", ItemSize);
        var icon = Icon(root, new Vector2(-370, 0), 100, small: true);
        var cash = Label(Node("TextCash", root, new Vector2(-90, 40), new Vector2(440, 70)), bold: true, 40, TextDark, TextAnchor.MiddleLeft);
        // A long amount shrinks from size 40 down to 22, because its box ends at x 130 and the
        // status begins at 140.
        cash.resizeTextForBestFit = true;
        cash.resizeTextMinSize = 22;
        cash.resizeTextMaxSize = 40;
        var order = Label(Node("TextOrder", root, new Vector2(-90, -40), new Vector2(440, 50)), bold: false, 28, Muted, TextAnchor.MiddleLeft);
        var status = Label(Node("TextStatus", root, new Vector2(280, 40), new Vector2(280, 60)), bold: true, 36, TextDark, TextAnchor.MiddleRight);
        // Wider than the status above but centred further left, so both end at x 420: 260 + 160
        // and 280 + 140.
        var time = Label(Node("TextTime", root, new Vector2(260, -40), new Vector2(320, 60)), bold: false, 24, Muted, TextAnchor.MiddleRight);
        time.resizeTextForBestFit = true;
        time.resizeTextMinSize = 16;
        time.resizeTextMaxSize = 24;
        var item = go.AddComponent<CoinPayHistoryItem>();
        item.icon = icon;
        item.TextCash = cash;
        item.TextOrder = order;
        item.TextStatus = status;
        item.TextTime = time;
        // Placed on the row's root rather than on a child, and handed to the item together with
        // the texts.
        item.button = go.AddComponent<Button>();
        return go;
    }
}
