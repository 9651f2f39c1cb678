using System.Numerics;

namespace Blokari.Engine.Input;

/// <summary>What the event system hit-tests pointer events against; the UI's canvases supply it.</summary>
internal interface IPointerTargets
{
    /// <summary>Brings positions up to date before the first hit test of a frame.</summary>
    void BeforeHitTests(World world);

    /// <summary>The top-most object under a screen point that takes pointer hits, or null.</summary>
    GameObject? Raycast(Vector2 screenPoint);
}
