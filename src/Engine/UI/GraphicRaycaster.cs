namespace Blokari.Engine.UI;

/// <summary>
/// Lets pointer hits reach the graphics of the canvas on its object. Every canvas takes hits while it
/// has no raycaster; a disabled raycaster turns its canvas's hits off (its graphics still draw).
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>False when the canvas object carries a raycaster that is switched off.</summary>
    internal static bool Allows(GameObject canvasObject)
    {
        var components = canvasObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is GraphicRaycaster r) return r.isActiveAndEnabled;
        return true;
    }
}
