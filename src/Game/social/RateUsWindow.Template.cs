/*
 * Builds the rating dialog's object tree and registers it as a template under its path. Register
 * reuses a template already found there, so repeated calls are harmless. Build stacks gift,
 * question and two buttons down the panel, then adds RateUsWindow and gives it the buttons; the
 * captions are text ids on LocalizedText, not fixed strings.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.SettingsKit;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"RateUsWindow": a gift of thanks, the question, "rate now" and "later".</summary>
public static class RateUsWindowTemplate
{
    public const string Path = "RateUsWindow";

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "RateUsWindow");
        var (panel, dim, close) = TitledPanel(go.transform, 820, "txt_rate_title");
        Art(Node("gift", panel, new Vector2(0, 200), new Vector2(180, 180)), "Sprites/Reward/gift_box");
        // Positions are centres: the gift spans 110 to 290 and this text -50 to 90, which leaves a
        // gap of 20.
        var info = Label(Node("txtInfo", panel, new Vector2(0, 20), new Vector2(780, 140)), bold: false, 40, TextDark);
        info.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_rate_info");
        var rate = Button("btnRate", panel, new Vector2(0, -150), 520, ButtonKind.Primary, out var rateText);
        rateText.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_rate_now");
        var later = Button("btnLater", panel, new Vector2(0, -300), 400, ButtonKind.Secondary, out var laterText);
        laterText.gameObject.AddComponent<LocalizedText>().SetupTextID("txt_later");
        var view = go.AddComponent<RateUsWindow>();
        view.btnRate = rate.gameObject.AddComponent<Button>();
        // "Later" is handed over as the bottom close button, next to the title panel's own close,
        // so it gets no separate field as btnRate does.
        view.mBottomCloseBtn = later.gameObject.AddComponent<Button>();
        view.mCloseBtn = close;
        view._animator = Motion(go, ViewMotion.Dialog, panel, dim);
        return go;
    }
}
