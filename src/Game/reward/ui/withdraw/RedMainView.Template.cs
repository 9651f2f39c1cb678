/*
 * Builds the withdrawal dialog and two templates that go with it, the channel page and the channel
 * tab. Register stores the slot and region templates first, then page and tab, and the dialog
 * last, because the builders look the others up by path. Build places the fixed parts and gives
 * RedMainView empty containers for tabs and pages together with the templates for them. The
 * balance panel and the region bar fill their own texts through CoinInfo and MyRegion.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;
using static Vexel.UI.WithdrawLayout;

namespace Vexel.UI;

/// <summary>
/// "RedMainDialog": the balance panel under the title, the player's region (it opens the region window), a row of
/// channel tabs, the page of the chosen channel (a grid of slots), then the withdraw button with the history and
/// help buttons beside it.
/// </summary>
public static class RedMainViewTemplate
{
    public const string Path = "RedMainDialog";
    public const string PagePath = "View/RedrawPage";
    public const string TabPath = "View/RedrawChannelTab";
    public static readonly Vector2 PanelSize = new(1000 + 2 * PanelShadowMargin, 1640 + 2 * PanelShadowMargin);
    public static readonly Vector2 PageSize = new(900, 790);
    /// <summary>
    /// Three tabs with gaps of 16 take 3 * 260 + 2 * 16 = 812 of the row's 900; a fourth would need
    /// 1088.
    /// </summary>
    public static readonly Vector2 TabSize = new(260, 96);
    public static readonly Vector2 BalanceAt = new(0, 615);
    public static readonly Vector2 RegionAt = new(0, 465);
    public static readonly Vector2 TabsAt = new(0, 347);
    /// <summary>
    /// Taken as centres, the positions leave small gaps: the tabs end at 347 - 48 = 299, the page
    /// runs from 283 down to -507, and the withdraw button starts at -517. A change to PageSize.Y
    /// or to one position means moving its neighbours too.
    /// </summary>
    public static readonly Vector2 PagesAt = new(0, -112);
    public static readonly Vector2 RedrawAt = new(0, -592);
    public const float ButtonRowY = -735;
    /// <summary>Three rows of slots fill a page.</summary>
    public static readonly Vector2 CellSpacing = new(24, 20);

    public static Template Register()
    {
        RedrawItemTemplate.Register();
        MyRegionTemplate.Register();
        // Find comes first so that a repeated call keeps the template already stored under the
        // path.
        if (Templates.Find(PagePath) is null) Templates.Register(PagePath, BuildPage);
        if (Templates.Find(TabPath) is null) Templates.Register(TabPath, BuildTab);
        return Templates.Find(Path) ?? Templates.Register(Path, Build);
    }

    public static GameObject Build(World world)
    {
        var (go, panel, dim, close) = TitledPanel(world, "RedMainView", "txt_withdraw_title", PanelSize);

        var balance = Node("coinInfo", panel, BalanceAt, new Vector2(900, 170));
        Picture(balance, "panel_inner", sliced: true);
        Art(Node("coin", balance, new Vector2(-360, 18), new Vector2(96, 96)), Common + "icon_coin");
        var coins = Label(Node("txtCoinTotal", balance, new Vector2(-60, 26), new Vector2(480, 80)), bold: true, 64, TextDark, TextAnchor.MiddleLeft);
        coins.horizontalOverflow = HorizontalWrapMode.Overflow;
        var money = Label(Node("txtCoinRmb", balance, new Vector2(-60, -38), new Vector2(480, 60)), bold: false, 44, Color.FromBytes(0x13, 0x86, 0x49), TextAnchor.MiddleLeft);
        var historyBtn = TextButton(balance, "btnCoinHistory", new Vector2(300, 0), new Vector2(250, 100), "btn_secondary", "txt_coin_history", 32, SecondaryDark);
        var info = balance.gameObject.AddComponent<CoinInfo>();
        info.txtCoinTotal = coins;
        info.txtCoinRmb = money;
        // These fields arrive after the component was added; CoinInfo wires the button and fills
        // the texts in its Start, so nothing is refreshed here.
        info.btnHistory = historyBtn;

        var region = MyRegionTemplate.Build(panel, RegionAt);

        var tabs = Node("tabs", panel, TabsAt, new Vector2(900, TabSize.Y));
        HorizontalRow(tabs, spacing: 16, TextAnchor.MiddleCenter);

        var pages = Node("pages", panel, PagesAt, PageSize);
        var empty = Label(Node("txtEmpty", panel, PagesAt, new Vector2(800, 200)), bold: false, 44, Muted);
        empty.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_no_channel");
        // The notice starts hidden, since it shares PagesAt with the pages and would lie over
        // them.
        empty.gameObject.SetActive(false);

        var redraw = TextButton(panel, "btnRedraw", RedrawAt, new Vector2(520, 150), "btn_primary", "BTN_WITHDRAW", 56, PrimaryDark);
        // There are two history buttons: the one on the balance panel belongs to CoinInfo and
        // opens the coin history, while this one goes to RedMainView and is labelled for payouts.
        var history = TextButton(panel, "btnHistory", new Vector2(-230, ButtonRowY), new Vector2(340, 96), "btn_secondary", "txt_payout_history", 30, SecondaryDark);
        var help = TextButton(panel, "btnHelp", new Vector2(230, ButtonRowY), new Vector2(340, 96), "btn_secondary", "txt_faq_title", 30, SecondaryDark);

        var view = go.AddComponent<RedMainView>();
        view.pages = pages;
        view.tabs = tabs;
        view.region = region;
        view.pageTemplate = Templates.Find(PagePath);
        view.tabTemplate = Templates.Find(TabPath);
        view.btnRedraw = redraw;
        view.btnHistory = history;
        view.btnHelp = help;
        view.txtEmpty = empty;
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }

    /// <summary>A channel's page: a grid of three slots a row, the toggles in one group.</summary>
    public static GameObject BuildPage(World world)
    {
        var go = new GameObject(world, "RedrawPage");
        go.transform.sizeDelta = PageSize;
        var grid = Node("grid", go.transform, Vector2.Zero, PageSize);
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Three columns with two gaps of 24 fit the 900 width while a cell is at most (900 - 48) /
        // 3 = 284 wide; three rows with gaps of 20 allow (790 - 40) / 3 = 250 in height.
        layout.cellSize = RedrawItemTemplate.CellSize;
        layout.spacing = CellSpacing;
        layout.constraint = GridConstraint.FixedColumnCount;
        layout.constraintCount = 3;
        layout.childAlignment = TextAnchor.UpperCenter;
        var list = go.AddComponent<UIRedrawList>();
        list.content = grid;
        // The group sits on the page itself, so each page made from the template has its own and a
        // choice on one page does not switch off a slot on another.
        list.tgGroup = go.AddComponent<ToggleGroup>();
        list.itemTemplate = Templates.Find(RedrawItemTemplate.Path);
        list.newerTemplate = Templates.Find(RedrawItemTemplate.NewerPath);
        list.customTemplate = Templates.Find(RedrawItemTemplate.CustomPath);
        return go;
    }

    /// <summary>A channel tab: its face, the channel's icon and name.</summary>
    public static GameObject BuildTab(World world)
    {
        var go = new GameObject(world, "ChannelTab");
        go.transform.sizeDelta = TabSize;
        var face = Picture(go.transform, "btn_disabled", sliced: true, raycast: true);
        var tab = go.AddComponent<ChannelTab>();
        tab.button = go.AddComponent<Button>();
        tab.face = face;
        // The off look is read back from the face, so it needs the Picture call above to have set
        // the sprite; the on look is loaded by path.
        tab.offSprite = face.sprite;
        tab.onSprite = world.Resources.Load<Sprite>(Common + "btn_secondary");
        tab.icon = Icon(go.transform, new Vector2(-80, 4), 64, small: true);
        var name = Label(Node("txtName", go.transform, new Vector2(36, 4), new Vector2(170, 70)), bold: true, 32, Color.white);
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 20;
        name.resizeTextMaxSize = 32;
        Stroke(name, TextOutline, 3);
        tab.txtName = name;
        return go;
    }
}
