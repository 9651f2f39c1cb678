namespace Blokari.Engine.UI;

/// <summary>
/// The view a world is drawn into: its size in pixels and the safe area (the part no notch or bar covers),
/// both in view pixels with y up. Hosts set it; canvases and safe-area components follow it.
/// </summary>
public sealed class ScreenInfo
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public Rect SafeArea { get; private set; } = new(0, 0, DefaultWidth, DefaultHeight);

    /// <summary>Bumped whenever size or safe area change.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the view size; the safe area is the whole view unless given.</summary>
    public void Set(int width, int height, Rect? safeArea = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"The view must have pixels ({width}×{height}).");
        var safe = safeArea ?? new Rect(0, 0, width, height);
        if (width == Width && height == Height && safe == SafeArea) return;
        Width = width;
        Height = height;
        SafeArea = safe;
        Version++;
    }
}

/// <summary>The current world's view, under the engine's usual names.</summary>
public static class Screen
{
    public static int width => World.Current.Screen.Width;
    public static int height => World.Current.Screen.Height;
    public static Rect safeArea => World.Current.Screen.SafeArea;
}
