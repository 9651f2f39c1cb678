/*
 * Builds the tip view's object tree in code instead of loading an asset. Register files Build
 * under Path, and TipContext calls it from a static field, so the template is known before a tip
 * is pushed. Build makes the panel, lets layout components size it, then hands the parts to
 * TipView.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"View/TipView": a dark translucent pill with white text, a little below the screen's centre; it lets taps through.</summary>
public static class TipViewTemplate
{
    public const string Path = "View/TipView";

    [TemplateSample(Path)]
    internal static void Sample() => ContextManagerEx.PushTip(ViewAds.NoVideoTip, 60f);
    public static readonly Vector2 PanelAt = new(0, -260);
    public const float MaxTextWidth = 860f;

    /// <summary>
    /// Looking the path up first makes repeated calls return the one registered template.
    /// </summary>
    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "TipView");
        // This size is only a start: the fitter below replaces it with the label's preferred size
        // plus padding, so a 300-wide text gives a 396-wide pill.
        var panel = Node("panel", go.transform, PanelAt, new Vector2(400, 112));
        Picture(panel, "tip_bg", sliced: true);

        // The pill grows with its text: padding 48 × 24 around a single line or a wrapped paragraph.
        var layout = panel.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(48, 48, 24, 24);
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        var fitter = panel.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        fitter.verticalFit = FitMode.PreferredSize;

        var text = Node("contextTxt", panel, size: new Vector2(MaxTextWidth, 64));
        var label = Label(text, bold: false, 40, Color.white);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;

        var view = go.AddComponent<TipView>();
        view.contextTxt = label;
        view.panel = panel;
        view._animator = Motion(go, ViewMotion.Tip, panel);
        // Build adds no CanvasGroup itself, so this must stay after the helper calls that prepare
        // the panel.
        view.canvasGroup = panel.GetComponent<CanvasGroup>();
        return go;
    }
}
