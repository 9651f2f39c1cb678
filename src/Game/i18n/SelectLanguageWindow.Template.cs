using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>
/// "LanguageWindow": in the upper half of a dimmed screen a cream panel with the title ribbon, the languages in
/// two columns (flag, name, check mark on the chosen one) and the confirm button; the lower half is the ad card's.
/// </summary>
public static class SelectLanguageWindowTemplate
{
    public const string Path = "LanguageWindow";

    [TemplateSample(Path)]
    internal static void Sample() => ContextManager.PushContext(new SelectLanguageContext());
    public const string ItemPath = "LanguageWindow/Item";
    public static readonly Vector2 PanelSize = new(900 + 2 * PanelShadowMargin, 900 + 2 * PanelShadowMargin);
    public static readonly Vector2 ItemSize = new(380, 150);

    /// <summary>
    /// Can be called repeatedly: a path already registered keeps its template, and the window's
    /// existing one is returned.
    /// </summary>
    public static Template Register()
    {
        if (!Templates.IsRegistered(ItemPath)) Templates.Register(ItemPath, BuildItem);
        return Templates.Find(Path) ?? Templates.Register(Path, Build);
    }

    public static GameObject Build(World world)
    {
        var go = Root(world, "LanguageWindow");
        var root = go.transform;
        Dim(root, ViewMotion.DimAlpha);
        var panel = Node("panel", root, new Vector2(0, 380), PanelSize);
        Picture(panel, "panel_dialog", sliced: true, raycast: true);
        var ribbon = TitleRibbon(panel, new Vector2(0, 460));
        var title = RibbonTitle(ribbon, new Vector2(0, 8), 600, "txtTitle");
        title.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_select_language");

        var list = Node("list", panel, new Vector2(0, 40), new Vector2(2 * ItemSize.X + 24, 3 * ItemSize.Y + 2 * 24));
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = ItemSize;
        grid.spacing = new Vector2(24, 24);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.childAlignment = TextAnchor.UpperCenter;

        var ok = Button("btnOk", panel, new Vector2(0, -350), 480, ButtonKind.Primary, out var okText);
        okText.gameObject.AddComponent<LocalizedText>().SetupTextID("BTN_CONFIRM");

        var view = go.AddComponent<SelectLanguageWindow>();
        view.container = list;
        view.itemTemplate = Templates.Find(ItemPath);
        view.btnOk = ok.gameObject.AddComponent<Button>();
        return go;
    }

    private static GameObject BuildItem(World world)
    {
        var go = new GameObject(world, "LanguageItem");
        var t = go.transform;
        t.sizeDelta = ItemSize;
        var frame = Picture(t, "panel_inner", sliced: true, raycast: true);
        // Must sit on the same object as LanguageItemControl, whose Init finds it with
        // GetComponent and hooks no click without it.
        go.AddComponent<Button>();
        var flag = Node("flag", t, new Vector2(-110, 0), new Vector2(120, 84)).gameObject.AddComponent<Image>();
        // The flag takes no raycasts, leaving them to the frame behind it.
        flag.raycastTarget = false;
        var name = Label(Node("txtName", t, new Vector2(70, 0), new Vector2(220, 100)), bold: true, 40, TextDark, TextAnchor.MiddleLeft);
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 24;
        name.resizeTextMaxSize = 40;
        // The offset is (170, 55), 20 units short of half the row's width and height, which puts
        // the mark at the top right corner.
        var mark = Node("selectMark", t, new Vector2(ItemSize.X / 2 - 20, ItemSize.Y / 2 - 20), new Vector2(64, 64));
        Picture(mark, "check_mark");
        var item = go.AddComponent<LanguageItemControl>();
        item.txtName = name;
        item.flag = flag;
        item.selectMark = mark.gameObject;
        item.frame = frame;
        return go;
    }
}
