using System.Numerics;
using Blokari.Engine;
using Blokari.Engine.Platform;
using Blokari.Engine.Rendering;
using Blokari.Engine.Resources;
using Blokari.Engine.UI;
using static Vexel.UI.TemplateKit;

namespace Vexel.UI;

/// <summary>
/// "View/LoadingView": the launch loading screen over the game background: the game's name, a turning
/// spinner, the progress bar and its percentage. Whoever shows the screen gives its <see cref="LoadingView"/> the launch sequence.
/// </summary>
public static class LoadingViewTemplate
{
    public const string Path = "View/LoadingView";
    public const string Title = "Blokari";
    public static readonly Vector2 TitleAt = new(0, 260);
    public static readonly Vector2 BarAt = new(0, -520);
    public static readonly Vector2 BarSize = new(760, 56);
    public const float FillInset = 4f;
    public const string Background = "Sprites/Game/game_bg";

    public static Template Register() => Templates.Find(Path) ?? Templates.Register(Path, Build);

    /// <summary>Starts decoding what the screen costs most to load (its background, the two fonts) beside the window's opening.</summary>
    public static void Prefetch(string resourceRoot)
    {
        ResourcePrefetch.Start<Sprite>(resourceRoot, Background);
        ResourcePrefetch.Start<Font>(resourceRoot, "Fonts/Default");
        ResourcePrefetch.Start<Font>(resourceRoot, "Fonts/Bold");
    }

    /// <summary>The screen is part of its scene, not a view of the UI manager, so it brings its own canvas.</summary>
    public static GameObject Build(World world)
    {
        var go = Root(world, "LoadingView");
        go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = CanvasScaler.DefaultReferenceResolution;
        scaler.screenMatchMode = ScreenMatchMode.Expand;
        go.AddComponent<GraphicRaycaster>();
        var root = go.transform;
        var bg = root.gameObject.AddComponent<Image>();
        bg.sprite = world.Resources.Load<Sprite>(Background);
        bg.raycastTarget = true;

        var title = Label(Node("title", root, TitleAt, new Vector2(900, 200)), bold: true, 140, Color.white);
        title.horizontalOverflow = HorizontalWrapMode.Overflow;
        Stroke(title, TextOutline, 10);

        var spinner = Node("spinner", root, BarAt + new Vector2(0, 180), new Vector2(128, 128));
        Picture(spinner, "loading_spinner");
        spinner.gameObject.AddComponent<StepSpinner>();

        var bar = Node("progress", root, BarAt, BarSize);
        Picture(bar, "progress_bg", sliced: true);
        var fill = Node("fill", bar, new Vector2(FillInset, 0), new Vector2(BarSize.Y - 2 * FillInset, BarSize.Y - 2 * FillInset));
        fill.anchorMin = fill.anchorMax = fill.pivot = new Vector2(0, 0.5f);
        Picture(fill, "progress_fill", sliced: true);

        var percent = Label(Node("txtProgress", root, BarAt + new Vector2(0, -70), new Vector2(300, 60)), bold: true, 44, Color.white);
        Stroke(percent, TextOutline, 5);

        var view = go.AddComponent<LoadingView>();
        view.txtProgress = percent;
        view.progressFill = fill;
        view.fullWidth = BarSize.X - 2 * FillInset;
        title.text = Title;
        return go;
    }
}
