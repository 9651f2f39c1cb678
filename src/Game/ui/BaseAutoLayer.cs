using Blokari.Engine;

namespace Vexel.UI;

/// <summary>Something inside a view that sorts just above the view's canvas (nested canvases, particle effects).</summary>
public abstract class BaseAutoLayer : Behaviour
{
    /// <summary>Sorts on <paramref name="layerName"/> at <paramref name="targetLayer"/> + own sibling index + 1.</summary>
    public abstract void RefreshLayer(string layerName, int targetLayer);
}
