using Blokari.Engine.UI;

namespace Vexel.UI;

/// <summary>Makes the canvas on its object sort with its view: the view's order + its sibling index + 1.</summary>
public sealed class CanvasLayer : BaseAutoLayer
{
    public Canvas? selfCanvas;

    public override void RefreshLayer(string layerName, int targetLayer)
    {
        selfCanvas ??= GetComponent<Canvas>();
        if (selfCanvas is null)
        {
            GameLog.Warning($"CanvasLayer: '{name}' has no canvas");
            return;
        }
        selfCanvas.overrideSorting = true;
        selfCanvas.sortingLayerName = layerName;
        selfCanvas.sortingOrder = targetLayer + transform.GetSiblingIndex() + 1;
    }
}
