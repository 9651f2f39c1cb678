namespace Vexel.UI;

/// <summary>How a view's canvas is drawn.</summary>
public enum CameraType
{
    /// <summary>A full-screen content screen drawn by the UI camera.</summary>
    Normal = 0,
    /// <summary>A pop-up drawn by the UI camera.</summary>
    Dialog = 1,
    /// <summary>Drawn over everything without a camera.</summary>
    Overlay = 2,
}
