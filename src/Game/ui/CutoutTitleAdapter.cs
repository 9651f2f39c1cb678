using System.Numerics;
using Blokari.Engine;

namespace Vexel.UI;

/// <summary>Lets a title bar reach up behind the notch on a cutout screen: its top 90 higher and its height 90 more.</summary>
public sealed class CutoutTitleAdapter : Behaviour
{
    /// <summary>The bar's height without a notch.</summary>
    public float defaultHeight = 160f;

    protected override void OnEnable()
    {
        bool cutout = ScreenCutout.IsCutoutScreen();
        float top = cutout ? ScreenCutout.GetTopHeight() : 0f;
        float height = cutout ? defaultHeight + ScreenCutout.GetTopHeight() : defaultHeight;
        var max = transform.offsetMax;
        transform.offsetMax = new Vector2(max.X, top);
        // The bar hangs from its top edge: its bottom follows from the height.
        var min = transform.offsetMin;
        float anchoredSpan = (transform.anchorMax.Y - transform.anchorMin.Y) * ParentHeight();
        transform.offsetMin = new Vector2(min.X, top - height + anchoredSpan);
    }

    private float ParentHeight() => transform.parent?.rect.height ?? 0f;
}
