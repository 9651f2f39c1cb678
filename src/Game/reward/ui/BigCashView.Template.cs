/*
 * Builds the widget tree of the big-cash dialog and hands its changing parts to the BigCashView on
 * the root. Register ties Build to Path; Build makes the dim, the panel and the buttons, and calls
 * Row once for cash and once for cups. No amounts are set here, because BigCashView.Refresh writes
 * the texts and the bar ranges each time the dialog is entered.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"View/BigCashView": the big cash amount under a ribbon, then a cash bar and a cup bar with their counts.</summary>
public static class BigCashViewTemplate
{
    public const string Path = "View/BigCashView";
    /// <summary>
    /// The rect exceeds the 900 by 820 panel by PanelShadowMargin on each side, so the close
    /// button's offset has to take that margin off again.
    /// </summary>
    public static readonly Vector2 PanelSize = new(900 + 2 * PanelShadowMargin, 820 + 2 * PanelShadowMargin);
    public static readonly Vector2 BarSize = new(560, 60);

    /// <summary>
    /// Looks the path up first, so a repeated call returns the template already there instead of
    /// registering it twice.
    /// </summary>
    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "BigCashView");
        var root = go.transform;
        var dim = Dim(root, ViewMotion.DimAlpha);
        var panel = Node("panel", root, Vector2.Zero, PanelSize);
        Picture(panel, "panel_dialog", sliced: true, raycast: true);
        TitleRibbon(panel, new Vector2(0, 400));
        var cash = Node("cashIcon", panel, new Vector2(0, 230), new Vector2(200, 200));
        Picture(cash, "icon_cash");
        var reward = Label(Node("txtRewardCash", panel, new Vector2(0, 90), new Vector2(800, 100)), bold: true, 72, TextDark);
        reward.horizontalOverflow = HorizontalWrapMode.Overflow;

        var (barCash, txtCash) = Row(panel, "cash", -60, "Sprites/Common/icon_cash");
        var (barCup, txtCup) = Row(panel, "cup", -200, "Sprites/Game/cup");
        var close = CloseButton(panel, new Vector2(-PanelShadowMargin - 22, -PanelShadowMargin - 22));
        var bottom = Button("btnOk", panel, new Vector2(0, -330), 420, ButtonKind.Primary, out var okText);
        okText.gameObject.AddComponent<LocalizedText>().SetupTextID("LB_YES");

        var view = go.AddComponent<BigCashView>();
        // A banner under the dialog while it is open (a dialog over it hides the banner until it resumes).
        view.nativeAdTypes.Add(Vexel.Ads.NativeAdType.Banner);
        view.txtRewardCash = reward;
        view.txtCash = txtCash;
        view.txtCup = txtCup;
        view.barCash = barCash;
        view.barCup = barCup;
        view.mCloseBtn = close;
        // OK is handed over as the bottom close button, which is why neither this method nor
        // BigCashView adds a click handler for it.
        view.mBottomCloseBtn = bottom.gameObject.AddComponent<Button>();
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }

    private static (Slider Bar, Text Count) Row(RectTransform panel, string name, float y, string iconSprite)
    {
        var row = Node(name, panel, new Vector2(40, y), BarSize);
        var bg = row.gameObject.AddComponent<Image>();
        bg.sprite = panel.World.Resources.Load<Sprite>("Sprites/Game/bar_bigcash_bg");
        bg.type = ImageType.Sliced;
        bg.raycastTarget = false;
        // Leaves a 6-unit border inside the bar: 560 by 60 becomes 548 by 48. The inset belongs to
        // this parent, because the slider resizes the fill within it.
        var area = Node("fillArea", row, Vector2.Zero, new Vector2(BarSize.X - 12, BarSize.Y - 12));
        var fill = Node("fill", area);
        fill.StretchToParent();
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.sprite = panel.World.Resources.Load<Sprite>("Sprites/Game/bar_bigcash_fill");
        fillImage.type = ImageType.Sliced;
        fillImage.raycastTarget = false;
        // Half the bar is 280, so x = -310 centres the icon 30 units beyond the bar's left end.
        var icon = Node("icon", row, new Vector2(-BarSize.X / 2 - 30, 0), new Vector2(96, 96));
        var iconImage = icon.gameObject.AddComponent<Image>();
        iconImage.sprite = panel.World.Resources.Load<Sprite>(iconSprite);
        iconImage.raycastTarget = false;
        var slider = row.gameObject.AddComponent<Slider>();
        // Display only: the value comes from BigCashView, not from dragging.
        slider.interactable = false;
        slider.fillRect = fill;
        var count = Label(Node("txt", row, Vector2.Zero, BarSize), bold: true, 40, Color.white);
        count.horizontalOverflow = HorizontalWrapMode.Overflow;
        Stroke(count, TextOutline, 4);
        return (slider, count);
    }
}
