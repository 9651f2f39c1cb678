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
        var count = Node("countGroup", root, new Vector2(0, -92), new Vector2(240, 44));
        Picture(count, "tip_bg", sliced: true);
        var countText = Label(Node("txt", count, Vector2.Zero, new Vector2(228, 40)), bold: false, 26, Color.white);
        countText.resizeTextForBestFit = true;
        countText.resizeTextMinSize = 16;
        countText.resizeTextMaxSize = 26;
        var fee = Node("feeGroup", root, new Vector2(0, 96), new Vector2(240, 40));
        var feeText = Label(Node("txtFee", fee, Vector2.Zero, new Vector2(240, 40)), bold: false, 24, Color.FromBytes(0xEC, 0x3F, 0x3A));
        feeText.resizeTextForBestFit = true;
        feeText.resizeTextMinSize = 14;
        feeText.resizeTextMaxSize = 24;
        if (newer)
        {
            var ribbon = Node("newer", root, new Vector2(0, 112), new Vector2(220, 52));
            Picture(ribbon, "ribbon_title", sliced: true);
            var label = Label(Node("txt", ribbon, new Vector2(0, 4), new Vector2(200, 40)), bold: true, 26, Color.white);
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

    public static GameObject BuildCustom(World world)
    {
        var (go, item) = Card(world, "RedrawItemCustom");
        var root = go.transform;
        var sign = Label(Node("txtCash", root, new Vector2(-104, 56), new Vector2(60, 60)), bold: true, 40, TextDark);
        var input = Input(root, "input", new Vector2(26, 56), new Vector2(190, 76), "0.00", ContentType.DecimalNumber, localized: false);
        input.textComponent!.fontSize = 36;
        input.characterLimit = 12;
        var all = TextButton(root, "btnAll", new Vector2(0, -20), new Vector2(180, 70), "btn_secondary", "txt_withdraw_all", 28, SecondaryDark);
        var info = Label(Node("txtInfo", root, new Vector2(0, -88), new Vector2(264, 70)), bold: false, 22, Muted);
        info.resizeTextForBestFit = true;
        info.resizeTextMinSize = 14;
        info.resizeTextMaxSize = 22;
        var fee = Node("feeGroup", root, new Vector2(0, 108), new Vector2(240, 32));
        var feeText = Label(Node("txtFee", fee, Vector2.Zero, new Vector2(240, 32)), bold: false, 22, Color.FromBytes(0xEC, 0x3F, 0x3A));
        item.txtCash = sign;
        item.input = input;
        item.btnAll = all;
        item.txtInfo = info;
        item.feeGroup = fee.gameObject;
        item.txtFee = feeText;
        return go;
    }
}
