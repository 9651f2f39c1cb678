using System.Numerics;

namespace Blokari.Engine.Hosting.Window;

/// <summary>
/// Where the fixed-aspect view sits inside a window: the largest rect of the aspect, centred,
/// with bars on the other axis. Converts window pixels (y down) to view pixels (y up).
/// </summary>
public readonly record struct ViewFit(int X, int Y, int Width, int Height)
{
    /// <summary>Fits a view of aspect <paramref name="aspectWidth"/>:<paramref name="aspectHeight"/> into a window.</summary>
    public static ViewFit Compute(int windowWidth, int windowHeight, int aspectWidth = 9, int aspectHeight = 16)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new ViewFit(0, 0, 1, 1);
        int width, height;
        // Compare as integers so that an exact 9:16 window has no bars at all.
        if ((long)windowWidth * aspectHeight > (long)windowHeight * aspectWidth)
        {
            height = windowHeight;
            width = Math.Max(1, (int)Math.Round((double)windowHeight * aspectWidth / aspectHeight));
        }
        else
        {
            width = windowWidth;
            height = Math.Max(1, (int)Math.Round((double)windowWidth * aspectHeight / aspectWidth));
        }
        return new ViewFit((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    public bool HasBars(int windowWidth, int windowHeight) => Width != windowWidth || Height != windowHeight;

    /// <summary>A window pixel (origin top-left, y down) in view pixels (origin bottom-left, y up).</summary>
    public Vector2 WindowToView(float windowX, float windowY) => new(windowX - X, Height - (windowY - Y));

    public bool Contains(Vector2 view) => view.X >= 0 && view.Y >= 0 && view.X < Width && view.Y < Height;
}
