namespace Vexel.UI;

/// <summary>The canvas preset of a UI type: how it is drawn and how its scaler fits the screen.</summary>
public sealed class CanvansConfig
{
    public static readonly CanvansConfig NORMAL_CANVANS_CONFIG = new(CameraType.Normal, 1, 1f);
    public static readonly CanvansConfig DIALOG_CANVANS_CONFIG = new(CameraType.Dialog, 1, 1f);
    public static readonly CanvansConfig OVERLAY_CANVANS_CONFIG = new(CameraType.Overlay, 1, 1f);
    public static readonly CanvansConfig DEFAULT_CANVANS_CONFIG = new(CameraType.Normal, 0, 0f);

    public CameraType cameraType;

    /// <summary>The scaler's match mode: 0 match width or height, 1 expand, 2 shrink.</summary>
    public int screenMatchMode;

    public float matchWidthOrHeight;

    public CanvansConfig(CameraType cameraType, int screenMatchMode, float matchWidthOrHeight)
    {
        this.cameraType = cameraType;
        this.screenMatchMode = screenMatchMode;
        this.matchWidthOrHeight = matchWidthOrHeight;
    }
}
