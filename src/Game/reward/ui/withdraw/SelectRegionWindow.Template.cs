/*
 * Builds the region picker's object tree in code and registers it as three nested templates:
 * window, region row and channel icon. Register puts the inner ones in first, because each outer
 * builder looks up the next one and stores it on its component. The builders lay out and wire the
 * parts but leave the region data out: SelectRegionWindow makes the rows from PayRegionMgr's list
 * when it is entered, and each RegionItem fills in its own texts, flag and icons. Sample supplies
 * that list before it opens the window.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;
using static Vexel.UI.WithdrawLayout;

namespace Vexel.UI;

/// <summary>"UI/SelectRegionWindow": the title ribbon, a list of the regions (flag, currency, country, a row of channel icons, a tick on the chosen one) and OK.</summary>
public static class SelectRegionWindowTemplate
{
    public const string Path = "UI/SelectRegionWindow";

    /// <summary>The regions the sample lists, the first one selected.</summary>
    private static readonly Blokari.Protocol.PaymentInfo[] SampleRegions =
    [
        RewardSamples.Region,
        new() { region = "PH", countryName = "Philippines", currency = "PHP", unit = "₱", rate = 178.5, payment = ["GCash", "Maya"] },
        new() { region = "ID", countryName = "Indonesia", currency = "IDR", unit = "Rp", rate = 0.65, payment = ["DANA", "OVO"] },
        new() { region = "BR", countryName = "Brasil", currency = "BRL", unit = "R$", rate = 1800, payment = ["PIX"] },
    ];

    [TemplateSample(Path)]
    internal static void Sample()
    {
        // Replaces the known regions and also writes them to the preferences store. It picks a
        // region itself when the selected one is not listed, so ChangeRegion has to follow to make
        // the first sample the chosen one in either case.
        Vexel.Payment.PayRegionMgr.Instance.OnPaymentList(SampleRegions);
        Vexel.Payment.PayRegionMgr.Instance.ChangeRegion(RewardSamples.Region.region!);
        SelectRegionContext.Push();
    }
    public const string ItemPath = "UI/SelectRegionWindow/Item";
    public const string ChannelPath = "UI/SelectRegionWindow/Channel";
    /// <summary>
    /// The shadow margin is added on both sides, so the panel without its shadow is 900 x 1200;
    /// Build takes the same margin off again when it places the close button.
    /// </summary>
    public static readonly Vector2 PanelSize = new(900 + 2 * PanelShadowMargin, 1200 + 2 * PanelShadowMargin);
    public static readonly Vector2 ItemSize = new(780, 150);
    public static readonly Vector2 ListAt = new(0, 60);
    /// <summary>
    /// Room for five rows: 5 * 150 + 4 * 16 = 814, while six need 980. The list does not scroll, so
    /// check this height when the row size or spacing changes.
    /// </summary>
    public const float ListHeight = 900;
    public const float ItemSpacing = 16;
    public static readonly Vector2 FlagAt = new(-300, 0);
    /// <summary>The left end of the channel row, under the currency.</summary>
    public static readonly Vector2 ChannelsAt = new(-220, -36);
    public const float ChannelSize = 52;
    public const float ChannelSpacing = 12;
    /// <summary>
    /// Half the row width less 60: 780 / 2 - 60 = 330. Static fields are initialized in the order
    /// they are written, so ItemSize must stay above this one; placed below, it would still be zero
    /// here and give -60.
    /// </summary>
    public static readonly Vector2 TickAt = new(ItemSize.X / 2 - 60, 0);
    public static readonly Vector2 OkAt = new(0, -500);

    /// <summary>
    /// Can be called repeatedly: a path already registered is kept. A row built without the channel
    /// template would show no icons, and a window built without the row template would list no
    /// regions.
    /// </summary>
    public static Template Register()
    {
        if (!Templates.IsRegistered(ChannelPath)) Templates.Register(ChannelPath, BuildChannel);
        if (!Templates.IsRegistered(ItemPath)) Templates.Register(ItemPath, BuildItem);
        return Templates.Find(Path) ?? Templates.Register(Path, Build);
    }

    public static GameObject Build(World world)
    {
        var go = Root(world, "SelectRegionWindow");
        var root = go.transform;
        var dim = Dim(root, ViewMotion.DimAlpha);
        var panel = Node("panel", root, Vector2.Zero, PanelSize);
        Picture(panel, "panel_dialog", sliced: true, raycast: true);
        var ribbon = TitleRibbon(panel, new Vector2(0, 610));
        var title = RibbonTitle(ribbon, new Vector2(0, 8), 600, "txtTitle");
        title.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_select_region");

        var list = Node("list", panel, ListAt, new Vector2(ItemSize.X, ListHeight));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = ItemSpacing;
        layout.childAlignment = TextAnchor.UpperCenter;
        // With control and expansion off, the group only positions the rows, and each keeps the
        // size BuildItem gave it.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var group = list.gameObject.AddComponent<ToggleGroup>();

        var ok = Button("btnOk", panel, OkAt, 480, ButtonKind.Primary, out var okText);
        okText.gameObject.AddComponent<LocalizedText>().SetupTextID("LB_YES");
        var close = CloseButton(panel, new Vector2(-PanelShadowMargin - 22, -PanelShadowMargin - 22));

        var view = go.AddComponent<SelectRegionWindow>();
        view.list = list;
        view.group = group;
        view.itemTemplate = Templates.Find(ItemPath);
        view.btnOk = ok.gameObject.AddComponent<Button>();
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }

    private static GameObject BuildItem(World world)
    {
        var go = new GameObject(world, "RegionItem");
        var t = go.transform;
        t.sizeDelta = ItemSize;
        Picture(t, "panel_inner", sliced: true, raycast: true);
        var flag = Node("flag", t, FlagAt, new Vector2(120, 84)).gameObject.AddComponent<Image>();
        // The flag takes no raycasts, so a tap on it reaches the row's panel, whose object carries
        // the Toggle.
        flag.raycastTarget = false;
        var currency = Label(Node("txtCurrency", t, new Vector2(-120, 26), new Vector2(200, 60)), bold: true, 44, TextDark, TextAnchor.MiddleLeft);
        var country = Label(Node("txtCountry", t, new Vector2(80, 26), new Vector2(340, 60)), bold: false, 36, TextDark, TextAnchor.MiddleLeft);
        country.resizeTextForBestFit = true;
        country.resizeTextMinSize = 24;
        country.resizeTextMaxSize = 36;
        var channels = Node("channels", t, ChannelsAt, new Vector2(0, ChannelSize));
        // With the pivot on its left edge, the row grows rightwards from ChannelsAt as the fitter
        // widens it from 0. Two icons take 2 * 52 + 12 = 116, from x = -220 to -104.
        channels.pivot = new Vector2(0, 0.5f);
        HorizontalRow(channels, ChannelSpacing, TextAnchor.MiddleLeft);
        channels.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        var tick = Node("tick", t, TickAt, new Vector2(72, 72));
        var toggle = go.AddComponent<Toggle>();
        toggle.graphic = Picture(tick, "check_mark");
        var item = go.AddComponent<RegionItem>();
        item.toggle = toggle;
        item.flag = flag;
        item.txtCurrency = currency;
        item.txtCountry = country;
        item.channelList = channels;
        item.channelTemplate = Templates.Find(ChannelPath);
        return go;
    }

    /// <summary>A channel's small icon.</summary>
    private static GameObject BuildChannel(World world)
    {
        var go = new GameObject(world, "RegionChannel");
        // The tile needs a size of its own because the row's layout group does not size its
        // children. The picture is set later, when RegionItem.BuildChannels passes the channel
        // name to UpdateIcon.
        go.transform.sizeDelta = new Vector2(ChannelSize, ChannelSize);
        Icon(go.transform, Vector2.Zero, ChannelSize, small: true);
        return go;
    }
}
