using System.Numerics;
using Blokari.Engine;

namespace Vexel.UI;

/// <summary>Keeps a screen's content clear of the notch (top) and the bottom bar, above an optional banner margin.</summary>
public sealed class CutoutSafeArea : Behaviour
{
    /// <summary>When true, setting <see cref="OfficeBottom"/> re-applies the offsets at once.</summary>
    public bool isDisposeBannerOffice = true;

    /// <summary>Extra room kept free at the bottom (a banner).</summary>
    public float officeBottom;

    public float OfficeBottom
    {
        get => officeBottom;
        set
        {
            officeBottom = value;
            if (isDisposeBannerOffice) Apply();
        }
    }

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        bool cutout = ScreenCutout.IsCutoutScreen();
        float top = cutout ? -ScreenCutout.GetTopHeight() : 0f;
        float bottom = cutout ? officeBottom + ScreenCutout.GetBottomHeight() : officeBottom;
        transform.offsetMin = new Vector2(0f, bottom);
        transform.offsetMax = new Vector2(0f, top);
    }
}
