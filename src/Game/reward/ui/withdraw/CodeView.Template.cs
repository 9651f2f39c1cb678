/*
 * Builds the country picker and its row in code and wires the created parts into CodeView and
 * CodeItem. Register stores both builders under their paths and can be called repeatedly, because
 * it looks for an existing template first. Build fetches the row template by ItemPath, so the row
 * has to be registered by then: CodeView.Rebuild lists nothing without it.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;
using static Vexel.UI.WithdrawLayout;

namespace Vexel.UI;

/// <summary>"CodeWindow": a search input over a scrolling list of countries with their calling codes.</summary>
public static class CodeViewTemplate
{
    public const string Path = "CodeWindow";
    public const string ItemPath = "View/CodeItem";
    /// <summary>
    /// The shadow margin counts twice per axis, once for each side, which leaves 900 by 1400 inside
    /// it.
    /// </summary>
    public static readonly Vector2 PanelSize = new(900 + 2 * PanelShadowMargin, 1400 + 2 * PanelShadowMargin);
    public static readonly Vector2 ItemSize = new(800, 100);

    public static Template Register()
    {
        if (Templates.Find(ItemPath) is null) Templates.Register(ItemPath, BuildItem);
        return Templates.Find(Path) ?? Templates.Register(Path, Build);
    }

    public static GameObject Build(World world)
    {
        var (go, panel, dim, close) = TitledPanel(world, "CodeView", "txt_code_title", PanelSize);
        var search = Input(panel, "iptSearch", new Vector2(0, 500), new Vector2(800, 100), "txt_search_country", ContentType.Standard);
        var content = ScrollList(panel, new Vector2(0, -120), new Vector2(840, 1080), 10);
        var view = go.AddComponent<CodeView>();
        view.iptSearch = search;
        view.container = content;
        view.itemTemplate = Templates.Find(ItemPath);
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }

    public static GameObject BuildItem(World world)
    {
        var (go, root) = Row(world, "CodeItem", ItemSize);
        // Measured from their centres, the name covers x -380 to 180 and the code 210 to 390,
        // inside a row reaching from -400 to 400.
        var name = Label(Node("txtName", root, new Vector2(-100, 0), new Vector2(560, 80)), bold: false, 38, TextDark, TextAnchor.MiddleLeft);
        var code = Label(Node("txtCode", root, new Vector2(300, 0), new Vector2(180, 80)), bold: true, 38, TextDark, TextAnchor.MiddleRight);
        var item = go.AddComponent<CodeItem>();
        item.txtName = name;
        item.txtCode = code;
        item.button = go.AddComponent<Button>();
        return go;
    }
}
