/*
 * Builds the node trees of two ad views in code and returns the view component of each. Both
 * builders create the nodes under the given parent first, then add the view to the root and hand
 * it the labels, pictures and buttons it works with. Nothing is kept between calls, so each call
 * makes a new tree. Advertiser, tagline, countdown and action texts are left unset here; only the
 * ad tag gets its text.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.Ads;

/// <summary>The ad views as code: the full-screen ad card and the banner or card strip (reference 1080 × 1920).</summary>
internal static class AdViewTemplates
{
    /// <summary>
    /// The corner and edge offsets in BuildCard are derived from this size, so those parts follow
    /// when it changes; the middle rows use fixed offsets and do not.
    /// </summary>
    public static readonly Vector2 CardSize = new(920, 1380);
    /// <summary>
    /// Used both for the bar's node and for the view's progressWidth, which keeps the full fill as
    /// wide as its track.
    /// </summary>
    public const float BarWidth = 760f;

    public static AdCardView BuildCard(RectTransform parent)
    {
        var root = Stretched("AdCardView", parent);
        Dim(root, 0.85f);
        var panel = Node("card", root, new Vector2(0, 40), CardSize);
        var card = Picture(panel, "white", raycast: true);

        // Offsets count from the panel's centre: -920 / 2 + 90 = -370 and 1380 / 2 - 60 = 630 put
        // the tag near the top left corner.
        var tag = Node("tag", panel, new Vector2(-CardSize.X / 2 + 90, CardSize.Y / 2 - 60), new Vector2(140, 64));
        Picture(tag, "white").color = Color.black.WithAlpha(0.45f);
        // The text is looked up once, while the card is being built.
        Label(Node("text", tag, Vector2.Zero, new Vector2(140, 64)), bold: true, 36, Color.white).text = LangProxy.getText("ad_label");

        var countdown = Label(Node("countdown", panel, new Vector2(60, CardSize.Y / 2 - 60), new Vector2(560, 64)), bold: true, 40, Color.white);
        // Lets a long text run past the 560 wide box instead of wrapping onto a second line.
        countdown.horizontalOverflow = HorizontalWrapMode.Overflow;

        var advertiser = Label(Node("advertiser", panel, new Vector2(0, 260), new Vector2(840, 180)), bold: true, 96, Color.white);
        advertiser.horizontalOverflow = HorizontalWrapMode.Overflow;
        Stroke(advertiser, Color.black.WithAlpha(0.35f), 6);
        var tagline = Label(Node("tagline", panel, new Vector2(0, 80), new Vector2(820, 160)), bold: false, 52, Color.white);

        var cta = Node("action", panel, new Vector2(0, -260), new Vector2(560, 150));
        Picture(cta, "btn_primary", sliced: true, raycast: true);
        var actionButton = cta.gameObject.AddComponent<Button>();
        var action = Label(Node("text", cta, new Vector2(0, 8), new Vector2(520, 110)), bold: true, 56, Color.white);
        Stroke(action, PrimaryDark, 5);

        var bar = Node("progress", panel, new Vector2(0, -CardSize.Y / 2 + 80), new Vector2(BarWidth, 36));
        Picture(bar, "progress_bg", sliced: true);
        var fill = Node("fill", bar, Vector2.Zero, new Vector2(1, 28));
        // Anchoring and pivoting on the left middle makes the fill grow rightwards from the bar's
        // left end when its width changes; a centred pivot would spread it both ways.
        fill.anchorMin = fill.anchorMax = fill.pivot = new Vector2(0, 0.5f);
        var fillImage = Picture(fill, "progress_fill", sliced: true);

        var close = CloseButton(panel, new Vector2(-20, -20));
        // The view is added once its parts exist, and its fields are filled only after
        // AddComponent returns, so they are not yet set while the component is being added.
        var view = root.gameObject.AddComponent<AdCardView>();
        view.card = card;
        view.countdown = countdown;
        view.advertiser = advertiser;
        view.tagline = tagline;
        view.action = action;
        view.actionButton = actionButton;
        view.progressFill = fillImage;
        view.progressWidth = BarWidth;
        view.closeButton = close;
        return view;
    }

    /// <summary>A strip at the bottom of the screen: a banner, or a taller native card with its own close button.</summary>
    public static InlineAdView BuildInline(RectTransform parent, int height, bool closable)
    {
        // Half the height lifts the strip so that its lower edge meets the parent's bottom: a
        // height of 300 is centred at 150 and covers 0 to 300.
        var root = Node("InlineAd", parent, new Vector2(0, height / 2f), new Vector2(1080, height));
        root.anchorMin = new Vector2(0.5f, 0);
        root.anchorMax = new Vector2(0.5f, 0);
        var background = Picture(root, "white", raycast: true);
        // The button sits on the root, so the whole strip is its area and not just the text.
        var body = root.gameObject.AddComponent<Button>();
        // The text box is capped at 120 high: a strip of 100 gets a box of 100 with size 40 text,
        // one of 300 a box of 120 with size 56.
        var text = Label(Node("advertiser", root, Vector2.Zero, new Vector2(1000, Math.Min(height, 120))), bold: true, height >= 300 ? 56 : 40, Color.white);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var view = root.gameObject.AddComponent<InlineAdView>();
        view.advertiser = text;
        view.background = background;
        view.body = body;
        // The strip spans the whole width, so its close button sits wholly inside the corner rather than over the edge.
        if (closable) view.closeButton = CloseButton(root, new Vector2(-62, -62));
        return view;
    }
}
