/*
 * Builds the next-withdrawal bar from the helpers it shares with the big-cash bar: BarWithFill for
 * background and fill, BarText for the two texts. The finished pieces are handed to a
 * RedrawProcess on the bar's own node. The bar starts fully transparent with its highlight off, so
 * nothing of it shows until its alpha is raised.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;
using Vexel;
using Vexel.UI;

namespace Blokari.Core;

/// <summary>The next-withdrawal bar below the big-cash bar: the way to the next slot, the slot's amount at its right end.</summary>
public static partial class GameViewTemplate
{
    public static readonly Vector2 RedrawBarCenter = new(0, -410);
    public static readonly Vector2 RedrawBarSize = new(620, 70);
    public const float RedrawCashWidth = 130f;

    private static RedrawProcess RedrawBar(World world, RectTransform screen)
    {
        var res = world.Resources;
        var bar = TopNode(world, "redrawProcess", screen, RedrawBarCenter, RedrawBarSize);
        // Created before the fill and the texts, so as the first child it draws beneath them. The
        // offsets let it reach 10 units past the bar on each side, 640 × 90 in all.
        var glow = Node(world, "objHighlight", bar);
        glow.StretchToParent();
        glow.offsetMin = new Vector2(-10, -10);
        glow.offsetMax = new Vector2(10, 10);
        var glowImage = glow.gameObject.AddComponent<Image>();
        glowImage.sprite = res.Load<Sprite>("Sprites/Common/btn_ad");
        glowImage.type = ImageType.Sliced;
        glowImage.raycastTarget = false;
        var slider = BarWithFill(world, bar, RedrawBarSize, "fill", "Sprites/Common/progress_fill");
        var bold = res.Load<Font>("Fonts/Bold");
        var process = BarText(world, bar, "txtProcess", bold, TextAnchor.MiddleCenter);
        // The text gets the span from 20 to 490 of the 620 wide bar; the last 130 stay free for
        // the amount, so the two do not overlap.
        process.transform.offsetMin = new Vector2(20, 0);
        process.transform.offsetMax = new Vector2(-RedrawCashWidth, 0);
        process.fontSize = 30;
        // Best fit may shrink a long translation from 30 down to 24 to keep it inside that span.
        process.resizeTextForBestFit = true;
        process.resizeTextMinSize = 24;
        process.resizeTextMaxSize = 30;
        var processText = process.gameObject.AddComponent<LocalizedText>();
        var cash = BarText(world, bar, "txtCash", bold, TextAnchor.MiddleRight);
        cash.transform.offsetMax = new Vector2(-24, 0);
        cash.fontSize = 34;
        var widget = bar.gameObject.AddComponent<RedrawProcess>();
        widget.txtProcess = processText;
        widget.txtCash = cash;
        widget.barProcess = slider;
        widget.cg = bar.gameObject.AddComponent<CanvasGroup>();
        widget.objHighlight = glow.gameObject;
        // The button sits on the same node as the background image, the one graphic here that
        // still takes taps.
        widget.btn = bar.gameObject.AddComponent<Button>();
        bar.gameObject.AddComponent<ButtonAudio>();
        bar.gameObject.AddComponent<RedCheck>();
        glow.gameObject.SetActive(false);
        widget.cg.alpha = 0f;
        return widget;
    }
}
