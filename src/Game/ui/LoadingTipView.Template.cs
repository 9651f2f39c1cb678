/*
 * Builds the waiting tip: a dim over the whole screen, then a box with spinner and label on top of
 * it. Register returns the template already stored under the path, or registers Build. The label
 * starts empty, and LoadingTipView writes its text on each enter.
 */
using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>"LoadingTipView": a light dim that holds back taps, and a dark box with a turning spinner and the text.</summary>
public static class LoadingTipViewTemplate
{
    public const string Path = "LoadingTipView";

    [TemplateSample(Path)]
    internal static void Sample() => LoadingTipContext.Push();
    public const float DimAlpha = 0.35f;
    public static readonly Vector2 BoxSize = new(560, 360);
    public static readonly Vector2 SpinnerAt = new(0, 50);

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    public static GameObject Build(World world)
    {
        var go = Root(world, "LoadingTipView");
        Dim(go.transform, DimAlpha);
        var box = Node("box", go.transform, Vector2.Zero, BoxSize);
        // The box takes no raycasts itself; the dim behind it catches the taps.
        Picture(box, "tip_bg", sliced: true);

        var spinner = Node("spinner", box, SpinnerAt, new Vector2(128, 128));
        Picture(spinner, "loading_spinner");
        spinner.gameObject.AddComponent<StepSpinner>();

        // Spans -145 to -45, clear of the spinner, whose lower edge is at 50 - 64 = -14.
        var text = Node("txt", box, new Vector2(0, -95), new Vector2(BoxSize.X - 64, 100));
        var label = Label(text, bold: false, 40, Color.white);
        // Longer translations shrink from 40 down to 28 to fit the 496 wide label.
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 28;
        label.resizeTextMaxSize = 40;

        var view = go.AddComponent<LoadingTipView>();
        view.txt = label;
        return go;
    }
}
