/*
 * Gives view objects their canvas, scaler, render layer and place in the sorting order. CreateUI
 * and Created call InitLayer and then InitCanvas, which moves the view to the front and renumbers
 * the root's children. Each renumbered canvas passes its order on to the auto layers below it, so
 * particles and the like move with their view.
 */
using Blokari.Engine;
using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>Canvases, sorting orders and render layers of the view objects.</summary>
public sealed partial class UIManager
{
    private static void InitLayer(GameObject go)
    {
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingLayerName = UILayerName;
        // Reads UILayer at this moment; a later change of the static does not reach views already
        // set up.
        SetTransformLayer(go, UILayer);
    }

    private void InitCanvas(UIType type, GameObject go)
    {
        var root = rootUI;
        // Must come before the order is computed: as last of 3 children the view has index 2, and
        // childCount × 100 = 300 equals (2 + 1) × 100.
        go.transform.SetAsLastSibling();
        var canvas = go.GetComponent<Canvas>() ?? go.AddComponent<Canvas>();
        canvas.renderMode = type.canvansConfig.cameraType == CameraType.Overlay ? RenderMode.ScreenSpaceOverlay : RenderMode.ScreenSpaceCamera;
        canvas.sortingLayerName = UILayerName;
        canvas.sortingOrder = root.childCount * 100;
        canvas.overrideSorting = true;
        var scaler = go.GetComponent<CanvasScaler>() ?? go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = CanvasScalerSize;
        scaler.screenMatchMode = MatchMode(type.canvansConfig.screenMatchMode);
        scaler.matchWidthOrHeight = type.canvansConfig.matchWidthOrHeight;
        // Moving a reused view to the end shifts its former followers down by one, so their orders
        // change too.
        RefreshActiveOrdering();
    }

    /// <summary>Child i of the root sorts at (i + 1) × 100, and everything that sorts with it follows.</summary>
    private void RefreshActiveOrdering()
    {
        var root = rootUI;
        for (int i = 0; i < root.childCount; i++)
        {
            var canvas = root.GetChild(i).gameObject.GetComponent<Canvas>();
            // A child without a canvas is skipped but still uses up its number.
            if (canvas is not null) SetCanvasSortingLayer(canvas, (i + 1) * 100);
        }
    }

    private void SetCanvasSortingLayer(Canvas canvas, int order)
    {
        if (canvas.sortingOrder != order) canvas.sortingOrder = order;
        _layerScratch.Clear();
        canvas.gameObject.CollectInChildren(_layerScratch, includeInactive: true);
        // Runs even when the canvas order is unchanged, since layers may have been added or moved.
        // ParticleLayer adds its sibling index + 1: index 4 under order 300 gives 305, and up to
        // index 98 it stays below the next view's 400.
        for (int i = 0; i < _layerScratch.Count; i++) _layerScratch[i].RefreshLayer(canvas.sortingLayerName, order);
        // The list is shared by all calls; emptying it keeps no destroyed layers referenced.
        _layerScratch.Clear();
    }

    /// <summary>Puts an object and all its descendants, inactive ones included, on a render layer.</summary>
    public static void SetTransformLayer(GameObject go, int layer)
    {
        go.layer = layer;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) SetTransformLayer(children[i].gameObject, layer);
    }

    /// <summary>
    /// Unlisted numbers, 0 and negatives included, fall back to matching width or height instead of
    /// throwing.
    /// </summary>
    private static ScreenMatchMode MatchMode(int mode) => mode switch
    {
        1 => ScreenMatchMode.Expand,
        2 => ScreenMatchMode.Shrink,
        _ => ScreenMatchMode.MatchWidthOrHeight,
    };
}
