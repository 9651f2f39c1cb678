using Blokari.Engine.Platform;

namespace Blokari.Engine.Hosting.Window;

/// <summary>How the window host opens its window and what it runs.</summary>
public sealed class WindowHostOptions
{
    public string Title { get; init; } = "Blokari";

    /// <summary>Client size of the window at start, in pixels (portrait 9:16 by default).</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Resizable { get; init; } = true;
    public int FramesPerSecond { get; init; } = 60;

    /// <summary>Frame rate once nobody has touched the window for a few seconds (at most <see cref="FramesPerSecond"/>).</summary>
    public int IdleFramesPerSecond { get; init; } = 30;
    public bool VSync { get; init; } = true;

    /// <summary>Colour of the bars around the view when the window is not 9:16.</summary>
    public Color LetterboxColor { get; init; } = new(0.04f, 0.04f, 0.06f);

    /// <summary>When set, the host runs <see cref="ScreenshotFrames"/> frames, writes the last as a PNG here and exits.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrames { get; init; } = 30;

    /// <summary>
    /// When set, the screenshot's frames are counted only from the first frame this answers true (the game's start has
    /// waits in real time, while screenshot frames are drawn as fast as they can be).
    /// </summary>
    public Func<bool>? ScreenshotReady { get; init; }

    /// <summary>Builds the world's services from the ones the window supplies (fonts, audio, clipboard).</summary>
    public Func<WindowServices, EngineServices>? CreateServices { get; init; }
}
