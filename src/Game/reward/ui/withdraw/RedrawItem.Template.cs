using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;
using static Vexel.UI.WithdrawLayout;

namespace Vexel.UI;

/// <summary>
/// The slot cards of a channel's grid: the money amount large with the coins under it, the count and fee badges; the
/// newcomer card carries a ribbon; the custom card has an input for the money value and an "all" button.
/// </summary>
public static class RedrawItemTemplate
{
    public const string Path = "View/RedrawItem";
    public const string NewerPath = "View/RedrawItemNewer";
    public const string CustomPath = "View/RedrawItemCustom";
    public static readonly Vector2 CellSize = new(280, 250);

    /// <summary>The smallest size of a slot's small print (fees, counts, the hint), in reference pixels: 12 px on a 540-wide window.</summary>
    public const int MinSmallPrint = 24;

    /// <summary>A dark red that reads on the card and on its selection frame alike.</summary>
    public static readonly Color FeeRed = Color.FromBytes(0xB0, 0x1E, 0x1E);

    public static void Register()
    {
        if (Templates.Find(Path) is null) Templates.Register(Path, w => Build(w, newer: false));
        if (Templates.Find(NewerPath) is null) Templates.Register(NewerPath, w => Build(w, newer: true));
        if (Templates.Find(CustomPath) is null) Templates.Register(CustomPath, BuildCustom);
    }

    private static (GameObject Go, RedrawItem Item) Card(World world, string name)
    {
        var go = new GameObject(world, name);
        var root = go.transform;
        root.sizeDelta = CellSize;
        Picture(root, "panel_inner", sliced: true, raycast: true);
        var on = Node("selected", root, Vector2.Zero, CellSize + new Vector2(12, 12));
        var frame = Picture(on, "btn_primary", sliced: true);
        frame.color = Color.white.WithAlpha(0.45f);
        var item = go.AddComponent<RedrawItem>();
        item.toggle = go.AddComponent<Toggle>();
        item.toggle.graphic = frame;
        return (go, item);
    }

    public static GameObject Build(World world, bool newer)
    {
        var (go, item) = Card(world, newer ? "RedrawItemNewer" : "RedrawItem");
        var root = go.transform;
        var cash = Label(Node("txtCash", root, new Vector2(0, 30), new Vector2(260, 90)), bold: true, 56, TextDark);
        cash.resizeTextForBestFit = true;
        cash.resizeTextMinSize = 28;
        cash.resizeTextMaxSize = 56;
        var coin = Label(Node("txtCoin", root, new Vector2(0, -36), new Vector2(260, 44)), bold: false, 30, Muted);
        // Small print stays readable on the smallest window: at least MinSmallPrint reference pixels, in a dark red.
        var count = Node("countGroup", root, new Vector2(0, -92), new Vector2(262, 48));
        Picture(count, "tip_bg", sliced: true);
        var countText = SmallPrint(Label(Node("txt", count, Vector2.Zero, new Vector2(250, 44)), bold: false, 30, Color.white));
        var fee = Node("feeGroup", root, new Vector2(0, 96), new Vector2(262, 40));
        var feeText = SmallPrint(Label(Node("txtFee", fee, Vector2.Zero, new Vector2(262, 40)), bold: true, 30, FeeRed));
        if (newer)
        {
            var ribbon = Node("newer", root, new Vector2(0, 112), new Vector2(264, 56));
            Picture(ribbon, "ribbon_title", sliced: true);
            var label = SmallPrint(Label(Node("txt", ribbon, new Vector2(0, 4), new Vector2(244, 44)), bold: true, 30, Color.white));
            label.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_newer");
            fee.anchoredPosition = new Vector2(0, 70);
        }
        item.txtCash = cash;
        item.txtCoin = coin;
        item.countGroup = count.gameObject;
        item.txtCount = countText;
        item.feeGroup = fee.gameObject;
        item.txtFee = feeText;
        return go;
    }

    /// <summary>Small print that shrinks from its font size to fit, never below <see cref="MinSmallPrint"/>.</summary>
    private static Text SmallPrint(Text label)
    {
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = MinSmallPrint;
        label.resizeTextMaxSize = label.fontSize;
        return label;
    }

    public static GameObject BuildCustom(World world)
    {
        var (go, item) = Card(world, "RedrawItemCustom");
        var root = go.transform;
        var sign = Label(Node("txtCash", root, new Vector2(-104, 56), new Vector2(60, 60)), bold: true, 40, TextDark);
        var input = Input(root, "input", new Vector2(26, 56), new Vector2(190, 76), "0.00", ContentType.DecimalNumber, localized: false);
        input.textComponent!.fontSize = 36;
        input.characterLimit = 12;
        var all = TextButton(root, "btnAll", new Vector2(0, -20), new Vector2(180, 70), "btn_secondary", "txt_withdraw_all", 30, SecondaryDark);
        var info = SmallPrint(Label(Node("txtInfo", root, new Vector2(0, -86), new Vector2(270, 76)), bold: false, 28, TextDark));
        var fee = Node("feeGroup", root, new Vector2(0, 106), new Vector2(262, 36));
        var feeText = SmallPrint(Label(Node("txtFee", fee, Vector2.Zero, new Vector2(262, 36)), bold: true, 28, FeeRed));
        item.txtCash = sign;
        item.input = input;
        item.btnAll = all;
        item.txtInfo = info;
        item.feeGroup = fee.gameObject;
        item.txtFee = feeText;
        return go;
    }
}
