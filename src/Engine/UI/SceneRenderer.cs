using Blokari.Engine.Rendering;

namespace Blokari.Engine.UI;

/// <summary>
/// Draws a world: its canvases in sort order, each depth-first in hierarchy order (a later sibling
/// or a child draws over what came before), with canvas-group alpha and mask clips applied.
/// Nested canvases that override sorting are skipped where they sit and drawn at their own place.
/// Allocates nothing per frame.
/// </summary>
public static class SceneRenderer
{
    public static void Render(World world, IRenderer renderer) => Render(world, renderer, Color.black);

    public static void Render(World world, IRenderer renderer, Color clear)
    {
        var screen = world.Screen;
        renderer.Begin(screen.Width, screen.Height, clear);
        var canvases = world.UI.Canvases.Sorted;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.isActiveAndEnabled) DrawCanvas(canvas, renderer);
        }
        renderer.End();
    }

    private static void DrawCanvas(Canvas canvas, IRenderer renderer)
    {
        var t = canvas.transform;
        float alpha = 1f;
        bool clipped = false;
        if (t.parent is not null)
        {
            // A canvas sorted on its own still fades with the groups and clips with the masks above it.
            var own = CanvasGroup.Find(t.gameObject);
            if (own is null || !own.ignoreParentGroups) alpha = CanvasGroup.Combined(t.parent).alpha;
            if (AncestorClip(t.parent, out var clip))
            {
                renderer.PushClip(clip);
                clipped = true;
            }
        }
        DrawNode(t, renderer, alpha, isCanvasRoot: true);
        if (clipped) renderer.PopClip();
    }

    /// <summary>The intersection of the masks on and above <paramref name="from"/>; false when there are none.</summary>
    internal static bool AncestorClip(RectTransform from, out Rect clip)
    {
        clip = default;
        bool any = false;
        for (var p = from; p is not null; p = p.parent)
        {
            var m = RectMask2D.Find(p.gameObject);
            if (m is null) continue;
            clip = any ? clip.Intersect(m.ScreenRect) : m.ScreenRect;
            any = true;
        }
        return any;
    }

    private static void DrawNode(RectTransform t, IRenderer renderer, float alpha, bool isCanvasRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        Graphic? graphic = null;
        RectMask2D? mask = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when !c.isActiveAndEnabled:
                    return;
                case Canvas c when c.overrideSorting && !isCanvasRoot:
                    return;
                case CanvasGroup { isActiveAndEnabled: true } g:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case Graphic { isActiveAndEnabled: true } gr when graphic is null:
                    graphic = gr;
                    break;
                case RectMask2D { isActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }
        if (graphic is not null && mask is not Mask { showMaskGraphic: false }) graphic.Draw(renderer, alpha);
        if (mask is not null) renderer.PushClip(mask.ScreenRect);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], renderer, alpha, isCanvasRoot: false);
        if (mask is not null) renderer.PopClip();
    }
}
