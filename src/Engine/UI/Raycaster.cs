/*
 * Walks the sorted canvases from last to first and returns the first object hit, so what
 * SceneRenderer draws later wins. Raycast hands each canvas to RaycastCanvas, which applies the
 * groups and masks above a nested canvas, and HitNode then searches the hierarchy below it.
 * HitNode's canvas, group and mask rules parallel SceneRenderer.DrawNode; change them together or
 * hits stop matching what is drawn.
 */
using System.Numerics;
using Blokari.Engine.Rendering;
using Blokari.Engine.UI;

namespace Blokari.Engine.UI;

/// <summary>
/// Finds the top-most graphic under a screen point that takes pointer hits: canvases from the top of
/// the sort down, and within one the reverse of draw order (last child first, children before their
/// parent). Inactive objects, disabled canvases, non-blocking canvas groups and points outside a mask
/// take no hits.
/// </summary>
internal static class Raycaster
{
    public static GameObject? Raycast(World world, Vector2 point)
    {
        var canvases = world.UI.Canvases.Sorted;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || !GraphicRaycaster.Allows(canvas.gameObject)) continue;
            var hit = RaycastCanvas(canvas, point);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? RaycastCanvas(Canvas canvas, Vector2 point)
    {
        var t = canvas.transform;
        bool blocks = true;
        if (t.parent is not null)
        {
            var own = CanvasGroup.Find(t.gameObject);
            // The walk starts at the canvas itself, so the blocking state of groups above it must
            // be folded in here, unless its own group ignores them.
            if (own is null || !own.ignoreParentGroups) blocks = CanvasGroup.Combined(t.parent).blocksRaycasts;
            if (SceneRenderer.AncestorClip(t.parent, out var clip) && !clip.Contains(point)) return null;
        }
        return HitNode(t, point, blocks, isCanvasRoot: true);
    }

    private static GameObject? HitNode(RectTransform t, Vector2 point, bool blocks, bool isCanvasRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return null;
        Graphic? graphic = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when !c.isActiveAndEnabled:
                    return null;
                // Such a canvas has its own turn in the sorted list; searching it here would hit
                // it at its parent's place.
                case Canvas c when c.overrideSorting && !isCanvasRoot:
                    return null;
                case CanvasGroup { isActiveAndEnabled: true } g:
                    // A non-blocking group doesn't end the search, because a deeper group with
                    // ignoreParentGroups can turn blocking back on for its subtree.
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case Graphic { isActiveAndEnabled: true, raycastTarget: true } gr when graphic is null:
                    graphic = gr;
                    break;
                case RectMask2D { isActiveAndEnabled: true } m when !m.ScreenRect.Contains(point):
                    return null;
            }
        }
        var children = t.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], point, blocks, isCanvasRoot: false);
            if (hit is not null) return hit;
        }
        return blocks && graphic is not null && graphic.Raycast(point) ? go : null;
    }
}
