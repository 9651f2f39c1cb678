/*
 * Builds two templates: the language dialog and the single row it repeats. The dialog starts with
 * an empty list; LangView instantiates rows from itemTemplate when it opens, one per language
 * code, and reuses them on later openings. Building the dialog also registers the row template, so
 * callers need only Register.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.SettingsKit;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"View/LangView": the languages as rows of one toggle group, each with its flag, name and a tick when chosen.</summary>
public static class LangViewTemplate
{
    public const string Path = "View/LangView";
    public const string ItemPath = "View/LangItem";

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static Template RegisterItem() => Templates.Find(ItemPath) ?? Templates.Register(ItemPath, BuildItem);

    public static GameObject Build(World world)
    {
        var go = Root(world, "LangView");
        var (panel, dim, close) = TitledPanel(go.transform, 1000, "txt_select_language");
        // Room for six rows and the five gaps between them; the 16 must match the layout's spacing
        // below.
        var list = Node("list", panel, new Vector2(0, -30), new Vector2(RowWidth, 6 * RowHeight + 5 * 16));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16;
        layout.childAlignment = TextAnchor.UpperCenter;
        // The layout only positions the rows: their size stays the sizeDelta that BuildItem sets.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var view = go.AddComponent<LangView>();
        view.list = list;
        view.group = list.gameObject.AddComponent<ToggleGroup>();
        view.itemTemplate = RegisterItem();
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }

    public static GameObject BuildItem(World world)
    {
        var go = new GameObject(world, "LangItem");
        var row = go.transform;
        row.sizeDelta = new Vector2(RowWidth, RowHeight);
        Picture(row, "panel_inner", sliced: true, raycast: true);
        // Measured from the row's centre, the name ends 160 before the right edge (120 from the
        // narrower width, 40 from the shift), while the tick covers 38 to 102 from that edge, so
        // they don't overlap.
        var name = Label(Node("name", row, new Vector2(-40, 0), new Vector2(RowWidth - 240, RowHeight)), bold: true, 40, TextDark, TextAnchor.MiddleLeft);
        var tick = Node("tick", row, new Vector2(RowWidth / 2 - 70, 0), new Vector2(64, 64));
        var toggle = go.AddComponent<Toggle>();
        toggle.graphic = Picture(tick, "check_mark");
        var item = go.AddComponent<LangItem>();
        item.toggle = toggle;
        item.nameText = name;
        return go;
    }
}
