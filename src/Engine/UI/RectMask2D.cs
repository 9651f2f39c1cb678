namespace Blokari.Engine.UI;

/// <summary>
/// Clips what its children draw, and the pointer hits they take, to its rect (the rect's screen
/// bounding box, so a rotated mask clips to its bounds).
/// </summary>
public class RectMask2D : Behaviour
{
    /// <summary>The screen rect children are clipped to.</summary>
    public Rect ScreenRect => Rect.Bounds(transform.rect, transform.localToWorldMatrix);

    /// <summary>The enabled mask on an object, or null.</summary>
    internal static RectMask2D? Find(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RectMask2D { isActiveAndEnabled: true } m) return m;
        return null;
    }
}

/// <summary>A mask drawn with its own graphic (or not, when <see cref="showMaskGraphic"/> is off) that clips its children to its rect.</summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic { get; set; } = true;
}
